/*
 * Checks where a pointer press lands: on a world collider, on a UI graphic in front of it, or
 * nowhere. WithCamera clears the log and builds a world with a main camera, Target places circles
 * that record their name when pressed, and Press turns a world point into screen pixels, scripts
 * it and steps one frame. The log is static and shared, so a test has to begin with WithCamera to
 * see only its own presses. The last test asks what is pressable without pressing.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class PointerTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    private sealed class Tap : Behaviour
    {
        public static readonly List<string> Log = new();

        protected internal override void OnPointerDown() => Log.Add(name);
    }

    private static GameObject Target(string name, Vector2 at, int order, float radius = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().radius = radius;
        // int.MinValue means that the target gets no sprite at all, and so has no sorting order of
        // its own.
        if (order != int.MinValue)
        {
            go.AddComponent<SpriteRenderer>().sortingOrder = order;
        }

        go.AddComponent<Tap>();
        return go;
    }

    private static HeadlessHost WithCamera()
    {
        Tap.Log.Clear();
        HeadlessHost host = World.Empty();
        // Press looks the camera up through Camera.main, so it carries the main camera's tag.
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        return host;
    }

    private static void Press(HeadlessHost host, Vector2 world)
    {
        // Needs a main camera, and a host whose input source is a ScriptedInput, since the source
        // is cast to one below.
        Vector3 screen = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        ((ScriptedInput)host.Runtime.InputSource).Press(new Vector2(screen.X, screen.Y));
        host.Step();
    }

    /// <summary>
    /// The press at x = 0.2 lies inside both circles, which have radius 1 and centres at 0 and 0.5.
    /// On equal orders the later-made target wins, and a target without a sprite still beats order
    /// -1.
    /// </summary>
    [Theory]
    // Sorting orders of a lower and a later-made upper target; which one a press on both reaches.
    [InlineData(5, 1, "low")]
    [InlineData(1, 5, "high")]
    [InlineData(2, 2, "high")]
    [InlineData(int.MinValue, -1, "low")]
    public void A_press_reaches_only_the_top_most_collider_under_it(int lowOrder, int highOrder, string expected)
    {
        using HeadlessHost host = WithCamera();
        Target("low", Vector2.Zero, lowOrder);
        Target("high", new Vector2(0.5f, 0), highOrder);

        Press(host, new Vector2(0.2f, 0));

        Assert.Equal(new[] { expected }, Tap.Log);
    }

    [Fact]
    public void A_press_beside_every_collider_or_on_a_hidden_one_reaches_nothing()
    {
        using HeadlessHost host = WithCamera();
        Target("a", Vector2.Zero, 0, radius: 0.5f);
        Target("hidden", new Vector2(2, 0), 9).SetActive(false);

        // The first point is 0.1 outside the circle, the second is the centre of the hidden
        // target, and the third is just inside the circle, so one entry is expected.
        Press(host, new Vector2(0.6f, 0));
        Press(host, new Vector2(2, 0));
        Press(host, new Vector2(0, 0.45f));

        Assert.Equal(new[] { "a" }, Tap.Log);
    }

    /// <summary>A full-screen canvas with a 100-pixel button in its middle, over the world's origin.</summary>
    private static GameObject CanvasWithButton(Action onClick)
    {
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var buttonObject = new GameObject("button");
        buttonObject.transform.SetParent(canvas.transform);
        buttonObject.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().onClick += onClick;
        return canvas;
    }

    [Fact]
    public void A_ui_graphic_over_the_world_takes_the_press_and_runs_its_button()
    {
        using HeadlessHost host = WithCamera();
        Target("under", Vector2.Zero, 0);
        int clicks = 0;
        CanvasWithButton(() => clicks++);

        Press(host, Vector2.Zero);
        // 0.7 units to the side is clear of the button but still inside the target's circle. The
        // single "under" in the log therefore comes from this press, and the single click from the
        // one before.
        Press(host, new Vector2(0.7f, 0));

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "under" }, Tap.Log);
    }

    [Theory]
    // A canvas group above the button; whether the button runs and whether the press reaches the world below.
    [InlineData(true, true, 1, false)]
    [InlineData(false, true, 0, false)]
    [InlineData(true, false, 0, true)]
    public void A_canvas_group_can_switch_its_buttons_off_or_let_presses_through(bool interactable, bool blocksRaycasts, int expectedClicks, bool worldPressed)
    {
        using HeadlessHost host = WithCamera();
        Target("under", Vector2.Zero, 0);
        int clicks = 0;
        // The group sits on the canvas, the button's parent, so its settings have to reach down to
        // the child.
        CanvasGroup group = CanvasWithButton(() => clicks++).AddComponent<CanvasGroup>();
        group.interactable = interactable;
        group.blocksRaycasts = blocksRaycasts;

        Press(host, Vector2.Zero);

        Assert.Equal(expectedClicks, clicks);
        // A group that is not interactable still takes the press, so neither side reacts. One that
        // does not block raycasts gives up the click too, and the press goes on to the world.
        Assert.Equal(worldPressed ? new[] { "under" } : [], Tap.Log);
    }

    /// <summary>
    /// Has no press handler, so the rock carries a collider and a behaviour and still must not read
    /// as pressable.
    /// </summary>
    private sealed class Inert : Behaviour
    {
    }

    // The pointer's look asks what a press would do there: a live button or a collider whose object handles presses
    // reads as pressable; a plain panel over the field, a disabled button and a collider nobody handles do not.
    [Fact]
    public void What_is_pressable_is_what_a_press_would_act_on()
    {
        using HeadlessHost host = WithCamera();
        Target("item", new Vector2(-2, 0), 1, radius: 0.5f);
        var rock = new GameObject("rock");
        rock.transform.position = new Vector3(2, 0, 0);
        rock.AddComponent<CircleCollider2D>().radius = 0.5f;
        rock.AddComponent<Inert>();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        // The three nodes are 80 pixels wide and 200 apart, so each point asked about below falls
        // on one node only.
        GameObject live = UiNode(canvas, "live", new Vector2(100, 1200));
        live.AddComponent<Button>();
        GameObject off = UiNode(canvas, "off", new Vector2(300, 1200));
        off.AddComponent<Button>().interactable = false;
        UiNode(canvas, "panel", new Vector2(500, 1200));
        host.Step();

        Vector2 Screen(float x, float y)
        {
            Vector3 p = Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0));
            return new Vector2(p.X, p.Y);
        }

        Assert.True(host.Runtime.IsPressableAt(Screen(-2, 0)));
        Assert.False(host.Runtime.IsPressableAt(Screen(2, 0)));
        // Bare field: no collider and no graphic lies at this point.
        Assert.False(host.Runtime.IsPressableAt(Screen(0, 3)));
        Assert.True(host.Runtime.IsPressableAt(new Vector2(100, 1200)));
        Assert.False(host.Runtime.IsPressableAt(new Vector2(300, 1200)));
        Assert.False(host.Runtime.IsPressableAt(new Vector2(500, 1200)));
    }

    private static GameObject UiNode(GameObject canvas, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, at, new Vector2(80, 80));
        // Each node can be hit by the pointer, so the plain panel fails for want of a button and
        // not because it was passed over.
        go.AddComponent<Image>().raycastTarget = true;
        return go;
    }
}
