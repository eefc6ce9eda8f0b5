/*
 * Pins down the order in which the engine calls components, from Awake to OnDestroy, and what
 * activation, enabling, pausing and destroying do to it. Probes write each call they get to a
 * shared journal under their label, and Take returns and empties it, so each assert sees just the
 * calls since the last Take. Spawner runs an action from inside Update, for changes that must
 * happen in the middle of a frame. World.Empty gives a scene to fill by hand, while World.Start
 * runs a scene builder.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Rendering;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly List<string> _journal = new();

    public LifecycleTests() => Probe.Current = _journal;

    public void Dispose() => EngineRuntime.Reset();

    private Probe Add(GameObject go, string label)
    {
        // Set before AddComponent so that the Awake it makes already carries the label.
        Probe.NextLabel = label;
        return go.AddComponent<Probe>();
    }

    /// <summary>
    /// Copies the journal before clearing it, because the probes keep writing to the same list.
    /// </summary>
    private string[] Take()
    {
        string[] calls = _journal.ToArray();
        _journal.Clear();
        return calls;
    }

    [Fact]
    public void Scene_objects_are_created_enabled_and_started_before_their_first_fixed_step_and_update()
    {
        using HeadlessHost host = World.Start(scene =>
        {
            Add(new GameObject("a"), "a");
            Add(new GameObject("b"), "b");
        });

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Take());
        host.Step();
        // Each phase runs for all components before the next one begins, so b.Start comes before
        // a.Fixed. Start is missing from the second frame because it has already run.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update" }, Take());
        host.Step();
        Assert.Equal(new[] { "a.Fixed", "b.Fixed", "a.Update", "b.Update" }, Take());
    }

    [Fact]
    public void Every_activation_enables_again_but_Awake_and_Start_run_once()
    {
        using HeadlessHost host = World.Empty();
        var go = new GameObject("x");
        Add(go, "x");
        host.Step();
        Take();

        // A whole frame passes while the object is off and leaves nothing but OnDisable in the
        // journal. The later off and on without a step between them still makes both calls at
        // once.
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(new[] { "x.OnDisable", "x.OnEnable", "x.Fixed", "x.Update", "x.OnDisable", "x.OnEnable" }, Take());
    }

    [Fact]
    public void Components_switched_off_and_on_across_frames_update_once_each_in_order_of_enabling()
    {
        using HeadlessHost host = World.Empty();
        Probe a = Add(new GameObject("a"), "a");
        Probe b = Add(new GameObject("b"), "b");
        Probe c = Add(new GameObject("c"), "c");
        host.Step();
        b.enabled = false;
        host.Step();
        Take();

        // The list closed up over b at the end of the last frame, so c now sits where b was.
        c.enabled = false;
        // Enabling adds b behind a, in the place c has just given up. When c comes back it goes to
        // the end, so the order becomes a, b, c again.
        b.enabled = true;
        host.Step();
        Assert.Equal(new[] { "c.OnDisable", "b.OnEnable", "a.Fixed", "b.Fixed", "a.Update", "b.Update" }, Take());

        c.enabled = true;
        host.Step();
        Assert.Equal(new[] { "c.OnEnable", "a.Fixed", "b.Fixed", "c.Fixed", "a.Update", "b.Update", "c.Update" }, Take());
    }

    [Fact]
    public void An_object_made_inactive_wakes_only_when_first_activated()
    {
        using HeadlessHost host = World.Empty();
        var parent = new GameObject("parent");
        // The child stays active itself, but its parent is not, so the probe added to it does not
        // even get Awake. The three steps that follow must leave the journal empty.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        Add(child, "c");
        host.Step(3);
        Assert.Empty(Take());

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Fixed", "c.Update" }, Take());
    }

    [Fact]
    public void A_disabled_component_on_an_active_object_is_awake_but_gets_no_other_calls_until_enabled()
    {
        using HeadlessHost host = World.Start(scene =>
        {
            Probe p = Add(new GameObject("d"), "d");
            // Cleared while the scene is still being built. Since Awake is recorded and OnEnable
            // is not, enabling a scene object has to wait until after AddComponent has returned.
            p.enabled = false;
        });
        host.Step(2);
        Assert.Equal(new[] { "d.Awake" }, Take());

        // The component is found although it is disabled, as its object is active. Start was held
        // back with the other calls and comes now, after OnEnable.
        GameObject.FindObjectOfType<Probe>()!.enabled = true;
        host.Step();
        Assert.Equal(new[] { "d.OnEnable", "d.Start", "d.Fixed", "d.Update" }, Take());
    }

    [Fact]
    public void A_component_made_during_Update_starts_and_updates_from_the_next_frame()
    {
        using HeadlessHost host = World.Empty();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.make = () =>
        {
            Add(new GameObject("late"), "late");
            // Clears the action from within itself, so the second step does not make another
            // object and fill the journal with its calls.
            spawner.make = null;
        };
        host.Step();
        // Awake and OnEnable come at once, in the middle of the frame, but the Start phase has
        // already passed, so Start waits for the next frame.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Take());
        host.Step();
        Assert.Equal(new[] { "late.Start", "late.Fixed", "late.Update" }, Take());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_tree()
    {
        using HeadlessHost host = World.Empty();
        var root = new GameObject("root");
        Add(root, "root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        Add(child, "child");
        var killer = new GameObject("killer").AddComponent<Spawner>();
        host.Step();
        Take();

        // The call comes from inside Update and names only the root; the child goes with it.
        // OnDisable runs through the whole tree before the first OnDestroy, so no object is
        // destroyed while another in the tree is still enabled.
        killer.make = () => GameObject.Destroy(root);
        host.Step();

        // Still updated in the frame of the call; gone afterwards.
        Assert.Equal(new[] { "root.Fixed", "child.Fixed", "root.Update", "child.Update", "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy" }, Take());
        Assert.True(root.IsDestroyed && child.IsDestroyed);
        Assert.Null(GameObject.Find("child"));
        // Without this the next step would call Destroy on the root a second time.
        killer.make = null;
        host.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_enabled_component_and_quit_destroys_everything()
    {
        // Not in a using statement, because the test disposes the host itself: Dispose is the quit
        // whose calls are checked.
        HeadlessHost host = World.Empty();
        Add(new GameObject("on"), "on");
        var off = new GameObject("off");
        Add(off, "off");
        // Gets OnDisable here and that entry is dropped by Take. At quit it therefore receives no
        // Pause, Quit or OnDisable, but still OnDestroy, because it woke earlier.
        off.SetActive(false);
        host.Step();
        Take();

        host.Runtime.SetPaused(true);
        // Setting the state it already has is ignored, so the journal holds a single Pause:True.
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        host.Dispose();

        Assert.Equal(new[] { "on.Pause:True", "on.Pause:False", "on.Quit", "on.OnDisable", "on.OnDestroy", "off.OnDestroy" }, Take());
    }

    [Fact]
    public void A_failing_Update_is_logged_and_the_others_still_run()
    {
        using HeadlessHost host = World.Empty();
        var log = new LogCapture();
        Log.AddSink(log);
        try
        {
            // Made before the good object and so updated before it; if the exception escaped the
            // loop, good.Update would be missing.
            new GameObject("bad").AddComponent<Spawner>().make = () => throw new InvalidOperationException("boom");
            Add(new GameObject("good"), "good");
            host.Step();
            Assert.Contains("good.Update", _journal);
            Assert.Contains(log.Errors, e => e.Contains("boom"));
        }
        finally
        {
            // Dispose resets the runtime but does not remove this sink, so it has to come off
            // here, even when an assert fails.
            Log.RemoveSink(log);
        }
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Null means do nothing, which lets a test switch the action off between frames.
        /// </summary>
        public Action? make;

        protected internal override void Update() => make?.Invoke();
    }

    [Fact]
    public void An_engine_component_follows_its_enabled_flag_only_while_its_object_is_active()
    {
        using HeadlessHost host = World.Empty();
        var go = new GameObject("s");
        SpriteRenderer sprite = go.AddComponent<SpriteRenderer>();
        // The renderer is listed as soon as it is added, with no step needed.
        Assert.Single(host.Runtime.Sprites.Items);

        sprite.enabled = false;
        Assert.Empty(host.Runtime.Sprites.Items);

        go.SetActive(false);
        // On an inactive object the flag is only stored; the sprite joins the list when the object
        // is activated below.
        sprite.enabled = true;
        Assert.Empty(host.Runtime.Sprites.Items);

        go.SetActive(true);
        Assert.Single(host.Runtime.Sprites.Items);
    }
}
