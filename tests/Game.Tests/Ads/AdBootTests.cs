using Skyhaul.Game.Platform;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;
using Skyhaul.Game.Tests.Sdk;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

public sealed class AdBootTests
{
    [Fact]
    public void The_boot_scene_initialises_mediation_with_the_configured_units_and_reports_ready()
    {
        string previousKey = SdkWorld.Settings.MediationSdkKey;
        try
        {
            using var world = new SdkWorld();
            // The settings object is static and outlives the test, so the old key is put back in
            // the finally block. The new key must be in place before Boot.
            SdkWorld.Settings.MediationSdkKey = AdTestHost.WellFormedKey;
            AdNetwork.Configure(AdTestHost.Options());
            world.Boot();

            Assert.True(world.RunUntil(() => ZunoManager.zuno?.IsReady == true));
            ZunoAdManager ads = ZunoManager.zuno!.AdManager!;
            Assert.Equal(("b-1", "i-1", "r-1"), (ads.Banner!.ADUnitId, ads.Inter!.ADUnitId, ads.RewardedVideo!.ADUnitId));
            Assert.True(world.RunUntil(() => ads.Inter.IsReady() && ads.RewardedVideo.IsReady() && world.EventNames.Contains("AD_LOADED_RV")));
            Assert.Contains("MEDIATION_INITIALIZED", world.EventNames);
            // The key must not appear in any log message.
            Assert.DoesNotContain(world.Logs.Messages, m => m.Contains(AdTestHost.WellFormedKey, StringComparison.Ordinal));
        }
        finally
        {
            SdkWorld.Settings.MediationSdkKey = previousKey;
        }
    }
}
