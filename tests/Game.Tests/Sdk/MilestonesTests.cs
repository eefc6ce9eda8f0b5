/*
 * Checks what Milestones does when a depth is reported: each newly reached mark sends an
 * attribution event, sends an analytics event and stores a PlayerPrefs key made of prefix, mark
 * and "_MarkerReached". Start boots the SDK and swaps in the test's own definitions. Attribution
 * is read from the captured log and analytics from the requests the fake server received, so tests
 * run a few frames before looking at the latter.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class MilestonesTests
{
    /// <summary>
    /// The definitions can be replaced only once the configuration has loaded. The log is cleared
    /// last, so that nothing logged during start-up counts as a fired mark.
    /// </summary>
    private static Milestones Start(SdkWorld world, params PpeEventsJson[] definitions)
    {
        world.Boot();
        Assert.True(world.Host.RunUntil(() => ZunoManager.zuno!.IsReady));
        ZunoManager.zuno!.AppConf!.ppe_events = definitions.ToList();
        world.Host.Step(2);
        world.Logs.Clear();
        return GameObject.FindObjectOfType<Milestones>()!;
    }

    private static PpeEventsJson Dive(string prefix, params int[] marks) => new() { name = "DIVE_REACHED", prefix = prefix, marks = marks.ToList() };

    private static string[] Attribution(SdkWorld world) =>
        world.Logs.Messages.Where(m => m.StartsWith("Attribution event ", StringComparison.Ordinal))
            .Select(m => m["Attribution event ".Length..]).ToArray();

    /// <summary>
    /// Sorted because requests may reach the server in any order; this shows which marks were sent,
    /// not their sequence.
    /// </summary>
    private static string[] DepthValues(SdkWorld world) =>
        world.Events.Where(e => e.Field("event") == "DEPTH_EVENT_REACHED")
            .Select(e => e.Field("event_num_value") + "/" + e.Field("comment")).Order().ToArray();

    [Fact]
    public void Each_mark_fires_once_when_reached_with_its_attribution_analytics_and_key()
    {
        using var world = new SdkWorld();
        Milestones milestones = Start(world, Dive("depth_", 10, 25, 50));

        // 12 reaches only mark 10, and 30 adds 25. The second 30 adds nothing, and 50 shows that a
        // depth equal to the mark counts as reached.
        milestones.CheckMilestone(12);
        Assert.Equal(["depth_10"], Attribution(world));
        milestones.CheckMilestone(30);
        milestones.CheckMilestone(30);
        milestones.CheckMilestone(50);
        world.Host.Step(2);

        Assert.Equal(["depth_10", "depth_25", "depth_50"], Attribution(world));
        Assert.Equal(["10/sent to tenjin", "25/sent to tenjin", "50/sent to tenjin"], DepthValues(world));
        Assert.Equal(1, PlayerPrefs.GetInt("depth_50_MarkerReached"));
    }

    [Fact]
    public void One_report_fires_every_reached_mark_in_list_order_across_definitions()
    {
        using var world = new SdkWorld();
        // At depth 60, marks fire in list order, not by size. 70 is out of reach, names must match
        // in case, and the last definition's 10 stays silent because depth_10 has already fired.
        Milestones milestones = Start(
            world,
            Dive("depth_", 50, 10, 25, 70),
            new PpeEventsJson { name = "dive_reached", prefix = "lower_", marks = [1] },
            new PpeEventsJson { name = "OTHER", prefix = "other_", marks = [1] },
            Dive("alt_", 60),
            Dive("depth_", 10, -3));

        // Number formatting can differ under this culture, yet names and keys must still read
        // "depth_-3".
        using (new CultureScope("ar-SA"))
        {
            milestones.CheckMilestone(60);
        }

        world.Host.Step(2);

        Assert.Equal(["depth_50", "depth_10", "depth_25", "alt_60", "depth_-3"], Attribution(world));
        Assert.Equal(5, DepthValues(world).Length);
        Assert.True(PlayerPrefs.HasKey("depth_-3_MarkerReached"));
        Assert.False(PlayerPrefs.HasKey("depth_70_MarkerReached"));
        Assert.False(PlayerPrefs.HasKey("lower_1_MarkerReached"));
    }

    [Fact]
    public void Without_a_configuration_nothing_fires()
    {
        using var world = new SdkWorld();
        // Set before booting, since the boot fetches the configuration; the body is not valid
        // JSON.
        world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json("broken"));
        world.Boot();
        world.Host.Step(3);
        Milestones milestones = new GameObject("m").AddComponent<Milestones>();
        world.Logs.Clear();

        milestones.CheckMilestone(1000);

        Assert.Empty(Attribution(world));
        Assert.False(PlayerPrefs.HasKey("depth_1_MarkerReached"));
    }

    [Fact]
    public void A_development_build_replays_every_marks_attribution_at_start_without_analytics_or_keys()
    {
        using var world = new SdkWorld(developmentBuild: true);
        world.Boot();
        world.Logs.Clear();
        Assert.True(world.Host.RunUntil(() => GameObject.FindObjectOfType<Milestones>() is not null));
        // The key is set before the replay runs, so depth_1 appearing below shows that the replay
        // ignores marks already reached.
        PlayerPrefs.SetInt("depth_1_MarkerReached", 1);
        world.Host.Step(3);

        Assert.Contains("This is a debug build!", world.Logs.Messages);
        Assert.Equal(["depth_1", "depth_2"], Attribution(world));
        Assert.Empty(DepthValues(world));
        Assert.False(PlayerPrefs.HasKey("depth_2_MarkerReached"));
    }
}
