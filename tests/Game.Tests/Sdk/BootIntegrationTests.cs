/*
 * Runs the game's real start-up against a real local PublisherService and then reads back over
 * HTTP what the service stored. The service starts first, because its address goes into the game's
 * settings. The headless host then runs until ZunoManager is ready and is disposed, which closes
 * the session, before the stored events are queried. Attribution events are polled for separately,
 * since their arrival is not tied to the host's frames.
 */
using System.Text.Json;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Sdk;

public sealed class BootIntegrationTests
{
    /// <summary>The start-up events in the order they are sent; the advertising events slot in as they arrive.</summary>
    private static readonly string[] s_expectedLife = ["SESSION_START", "CONFIG_LOADED", "MEDIATION_INITIALIZED", "ADS_INITIALIZED", "SESSION_END"];

    [Fact]
    public async Task The_boot_scene_starts_against_the_local_service_and_its_events_are_stored()
    {
        string folder = Directory.CreateTempSubdirectory("skyhaul-sdk-").FullName;
        try
        {
            // Port 0 lets the system choose a free port, so every address below is taken from the
            // running service. The attribution key must match the one in the settings.
            await using PublisherService service = await PublisherService.StartAsync(
                new PublisherServiceOptions { DataDirectory = Path.Combine(folder, "service"), Port = 0, AttributionApiKey = "attr-secret" });
            var settings = new GameSettings
            {
                JsonConfUrl = service.ConfigUrl,
                TimeServiceBaseUrl = service.BaseUrl,
                EventServerBaseUrl = service.BaseUrl,
                AttributionBaseUrl = service.BaseUrl,
                AttributionApiKey = "attr-secret",
                MediationSdkKey = new string('k', 43) + "_" + new string('9', 42),
                Headless = true,
            };
            long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            string deviceName;
            // The host is disposed before the events are read, because SESSION_END is among those
            // expected. Its clock moves on at each reading, which gives the events distinct times
            // to sort by.
            using (var host = new HeadlessHost(new EngineOptions
            {
                Seed = 11,
                DeterministicOperations = true,
                DataDirectory = Path.Combine(folder, "game"),
                UtcClock = SdkWorld.TickingClock(),
            }))
            {
                SkyhaulGame.Install(settings);
                Assert.True(host.RunUntil(() => ZunoManager.zuno?.IsReady == true));

                ZunoConfigJson conf = ZunoManager.zuno!.AppConf!;
                Assert.Equal("skyhaul-rv-01", conf.monetization!.mediation!.meta!.rv!.android_id);
                Assert.Equal("depth_", Assert.Single(conf.ppe_events!).prefix);
                // Five seconds of slack on either side absorb whole-second rounding.
                Assert.InRange(conf.ServerEpochUTC, before - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
                Assert.Equal(conf.show_inter_freq, GlobalValues.counterToInterstitial);
                ZunoManager.zuno.ZunoTenjinManager!.SendEvent("depth_1");
                // Copied out while the host is alive, for the comparison after it is gone.
                deviceName = SystemInfo.deviceName;
            }

            using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            using JsonDocument events = JsonDocument.Parse(await client.GetStringAsync("/api/events?limit=1000"));
            // Sorted by creation time, so the check does not depend on the order in which the
            // service lists events.
            JsonElement[] sent = events.RootElement.EnumerateArray()
                .OrderBy(e => e.GetProperty("created_at_utc").GetString(), StringComparer.Ordinal).ToArray();
            // The filter drops other events but keeps repeats, so a second SESSION_START would
            // fail the comparison.
            Assert.Equal(s_expectedLife, sent.Select(e => e.GetProperty("event").GetString()).Where(s_expectedLife.Contains));
            foreach (JsonElement e in sent)
            {
                foreach (string key in AnalyticsFields.Keys)
                {
                    // GetProperty throws on a missing key, so each field must be present and also
                    // be a string, not null or a number.
                    Assert.Equal(JsonValueKind.String, e.GetProperty(key).ValueKind);
                }

                Assert.Equal(deviceName, e.GetProperty("device_name").GetString());
            }

            Assert.True(await AttributionArrivedAsync(client, "depth_1"));
        }
        finally
        {
            // The service is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    // The attribution post runs off the main thread and is not awaited by anyone; give it a moment to land.
    private static async Task<bool> AttributionArrivedAsync(HttpClient client, string name)
    {
        // A hundred tries 50 ms apart give the post about five seconds before the answer is false.
        for (int attempt = 0; attempt < 100; attempt++)
        {
            using JsonDocument list = JsonDocument.Parse(await client.GetStringAsync("/api/attribution/events?limit=10"));
            if (list.RootElement.EnumerateArray().Any(e => e.GetProperty("name").GetString() == name))
            {
                return true;
            }

            await Task.Delay(50);
        }

        return false;
    }
}
