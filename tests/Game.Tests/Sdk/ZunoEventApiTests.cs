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
}
