/*
 * Exercises the join of two fetches in ZunoConfigManager, the configuration document and the
 * server time, which ends in one callback with a record or with null. Start creates the component
 * in a loaded scene, calls LoadConfig and collects what is delivered; the tests script the fake
 * server beforehand and step frames until the join is done. A failed time fetch costs only the
 * time, whereas a failed configuration gives null and a reason in ConfigProblem. The later tests
 * cover the 20 s time refresh, which writes into the record already delivered, and the warm-up
 * documents.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Json;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class ZunoConfigManagerTests
{
    /// <summary>
    /// Keeps each delivery in a list, nulls included, so a test can tell "delivered null" (one
    /// entry) from "not delivered" (no entry) and from "delivered twice".
    /// </summary>
    private sealed class Loader
    {
        public readonly List<ZunoConfigJson?> Delivered = new();

        public ZunoConfigManager Manager = null!;
    }

    private static Loader Start(SdkWorld world, bool load = true)
    {
        var loader = new Loader();
        world.Load(_ =>
        {
            loader.Manager = new GameObject("conf").AddComponent<ZunoConfigManager>();
            // The address is copied from the settings here, so a test that wants another one must
            // change the settings before it calls Start.
            loader.Manager.JsonConfUrl = SdkWorld.Settings.JsonConfUrl;
        });
        if (load)
        {
            loader.Manager.LoadConfig(loader.Delivered.Add);
        }

        return loader;
    }

    [Fact]
    public void Both_fetches_good_deliver_the_record_once_with_the_server_time_over_the_documents_own()
    {
        using var world = new SdkWorld();
        // Splices extra keys in front of the good document: [1..] drops its opening brace, so
        // {"a":1} would become "a":1} and close the object begun here. The extras are an epoch of
        // 42 that the fetched time must replace, a date that is no date and a nested key the
        // record does not know; none of them may cause an error.
        world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json(
            """{"show_inter_freq":5,"ServerEpochUTC":42,"ServerTime":"not a date","unknown":{"deep":[1,"x"]},""" +
            SdkWorld.GoodConfig.Trim()[1..]));
        Loader loader = Start(world);

        world.Host.Step(3);

        ZunoConfigJson conf = Assert.Single(loader.Delivered)!;
        Assert.Equal(SdkWorld.ServerTime, conf.ServerEpochUTC);
        Assert.Equal("r-1", conf.monetization!.mediation!.meta!.rv!.android_id);
        Assert.Equal(new[] { 1, 2 }, conf.ppe_events![0].marks);
        Assert.Empty(world.Errors);

        // A second request on the same component delivers nothing.
        loader.Manager.LoadConfig(loader.Delivered.Add);
        world.Host.Step(3);
        Assert.Single(loader.Delivered);
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_missing_lists_read_empty()
    {
        using var world = new SdkWorld();
        // Leaves out show_inter_freq, ppe_events and the mediation name. They read as 0, an empty
        // list and null, so callers can loop over the events without a null check but must still
        // check the name.
        world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json(
            """{"monetization":{"mediation":{"meta":{"banner":{"android_id":"b"},"inter":{"android_id":"i"},"rv":{"android_id":"r"}}}}}"""));
        Loader loader = Start(world);

        world.Host.Step(3);

        ZunoConfigJson conf = Assert.Single(loader.Delivered)!;
        Assert.Equal(0, conf.show_inter_freq);
        Assert.NotNull(conf.ppe_events);
        Assert.Empty(conf.ppe_events);
        Assert.Null(conf.monetization!.mediation!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_fetch_may_finish_first_and_the_second_delivers(bool timeFirst)
    {
        using var world = new SdkWorld(deterministic: false);
        using var gate = new ManualResetEventSlim();
        // Holds back the reply of the fetch that is to finish last: with timeFirst true the
        // configuration waits at the gate and the time comes through. In the $$ string only
        // doubled braces insert a value, so the single ones remain JSON.
        string heldPath = timeFirst ? SdkWorld.ConfigPath : SdkWorld.TimePath;
        string heldBody = timeFirst ? SdkWorld.GoodConfig : $$"""{"unixtime":{{SdkWorld.ServerTime}}}""";
        world.Server.Script(heldPath, new FakeServer.Reply(heldBody, Gate: gate));
        Loader loader = Start(world);

        Assert.True(world.RunUntil(() => loader.Manager.FetchesFinished == 1));
        // Two more frames with one fetch finished show that the first result alone is not
        // delivered, whichever it is.
        world.Host.Step(2);
        Assert.Empty(loader.Delivered);

        gate.Set();
        Assert.True(world.RunUntil(() => loader.Delivered.Count > 0));
        Assert.Equal(SdkWorld.ServerTime, Assert.Single(loader.Delivered)!.ServerEpochUTC);
    }

    /// <summary>
    /// Follows one pattern: a bad configuration gives no record, while a bad time still gives a
    /// record, with epoch -1. The exception is valid time JSON without unixtime, which reads as 0
    /// and logs nothing, because a missing key is no parse error. An empty error start therefore
    /// means that no error at all is expected.
    /// </summary>
    public static TheoryData<string, string?, string?, long?, string> Failures => new()
    {
        // config reply (null: unreachable), time reply (null: unreachable), expected epoch (null: no record), expected error start
        { "config unreachable", null, """{"unixtime":5}""", null, "Network error for remote config" },
        { "time unreachable", SdkWorld.GoodConfig, null, -1, "Network error for worldtimeapi" },
        { "time not JSON", SdkWorld.GoodConfig, "<html>busy</html>", -1, "Error parsing conf json " },
        { "time of wrong type", SdkWorld.GoodConfig, """{"unixtime":"soon"}""", -1, "Error parsing conf json " },
        { "time without unixtime", SdkWorld.GoodConfig, """{"datetime":"now"}""", 0, "" },
        { "config not JSON", "{monetization: oops", """{"unixtime":5}""", null, "Error parsing conf json " },
        { "config empty", "", """{"unixtime":5}""", null, "Error parsing conf json The text is empty." },
        { "config null", "null", """{"unixtime":5}""", null, "Error parsing conf json " },
        { "config an array", "[1,2]", """{"unixtime":5}""", null, "Error parsing conf json " },
        { "config of wrong type", """{"show_inter_freq":"three"}""", """{"unixtime":5}""", null, "Error parsing conf json " },
    };

    /// <summary>
    /// The three documents lack ad unit ids in different ways: no monetization at all, no rv
    /// record, and records whose android_id is absent or empty. The config manager treats none of
    /// these as a problem, so the event marks and the frequency still arrive.
    /// </summary>
    [Theory]
    [InlineData("""{"show_inter_freq":3,"ppe_events":[{"prefix":"p","marks":[2]}]}""")]
    [InlineData("""{"show_inter_freq":3,"ppe_events":[{"prefix":"p","marks":[2]}],"monetization":{"mediation":{"meta":{"banner":{"android_id":"b"},"inter":{"android_id":"i"}}}}}""")]
    [InlineData("""{"show_inter_freq":3,"ppe_events":[{"prefix":"p","marks":[2]}],"monetization":{"mediation":{"meta":{"banner":{"android_id":"b"},"inter":{"ios_id":"i"},"rv":{"android_id":""}}}}}""")]
    public void A_configuration_missing_ad_unit_records_is_delivered_whole(string configReply)
    {
        using var world = new SdkWorld();
        world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json(configReply));
        Loader loader = Start(world);

        world.Host.Step(3);

        ZunoConfigJson conf = Assert.Single(loader.Delivered)!;
        Assert.Equal(3, conf.show_inter_freq);
        Assert.Equal(new[] { 2 }, Assert.Single(conf.ppe_events!).marks);
        Assert.Empty(world.Errors);
        Assert.Null(loader.Manager.ConfigProblem);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_unreadable_fetch_is_logged_and_the_join_still_delivers(
        string _, string? configReply, string? timeReply, long? epoch, string errorStart)
    {
        using var world = new SdkWorld();
        if (configReply is null)
        {
            // Must come before Start, which copies this address to the component.
            SdkWorld.Settings.JsonConfUrl = FakeServer.UnreachableUrl() + SdkWorld.ConfigPath;
        }
        else
        {
            world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json(configReply));
        }

        if (timeReply is null)
        {
            SdkWorld.Settings.TimeServiceBaseUrl = FakeServer.UnreachableUrl();
        }
        else
        {
            world.Server.Answer(SdkWorld.TimePath, FakeServer.Reply.Json(timeReply));
        }

        Loader loader = Start(world);

        world.Host.Step(3);

        ZunoConfigJson? conf = Assert.Single(loader.Delivered);
        // With a null record the ?. gives a null long?, so one comparison covers both outcomes:
        // null expects no record, while -1 and 0 expect a record with that epoch.
        Assert.Equal(epoch, conf?.ServerEpochUTC);
        // The time is asked for exactly once even when the configuration fails, so neither fetch
        // cancels the other. An unreachable address points away from this server, which then
        // counts 0.
        Assert.Equal(timeReply is null ? 0 : 1, world.Server.RequestsTo(SdkWorld.TimePath).Count);
        if (errorStart.Length == 0)
        {
            Assert.Empty(world.Errors);
        }
        else
        {
            string error = Assert.Single(world.Errors);
            Assert.StartsWith(errorStart, error);
        }

        // The reason is present exactly when the record is missing. A time failure logs an error
        // but leaves ConfigProblem null.
        Assert.Equal(conf is null, loader.Manager.ConfigProblem is not null);
    }

    /// <summary>
    /// The status decides before the body does. A JSON body with an error field adds its text after
    /// the colon, an HTML body adds nothing, and a perfectly readable configuration sent with 404
    /// is still refused.
    /// </summary>
    [Theory]
    [InlineData(500, """{"error":"the configuration file publisher-config.json cannot be read: a folder is in its place"}""",
        "the configuration service answered HTTP 500: the configuration file publisher-config.json cannot be read: a folder is in its place")]
    [InlineData(503, "<html>down</html>", "the configuration service answered HTTP 503")]
    [InlineData(404, SdkWorld.GoodConfig, "the configuration service answered HTTP 404")]
    public void An_error_status_gives_the_services_reason_and_no_record(int status, string body, string problem)
    {
        using var world = new SdkWorld();
        world.Server.Answer(SdkWorld.ConfigPath, FakeServer.Reply.Json(body, status));
        Loader loader = Start(world);

        world.Host.Step(3);

        // One callback with null, not silence: whoever waits for the configuration is told that
        // none will come.
        Assert.Null(Assert.Single(loader.Delivered));
        Assert.Equal(problem, loader.Manager.ConfigProblem);
        Assert.Equal("Error parsing conf json " + problem, Assert.Single(world.Errors));
    }

    [Fact]
    public void A_local_service_that_did_not_start_is_the_reason_given()
    {
        using var world = new SdkWorld();
        SdkWorld.Settings.JsonConfUrl = "";
        // This text reappears in parentheses in ConfigProblem, so the user sees the cause and not
        // just a failed request.
        SdkWorld.Settings.PublisherStartProblem = "The data folder /x cannot be written: Read-only file system";
        Loader loader = Start(world);

        world.Host.Step(3);

        Assert.Null(Assert.Single(loader.Delivered));
        Assert.Equal("the local publisher service did not start (The data folder /x cannot be written: Read-only file system)", loader.Manager.ConfigProblem);
    }

    [Fact]
    public void The_time_is_refreshed_every_20_seconds_and_a_failed_refresh_keeps_the_last_good_value()
    {
        // Frames of 0.25 s add up without rounding in binary, so 19 s is exactly 76 frames and the
        // 20 s mark falls on a known frame.
        using var world = new SdkWorld(frameSeconds: 0.25f);
        string reachable = SdkWorld.Settings.TimeServiceBaseUrl;
        string unreachable = FakeServer.UnreachableUrl();
        // The first fetch has to fail, so the record starts at -1 and uses up none of the scripted
        // replies.
        SdkWorld.Settings.TimeServiceBaseUrl = unreachable;
        // Replies are handed out in this order, one per refresh that reaches the server.
        // Unreadable text and an epoch of 0 both count as failed refreshes and must leave 200
        // standing.
        world.Server.Script(
            SdkWorld.TimePath,
            FakeServer.Reply.Json("""{"unixtime":200}"""),
            FakeServer.Reply.Json("not json"),
            FakeServer.Reply.Json("""{"unixtime":0}"""),
            FakeServer.Reply.Json("""{"unixtime":500}"""));
        Loader loader = Start(world);
        world.Host.Step(2);
        ZunoConfigJson conf = Assert.Single(loader.Delivered)!;
        Assert.Equal(-1, conf.ServerEpochUTC);

        // The first refresh starts 20 s after the request, not before.
        SdkWorld.Settings.TimeServiceBaseUrl = reachable;
        world.RunSeconds(19f);
        Assert.Empty(world.Server.RequestsTo(SdkWorld.TimePath));

        (string url, long epoch)[] steps =
        [
            (reachable, 200), (reachable, 200), (unreachable, 200), (reachable, 200), (reachable, 500),
        ];
        // Each pass spans 20 s and its refresh falls within the first second, before the pass sets
        // its own url. So that url serves the next pass: the unreachable one set in the third pass
        // makes the fourth refresh fail, and the fifth reaches the server again and reads 500.
        foreach ((string url, long epoch) in steps)
        {
            world.RunSeconds(1f);
            SdkWorld.Settings.TimeServiceBaseUrl = url;
            world.RunSeconds(19f);
            Assert.Equal(epoch, conf.ServerEpochUTC);
        }

        // Five refreshes ran and one of them went to the unreachable address, which leaves four
        // requests here.
        Assert.Equal(4, world.Server.RequestsTo(SdkWorld.TimePath).Count);
        // The refresh changes the delivered record in place and calls nobody back, so holders of
        // the record see the new time by reading it again.
        Assert.Same(conf, Assert.Single(loader.Delivered));
    }

    /// <summary>
    /// Reads both warm-up texts with the same readers the real replies use. The reader's error is
    /// passed as the assertion message, so a failure names what did not parse.
    /// </summary>
    [Fact]
    public void The_start_up_warm_up_reads_documents_of_the_real_shape()
    {
        // A shape that no longer reads would leave the boot's first reading cold without anyone noticing.
        Assert.True(ZunoConfigReader.TryRead(SkyhaulGame.ConfigShape, out ZunoConfigJson? conf, out string? error), error);
        Assert.Equal("", conf!.monetization?.mediation?.meta?.rv?.android_id);
        Assert.Single(conf.ppe_events!);
        Assert.True(JsonUtility.TryFromJson(SkyhaulGame.TimeShape, out UtcTimeJson? _, out error), error);
    }
}
