/*
 * Pins down when TenjinManager connects, what it logs and what it posts to the attribution intake.
 * Each test builds its own SdkWorld, which supplies the fake server, the captured logs and errors,
 * and the frame loop. Bridge adds the component and sets the key; the first test does without it,
 * to act before the component has had a frame. The tests that post to a chosen address put it in
 * SdkWorld.Settings before the bridge is created.
 */
using System.Text.Json;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class TenjinManagerTests
{
    private const string Key = "attr-key-123";

    private static TenjinManager Bridge(SdkWorld world)
    {
        TenjinManager? bridge = null;
        world.Load(_ => bridge = new GameObject("sdk").AddComponent<TenjinManager>());
        // The key is set only once Load has returned, so a connection made during Load cannot
        // carry it.
        bridge!.APIKEY = Key;
        return bridge;
    }

    private static string[] Attribution(SdkWorld world) =>
        world.Logs.Messages.Where(m => m.StartsWith("Attribution ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void An_event_before_the_first_frame_connects_first_and_later_events_reuse_the_client()
    {
        using var world = new SdkWorld();
        TenjinManager? bridge = null;
        // Built by hand and given no key, which is why the connect lines below end in "without an
        // API key".
        SceneManager.Register(7, "test", _ => bridge = new GameObject("sdk").AddComponent<TenjinManager>());
        SceneManager.LoadScene(7);
        world.Host.Runtime.Frame(0f);
        world.Logs.Clear();

        // Awake has run, the first frame of the component has not.
        bridge!.SendEvent("early");
        // This step gives the component its first frame, which connects again: the second connect
        // line, between early and a. No connect line stands between a and b, so the client is
        // reused.
        world.Host.Step();
        bridge.SendEvent("a");
        bridge.SendEvent("b");

        Assert.Equal(
            ["Attribution connected without an API key", "Attribution event early", "Attribution connected without an API key", "Attribution event a", "Attribution event b"],
            Attribution(world));
    }

    [Fact]
    public void Returning_from_the_background_connects_again_and_going_there_does_not()
    {
        using var world = new SdkWorld();
        Bridge(world);
        world.Logs.Clear();

        world.Host.Runtime.SetPaused(true);
        Assert.Empty(Attribution(world));
        world.Host.Runtime.SetPaused(false);

        // The exact text also shows that the key was in place, since without one the line is
        // longer.
        Assert.Equal(["Attribution connected"], Attribution(world));
    }

    [Fact]
    public void Events_reach_the_intake_with_the_key_in_a_header_and_never_in_the_log()
    {
        using var world = new SdkWorld(deterministic: false);
        SdkWorld.Settings.AttributionBaseUrl = world.Server.Url;
        TenjinManager bridge = Bridge(world);

        bridge.SendEvent("depth_5");

        Assert.True(world.RunUntil(() => world.Server.RequestsTo("/api/attribution/events").Count == 1));
        FakeServer.Received post = world.Server.RequestsTo("/api/attribution/events")[0];
        Assert.Equal(Key, post.ApiKey);
        using JsonDocument body = JsonDocument.Parse(post.Body);
        Assert.Equal("depth_5", body.RootElement.GetProperty("name").GetString());
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, body.RootElement.GetProperty("deviceId").GetString());
        Assert.DoesNotContain(world.Logs.Messages, m => m.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreachable_intake_is_reported_on_the_main_thread()
    {
        using var world = new SdkWorld(deterministic: false);
        SdkWorld.Settings.AttributionBaseUrl = FakeServer.UnreachableUrl();
        TenjinManager bridge = Bridge(world);

        bridge.SendEvent("depth_1");

        Assert.True(world.RunUntil(() => world.Errors.Count > 0));
        Assert.StartsWith("Attribution event depth_1 not delivered: ", Assert.Single(world.Errors));
    }

    [Fact]
    public void An_intake_that_does_not_answer_is_given_up_after_the_engines_time_out()
    {
        using var world = new SdkWorld(deterministic: false, httpTimeout: TimeSpan.FromSeconds(0.3));
        using var gate = new ManualResetEventSlim();
        // The gate stays shut during the check, so within the 4 s allowed only the client's 0.3 s
        // time-out can end the request.
        world.Server.Answer("/api/attribution/events", new FakeServer.Reply("", 200, gate));
        SdkWorld.Settings.AttributionBaseUrl = world.Server.Url;
        TenjinManager bridge = Bridge(world);
        try
        {
            bridge.SendEvent("depth_2");

            // Well before the server's own 10 s hold ends.
            Assert.True(world.RunUntil(() => world.Errors.Count > 0, maxMilliseconds: 4000));
            Assert.Equal("Attribution event depth_2 not delivered: no answer within 0.3 s", Assert.Single(world.Errors));
        }
        finally
        {
            // Opened even when an assertion fails, and before the using declarations dispose the
            // gate and then the world, so that no held reply outlives them.
            gate.Set();
        }
    }
}
