/*
 * Checks how the main camera converts between pixels and world units, and in which frame a
 * scripted touch becomes visible to game code. Touches are queued on the host's ScriptedInput and
 * read back through the static Input class after each step, so the order of queueing, stepping and
 * looking decides what a test sees.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Rendering;
using Xunit;

namespace Skyhaul.Engine.Tests;

// Inside Skyhaul.Engine the name Input is first the namespace; this names the class.
using Input = Skyhaul.Engine.Input.Input;

public sealed class InputTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    [Theory]
    // Screen point (pixels, bottom-left origin) and the world point under it, camera at (cx, cy).
    [InlineData(360f, 640f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -2.8125f, -5f)]
    [InlineData(720f, 1280f, 0f, 0f, 2.8125f, 5f)]
    [InlineData(360f, 1280f, 1f, -2f, 1f, 3f)]
    public void The_main_camera_maps_screen_pixels_to_world_units_and_back(float sx, float sy, float cx, float cy, float wx, float wy)
    {
        using HeadlessHost host = World.Empty();
        var go = new GameObject("camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(cx, cy, -10);
        Camera cam = go.AddComponent<Camera>();

        Assert.Same(cam, Camera.main);
        // The view is 10 units high over 1280 pixels, so a unit is 128 pixels and the 720 pixels
        // of width span 5.625 units. Pixel (0, 0) therefore maps to (-2.8125, -5) when the camera
        // is at the origin.
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Vector3 back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        Assert.Equal((720, 1280), (Screen.width, Screen.height));
    }

    [Fact]
    public void A_scripted_touch_begins_on_the_next_frame_ends_on_the_one_after_and_pause_holds_input_back()
    {
        using HeadlessHost host = World.Empty();
        var input = (ScriptedInput)host.Runtime.InputSource;
        var seen = new List<string>();
        void Look()
        {
            // The count is checked first, so touch 0 is read only when there is one.
            seen.Add(Input.touchCount == 0 ? "none" : $"{Input.GetTouch(0).phase}@{Input.GetTouch(0).position.X}");
        }

        input.Touch(new Vector2(100, 200));
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            Look();
        }

        host.Runtime.SetPaused(true);
        // Queued while paused: the paused step shows no touch, yet it is kept and begins on the
        // first step after resuming.
        input.Touch(new Vector2(5, 5));
        host.Step();
        Look();
        host.Runtime.SetPaused(false);
        host.Step();
        Look();

        Assert.Equal(new[] { "Began@100", "Ended@100", "none", "none", "Began@5" }, seen);
    }
}
