/*
 * Checks how scenes are loaded, replaced, added and unloaded, and which objects can be found
 * meanwhile. Scenes are registered as builder callbacks under a build index; a load request only
 * queues the change, and stepping the host carries it out. The builders attach Probe components
 * that write their lifecycle calls, such as "boot.OnDestroy", to the journal the constructor hands
 * to the static Probe.Current. Tests then compare the journal, the active index and the results of
 * GameObject.Find.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test object for each test, so the journal starts empty every time.
    /// </summary>
    private readonly List<string> _journal = new();

    public SceneTests() => Probe.Current = _journal;

    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// A probe that moves its own object out of the scene while that scene is being built. It calls
    /// the base Awake first so that the probe's own work there still happens.
    /// </summary>
    private sealed class Keeper : Probe
    {
        protected internal override void Awake()
        {
            base.Awake();
            GameObject.DontDestroyOnLoad(gameObject);
        }
    }

    /// <summary>
    /// Only registers the two builders; no scene of theirs exists until a test loads one and steps
    /// the host.
    /// </summary>
    private static HeadlessHost TwoScenes()
    {
        HeadlessHost host = World.Empty();
        SceneManager.Register(0, "boot", _ =>
        {
            // The label is static and names the probe added next, so it has to be set before each
            // AddComponent or journal entries would carry the wrong name.
            Probe.NextLabel = "boot";
            new GameObject("boot object").AddComponent<Probe>();
            Probe.NextLabel = "keeper";
            new GameObject("keeper").AddComponent<Keeper>();
        });
        SceneManager.Register(1, "menu", _ =>
        {
            Probe.NextLabel = "menu";
            new GameObject("menu object").AddComponent<Probe>();
        });
        return host;
    }

    [Fact]
    public void A_single_load_replaces_the_scenes_at_the_end_of_the_frame_and_keeps_what_was_kept()
    {
        using HeadlessHost host = TwoScenes();
        SceneManager.LoadScene(0);
        host.Step();
        Assert.Equal(0, SceneManager.activeBuildIndex);
        // Drops the entries of the first load, so the checks below see only what the change of
        // scene caused.
        _journal.Clear();

        SceneManager.LoadScene(1);
        // The load is merely queued at this point, so the old scene is still complete until the
        // step.
        Assert.NotNull(GameObject.Find("boot object"));
        host.Step();

        Assert.Equal(1, SceneManager.activeBuildIndex);
        Assert.Null(GameObject.Find("boot object"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("menu object"));
        Assert.Contains("boot.OnDestroy", _journal);
        // The prefix covers OnEnable, OnDisable and OnDestroy alike: the kept object may not even
        // be switched off and on during the change. Its per-frame calls are allowed.
        Assert.DoesNotContain(_journal, c => c.StartsWith("keeper.On", StringComparison.Ordinal));

        // Coming back builds the scene again; both kept objects live apart from the scenes.
        SceneManager.LoadScene(0);
        host.Step();
        var keepers = new List<Keeper>();
        GameObject.FindObjectsOfType(keepers);
        // One keeper survived from the first visit to the boot scene and the second visit built
        // another.
        Assert.Equal(2, keepers.Count);
        Assert.All(keepers, k => Assert.Equal("DontDestroyOnLoad", k.gameObject.scene!.name));
    }

    [Fact]
    public void An_object_kept_by_the_scene_code_itself_wakes_and_outlives_the_scene()
    {
        using HeadlessHost host = World.Empty();
        SceneManager.Register(0, "boot", _ =>
        {
            Probe.NextLabel = "kept";
            var kept = new GameObject("kept by code");
            kept.AddComponent<Probe>();
            // Called while the builder is still running, so the object leaves the scene before the
            // scene is finished, and must still get its Awake and Start.
            GameObject.DontDestroyOnLoad(kept);
        });
        SceneManager.Register(1, "menu", _ => { });
        SceneManager.LoadScene(0);
        host.Step();
        SceneManager.LoadScene(1);
        host.Step(2);

        Assert.NotNull(GameObject.Find("kept by code"));
        // Distinct reduces the calls repeated each frame to their first appearance. What remains
        // shows the order of the lifecycle, and that neither OnDisable nor OnDestroy came with the
        // second load.
        Assert.Equal(new[] { "kept.Awake", "kept.OnEnable", "kept.Start", "kept.Fixed", "kept.Update" }, _journal.Distinct());
    }

    [Fact]
    public void A_host_sees_which_frame_built_a_scene_and_while_a_change_is_still_queued()
    {
        using HeadlessHost host = TwoScenes();
        EngineRuntime runtime = host.Runtime;
        // Counts are compared with this value, so scenes loaded while the host was set up do not
        // matter.
        long before = runtime.ScenesLoaded;
        SceneManager.LoadScene(0);
        Assert.True(runtime.SceneChangePending);
        host.Step();
        Assert.Equal(before + 1, runtime.ScenesLoaded);
        Assert.False(runtime.SceneChangePending);

        // An asynchronous load waits a frame: that frame only repeats the outgoing scene, the next one builds.
        SceneManager.LoadSceneAsync(1);
        host.Step();
        Assert.Equal(before + 1, runtime.ScenesLoaded);
        Assert.True(runtime.SceneChangePending);
        host.Step();
        Assert.Equal(before + 2, runtime.ScenesLoaded);
        Assert.False(runtime.SceneChangePending);

        // A load asked for a frame later still is known to be coming over both frames it waits.
        SceneManager.LoadSceneAsync(0, LoadSceneMode.Single, laterFrames: 1);
        // One extra frame makes two frames of waiting, and the third step builds the scene.
        host.Step(2);
        Assert.Equal(before + 2, runtime.ScenesLoaded);
        Assert.True(runtime.SceneChangePending);
        host.Step();
        Assert.Equal(before + 3, runtime.ScenesLoaded);
        Assert.Equal(0, SceneManager.activeBuildIndex);

        // Frames without a change leave both alone, and an unload builds nothing.
        SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        host.Step(3);
        SceneManager.UnloadSceneAsync(1);
        host.Step();
        // The additive load was the fourth build since the start. The unload after it leaves the
        // count at four.
        Assert.Equal(before + 4, runtime.ScenesLoaded);
        Assert.False(runtime.SceneChangePending);
    }

    [Fact]
    public void An_additive_scene_unloads_by_index_and_completes_its_operation()
    {
        using HeadlessHost host = TwoScenes();
        SceneManager.LoadScene(0);
        host.Step();
        AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        host.RunUntil(() => load.isDone, maxFrames: 5);
        Assert.NotNull(GameObject.Find("menu object"));
        Assert.NotNull(GameObject.Find("boot object"));
        // An additive load leaves the active scene as it was, unlike a single one.
        Assert.Equal(0, SceneManager.activeBuildIndex);

        AsyncOperation unload = SceneManager.UnloadSceneAsync(1);
        bool completedRaised = false;
        // Attached before the next frame is stepped. The flag is checked apart from isDone, which
        // alone would not show that the event was raised.
        unload.completed += _ => completedRaised = true;
        host.RunUntil(() => unload.isDone, maxFrames: 5);

        Assert.True(completedRaised);
        Assert.Null(GameObject.Find("menu object"));
        Assert.NotNull(GameObject.Find("boot object"));
        Assert.Contains("menu.OnDestroy", _journal);
    }

    [Fact]
    public void Find_by_name_and_type_sees_active_objects_of_loaded_scenes_only()
    {
        using HeadlessHost host = World.Start(_ =>
        {
            var parent = new GameObject("parent");
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            child.AddComponent<Probe>();
            var hidden = new GameObject("hidden");
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
        });
        // The template carries a Probe and was never deactivated, yet it belongs to no loaded
        // scene, so neither the search by name nor the one by type may return it.
        GameObject template = GameObject.CreateTemplate("template");
        template.AddComponent<Probe>();

        Assert.Equal("child", GameObject.Find("child")?.name);
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(GameObject.Find("template"));
        // Names are matched by case, so "Child" does not find "child".
        Assert.Null(GameObject.Find("Child"));
        var probes = new List<Probe>();
        GameObject.FindObjectsOfType(probes);
        // Three probes exist, on the child, the hidden object and the template, and just the first
        // counts.
        Assert.Equal("child", Assert.Single(probes).name);
        Assert.Same(probes[0], GameObject.FindObjectOfType<Probe>());

        // The child's own active flag is untouched; it drops out of both searches because its
        // parent is inactive.
        GameObject.Find("parent")!.SetActive(false);
        Assert.Null(GameObject.Find("child"));
        Assert.Null(GameObject.FindObjectOfType<Probe>());
    }
}
