/*
 * Runs the SDK from boot to quit against the fake server and checks what ZunoManager reports,
 * hands on and shows. A boot fetches the configuration, starts advertising from it, becomes ready
 * and leaves for the menu; without a configuration it shows the reason and quits. The tests watch
 * three things: the events received, the errors logged and the state of the game objects. Where
 * the order of events matters, the world needs tickingClock so that SentOrder can sort by creation
 * time. The last two tests build only the objects they need.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class ZunoManagerTests
{
    /// <summary>
    /// Serves both as the expected order of a full run and as the filter for SentOrder, so events
    /// of other kinds do not disturb the comparison.
    /// </summary>
    private static readonly string[] s_lifeEvents = ["SESSION_START", "CONFIG_LOADED", "MEDIATION_INITIALIZED", "ADS_INITIALIZED", "SESSION_END"];

    /// <summary>
    /// Prefixes of errors from the SDK core. "ZunoManager" does not match lines that start with
    /// "ZunoAdManager", so advertising errors pass this filter.
    /// </summary>
    private static readonly string[] s_coreErrorStarts =
        ["ZunoManager", "Network error", "Error parsing conf json", "Error sending event", "ZunoEvent", "Attribution", "Routine of", "A main-thread callback"];

    // Events sent in one frame race to the server; their creation times, from a clock that ticks on every reading,
    // give the order in which they were sent.
    private static string[] SentOrder(SdkWorld world, params string[] names) =>
        world.Events.OrderBy(e => e.Field("created_at_utc"), StringComparer.Ordinal)
            .Select(e => e.Field("event")).Where(names.Contains).ToArray();

    [Fact]
    public void A_normal_start_reports_its_life_in_order_and_hands_on_the_configuration()
    {
        using var world = new SdkWorld(tickingClock: true);
        int menuLoads = 0;
        // Only counts its loads, which lets the test see when the boot scene is left without
        // running the real menu.
        SceneManager.Register(SkyhaulGame.MenuScene, "Menu", _ => menuLoads++);
        world.Boot();

        Assert.True(world.Host.RunUntil(() => ZunoManager.zuno!.IsReady));
        ZunoManager zuno = ZunoManager.zuno!;
        Assert.Equal(SdkWorld.ServerTime, zuno.AppConf!.ServerEpochUTC);
        Assert.Equal(3, GlobalValues.counterToInterstitial);
        // The boot scene is left half a second after the ready notification, never before.
        world.RunSeconds(0.45f);
        Assert.Equal(0, menuLoads);
        Assert.Equal(BootScreen.Ready, GameObject.FindObjectOfType<BootScreen>()!.status!.text);
        world.RunSeconds(0.1f);
        Assert.Equal(1, menuLoads);
        Assert.Equal(SkyhaulGame.MenuScene, SceneManager.activeBuildIndex);
        Assert.True(GlobalValues.gameStarted);
        Assert.NotNull(GameObject.FindObjectOfType<Milestones>());

        // The quit sends SESSION_END, so it has to come before the order is compared.
        world.Host.Runtime.Quit(TimeSpan.FromSeconds(1));

        Assert.Equal(s_lifeEvents, SentOrder(world, s_lifeEvents));
        FakeServer.Received[] life = world.Events.Where(e => s_lifeEvents.Contains(e.Field("event"))).ToArray();
        // Life events carry no measurement: -1 is what they send as the value, along with an empty
        // comment.
        Assert.All(life, e => Assert.Equal("-1", e.Field("event_num_value")));
        Assert.All(life, e => Assert.Equal("", e.Field("comment")));
        // The advertising layer may log its own load failures; the SDK core must have none.
        Assert.DoesNotContain(world.Errors, e => s_coreErrorStarts.Any(start => e.StartsWith(start, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_configuration_missing_ad_unit_records_starts_the_units_it_names_and_keeps_the_rest()
    {
        using var world = new SdkWorld();
        // Banner has an empty id, inter a usable one, and rv is missing altogether. The first and
        // last are to be treated alike, and neither may cost the game its frequency or its event
        // marks.
        world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json("""
            {"monetization":{"mediation":{"meta":{"banner":{"android_id":""},"inter":{"android_id":"i-1"}}}},
             "ppe_events":[{"name":"DIVE_REACHED","prefix":"depth_","marks":[1,2]}],"show_inter_freq":4}
            """));
        world.Boot();

        Assert.True(world.Host.RunUntil(() => ZunoManager.zuno!.IsReady));
        ZunoManager zuno = ZunoManager.zuno!;
        // Taken from show_inter_freq, which is 4 in this document.
        Assert.Equal(4, GlobalValues.counterToInterstitial);
        Assert.Equal("depth_", Assert.Single(zuno.AppConf!.ppe_events!).prefix);
        Assert.Equal("i-1", zuno.AdManager!.Inter!.ADUnitId);
        foreach (string kind in new[] { "banner", "rv" })
        {
            // One line per unit, so an empty id and an absent record are each reported, and not
            // repeatedly.
            Assert.Single(world.Errors, e => e.StartsWith($"ZunoAdManager: the configuration names no {kind} unit", StringComparison.Ordinal));
        }

        Assert.DoesNotContain(world.Errors, e => e.Contains("inter unit", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Errors, e => s_coreErrorStarts.Any(start => e.StartsWith(start, StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_report_of_advertising_ready_sends_its_event_and_raises_ready_when_someone_listens()
    {
        using var world = new SdkWorld();
        world.Boot();
        Assert.True(world.Host.RunUntil(() => ZunoManager.zuno!.IsReady));
        // Lets the events of the real start arrive first, so that sentBefore is a settled count.
        world.Host.Step(2);
        ZunoManager zuno = ZunoManager.zuno!;
        int readyCalls = 0;
        // Assigned with =, so it takes the place of the listener that was there and only this
        // counter hears the call.
        zuno.OnZunoReady = () => readyCalls++;
        int sentBefore = world.EventNames.Count(n => n == "ADS_INITIALIZED");

        zuno.AdManager!.OnAdsInit!.Invoke();
        // Without a listener the report must neither throw nor skip its event: two reports give
        // two events but one call.
        zuno.OnZunoReady = null;
        zuno.AdManager.OnAdsInit.Invoke();
        world.Host.Step(2);

        Assert.Equal(1, readyCalls);
        Assert.Equal(sentBefore + 2, world.EventNames.Count(n => n == "ADS_INITIALIZED"));
    }

    [Fact]
    public void Without_a_configuration_the_reason_is_logged_and_shown_and_the_application_closes_after_a_moment()
    {
        using var world = new SdkWorld(tickingClock: true);
        world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json("{ not json"));
        world.Boot();
        world.Host.Step(3);

        ZunoManager zuno = ZunoManager.zuno!;
        Assert.Null(zuno.AppConf);
        Assert.Contains(world.Errors, e => e.StartsWith("Error parsing conf json ", StringComparison.Ordinal));
        Assert.Contains(world.Errors, e => e.StartsWith("ZunoManager: The game's configuration could not be loaded: the configuration could not be read (", StringComparison.Ordinal));
        Assert.StartsWith("The game's configuration could not be loaded", GameObject.FindObjectOfType<BootScreen>()!.status!.text);

        // The two runs bracket the delay: no quit is requested after 2.5 s, and one is after 3.5
        // s, which leaves the player time to read the message. Exit code 1 marks the failure.
        world.RunSeconds(2.5f);
        Assert.False(world.Host.Runtime.QuitRequested);
        world.RunSeconds(1f);
        Assert.True(world.Host.Runtime.QuitRequested);
        Assert.Equal(1, world.Host.Runtime.ExitCode);
        world.Host.Runtime.Quit(TimeSpan.FromSeconds(1));

        Assert.False(zuno.IsReady);
        // CONFIG_LOADED is sent even though loading failed, so it marks the end of the attempt,
        // not its success. What tells the two apart is that no mediation or advertising event
        // follows.
        Assert.Equal(["SESSION_START", "CONFIG_LOADED", "SESSION_END"], SentOrder(world, s_lifeEvents));
    }

    [Fact]
    public void The_sdk_object_gets_a_sender_when_it_has_none_and_a_second_sender_removes_its_own_object()
    {
        using var world = new SdkWorld();
        GameObject? sdk = null;
        GameObject? second = null;
        world.Load(_ =>
        {
            sdk = new GameObject(BootScene.SdkObjectName);
            sdk.AddComponent<ZunoAdManager>();
            sdk.AddComponent<ZunoConfigManager>().JsonConfUrl = SdkWorld.Settings.JsonConfUrl;
            sdk.AddComponent<TenjinManager>();
            // The object has no ZunoEventApi of its own at this point, so the one found below was
            // added by the manager. It exists before the second sender does, and therefore stays
            // the Instance.
            sdk.AddComponent<ZunoManager>();
            second = new GameObject("second");
            second.AddComponent<ZunoEventApi>();
        });
        world.Host.Step();

        Assert.Same(sdk!.GetComponent<ZunoEventApi>(), ZunoEventApi.Instance);
        // The latecomer takes its whole object with it, so a sender should not be put on an object
        // that holds anything else.
        Assert.True(second!.IsDestroyed);
        Assert.False(sdk.IsDestroyed);
    }

    [Fact]
    public void Two_events_in_one_frame_are_two_requests_and_a_network_failure_logs_only_the_path()
    {
        using var world = new SdkWorld();
        world.Load(_ => new GameObject("sender").AddComponent<ZunoEventApi>());
        ZunoEvent.User = new ZunoUser();

        ZunoEventApi.Instance!.SendEvent(new ZunoEvent("ONE", 1f, ""));
        ZunoEventApi.Instance.SendEvent(new ZunoEvent("TWO", 2f, ""));
        world.Host.Step(2);
        // Sorted by name, so this checks only that both requests arrived; their order is not its
        // concern.
        Assert.Equal(["ONE", "TWO"], world.EventNames.Order());

        string offline = FakeServer.UnreachableUrl();
        // Changed while the sender already exists: the address is read for each event, not once at
        // creation.
        SdkWorld.Settings.EventServerBaseUrl = offline;
        ZunoEventApi.Instance.SendEvent(new ZunoEvent("THREE", 3f, "secret comment"));
        world.Host.Step(2);

        // The whole list is compared: one error with address and path, and none of the query, so
        // the comment's text stays out of the log.
        Assert.Equal(["Error sending event to server: " + offline + "/kesp/sendEvent/vorn/events"], world.Errors);
        // Still two: the third event never reached this server.
        Assert.Equal(2, world.Events.Count);
    }
}
