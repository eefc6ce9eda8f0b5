/*
 * Checks how an overlay hold combines with the background pause and with input. Both tests step a
 * HeadlessHost by hand. One overlaps the hold with a pause and reads the notifications and updates
 * that a PauseLog component collected; the other presses a button on a canvas that accepts input
 * while suspended.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class OverlayHoldTests
{
    private sealed class PauseLog : Behaviour
    {
        public readonly List<bool> Pauses = new();
        public int Updates;

        protected internal override void Update() => Updates++;

        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void An_overlay_hold_and_the_background_pause_raise_each_notification_once()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        PauseLog log = new GameObject("log").AddComponent<PauseLog>();
        host.Step();

        Application.HoldForOverlay(true);
        // This pause begins and ends inside the hold, so the log must show one true and one false,
        // not two pairs.
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        // Taken while the hold stands, so the three frames that follow must leave the count
        // unchanged.
        int updates = log.Updates;
        host.Step(3);
        Assert.True(Application.isPaused && Application.isSuspended);
        Assert.Equal(updates, log.Updates);
        Application.HoldForOverlay(false);
        host.Step();

        Assert.Equal([true, false], log.Pauses);
        Assert.False(Application.isPaused || Application.isSuspended);
        Assert.True(log.Updates > updates);
    }

    [Fact]
    public void An_overlay_that_takes_input_while_suspended_still_gets_presses_under_a_hold()
    {
        var input = new ScriptedInput();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, Input = input });
        var canvas = new GameObject("overlay").AddComponent<Canvas>();
        canvas.receivesInputWhileSuspended = true;
        var go = new GameObject("button");
        go.transform.SetParent(canvas.transform, false);
        // Stretched so that the press at (100, 100) lands on it.
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>();
        int presses = 0;
        go.AddComponent<Button>().onClick += () => presses++;

        Application.HoldForOverlay(true);
        input.Press(new Vector2(100, 100));
        // The second frame shows that one press gives one click and does not repeat.
        host.Step(2);

        Assert.Equal(1, presses);
    }
}
