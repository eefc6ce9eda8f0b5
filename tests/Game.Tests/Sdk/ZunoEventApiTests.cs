using System.Diagnostics;
using Skyhaul.Engine.Core;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class ZunoEventApiTests
{
    [Fact]
    public void An_event_is_on_its_way_to_the_server_before_the_frame_of_its_call_is_over()
    {
        using var world = new SdkWorld();
        world.Load(_ => new GameObject("sender").AddComponent<ZunoEventApi>());
        ZunoEvent.User = new ZunoUser();
        int frame = world.Host.Frames;

        ZunoEventApi.Instance!.SendEvent(new ZunoEvent("NOW", 1f, ""));

        // No frame runs while waiting: a request put off to a later frame would never arrive here.
        Assert.True(SpinWait.SpinUntil(() => world.Events.Count == 1, TimeSpan.FromSeconds(5)), "the request was not issued in the frame of its call");
        Assert.Equal(frame, world.Host.Frames);
        Assert.Equal("NOW", Assert.Single(world.EventNames));
    }

    [Fact]
    public void The_event_of_the_quit_is_issued_and_a_hung_server_holds_the_quit_no_longer_than_its_bound()
    {
        using var world = new SdkWorld();
        world.Boot();
        Assert.True(world.RunUntil(() => ZunoManager.zuno!.IsReady));
        using var gate = new ManualResetEventSlim();
        world.Server.Answer(SdkWorld.EventsPath, new FakeServer.Reply("", 200, gate));
        try
        {
            var clock = Stopwatch.StartNew();
            world.Host.Dispose();
            clock.Stop();

            // The bound is 1 s; the margin is for a busy machine, far below the request's own 10 s time-out.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 5);
            Assert.True(SpinWait.SpinUntil(() => world.EventNames.Contains("SESSION_END"), TimeSpan.FromSeconds(5)));
        }
        finally
        {
            gate.Set();
        }
    }

    [Fact]
    public void Events_sent_together_reach_a_slow_server_that_answers_out_of_order_in_the_order_sent()
    {
        using var world = new SdkWorld(deterministic: false);
        world.Load(_ => new GameObject("sender").AddComponent<ZunoEventApi>());
        ZunoEvent.User = new ZunoUser();
        // The first answer is the slowest and the others uneven: requests in flight side by side are handled, and
        // stored, in another order than sent.
        int[] delays = [400, 0, 150, 0, 50];
        ManualResetEventSlim[] gates = delays.Select(_ => new ManualResetEventSlim()).ToArray();
        world.Server.Script(SdkWorld.EventsPath, gates.Select(g => new FakeServer.Reply("", 200, g)).ToArray());
        Timer[] timers = delays.Select((ms, i) => new Timer(_ => gates[i].Set(), null, ms, Timeout.Infinite)).ToArray();
        try
        {
            int frame = world.Host.Frames;
            for (int i = 1; i <= delays.Length; i++)
            {
                ZunoEventApi.Instance!.SendEvent(new ZunoEvent("E" + i, i, ""));
            }

            Assert.True(world.RunUntil(() => world.Server.Answered.Count == delays.Length, maxMilliseconds: 15000), "not every event was answered");
            Assert.Equal(["E1", "E2", "E3", "E4", "E5"], world.Server.Answered.Select(r => r.Field("event")));
            // The frame loop went on while the sends waited for each other.
            Assert.True(world.Host.Frames > frame + 1);
            Assert.Empty(world.Errors);
        }
        finally
        {
            foreach (Timer t in timers)
            {
                t.Dispose();
            }

            foreach (ManualResetEventSlim g in gates)
            {
                g.Set();
            }
        }
    }

    [Fact]
    public void An_event_whose_request_fails_is_logged_and_the_ones_after_it_still_go_out_in_order()
    {
        using var world = new SdkWorld(deterministic: false, httpTimeout: TimeSpan.FromSeconds(1));
        world.Load(_ => new GameObject("sender").AddComponent<ZunoEventApi>());
        ZunoEvent.User = new ZunoUser();
        using var never = new ManualResetEventSlim();
        // Held for LOST alone: on a busy machine its time-out may come before it reaches the server at all.
        world.Server.ScriptFor(r => r.Path == SdkWorld.EventsPath && r.Field("event") == "LOST", new FakeServer.Reply("", 200, never));
        try
        {
            foreach (string name in (string[])["LOST", "A", "B"])
            {
                ZunoEventApi.Instance!.SendEvent(new ZunoEvent(name, -1, ""));
            }

            // The failure is seen on a frame after its request gave up, which may be after the others were answered.
            bool Logged() => world.Errors.Any(e => e.StartsWith("Error sending event to server: ", StringComparison.Ordinal));
            Assert.True(world.RunUntil(() => world.Server.Answered.Count == 2 && Logged(), maxMilliseconds: 15000), "the events after the failed one were not delivered, or the failure not logged");
            // On a busy machine the lost one may time out before it reaches the server; the others arrive, in order.
            Assert.Equal(["A", "B"], world.EventNames.Where(n => n != "LOST"));
            Assert.Equal(["A", "B"], world.Server.Answered.Select(r => r.Field("event")));
        }
        finally
        {
            never.Set();
        }
    }
}
