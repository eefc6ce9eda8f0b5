/*
 * Boots the whole game with and without a stored crash report, quits, and looks at the events the
 * fake server received. A report must give one crash event directly after SESSION_START, and no
 * report must give none.
 */
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class ZunoCrashReporterTests
{
    [Theory]
    [InlineData("System.InvalidOperationException at Skyhaul.Game.Pool.Get")]
    [InlineData(null)]
    public void A_crash_of_the_last_run_is_reported_once_right_after_the_session_starts(string? report)
    {
        // The clock ticks on each reading, so creation times differ and sorting them as text gives
        // the order of sending.
        using var world = new SdkWorld(tickingClock: true);
        SdkWorld.Settings.CrashReport = report;
        // An empty menu scene, because the boot moves on to it during the second run below.
        SceneManager.Register(SkyhaulGame.MenuScene, "Menu", _ => { });
        world.Boot();
        Assert.True(world.Host.RunUntil(() => ZunoManager.zuno!.IsReady));
        world.RunSeconds(1f);
        world.Host.Runtime.Quit(TimeSpan.FromSeconds(1));

        string[] order = world.Events.OrderBy(e => e.Field("created_at_utc"), StringComparer.Ordinal).Select(e => e.Field("event")).ToArray();
        FakeServer.Received[] crashes = world.Events.Where(e => e.Field("event") == ZunoCrashReporter.EventName).ToArray();
        if (report is null)
        {
            Assert.Empty(crashes);
            return;
        }

        FakeServer.Received crash = Assert.Single(crashes);
        Assert.Equal(report, crash.Field("comment"));
        Assert.Equal("-1", crash.Field("event_num_value"));
        Assert.Equal("V", crash.Field("game_version"));
        Assert.Equal(["SESSION_START", ZunoCrashReporter.EventName], order.Take(2));
    }
}
