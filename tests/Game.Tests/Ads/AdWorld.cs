using System.Globalization;
using Skyhaul.Engine.Core;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Tests.Ads;

/// <summary>
/// The stand-in network in a headless engine, plus the SDK object with the ad manager, and one trace in which the
/// advertising events and the test's listeners write down what happened, in order.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public AdWorld(AdNetworkOptions? options = null, bool devBuild = false, bool autoShowBanner = false, bool editor = false)
    {
        T = new AdTestHost(options: options, devBuild: devBuild, editor: editor);
        ZunoAdAnalytics.Observer = (name, value, comment) =>
            Trace.Add((name + " " + value.ToString(CultureInfo.InvariantCulture) + " " + comment).TrimEnd());
        ZunoEvent.User = new ZunoUser();
        Sdk = new GameObject("ZunoManager");
        Manager = Sdk.AddComponent<ZunoAdManager>();
        Manager.AutoShowBanner = autoShowBanner;
        Manager.SdkKeySource = static () => AdTestHost.WellFormedKey;
    }

    public AdTestHost T { get; }

    public GameObject Sdk { get; }

    public ZunoAdManager Manager { get; }

    public List<string> Trace { get; } = new();

    /// <summary>Log lines written by the ad units, adapters and manager, in order.</summary>
    public IEnumerable<string> AdLog => T.Log.Messages.Where(static m =>
        m.StartsWith("AppLovin", StringComparison.Ordinal) || m.StartsWith("ZunoAdManager", StringComparison.Ordinal)
        || m.StartsWith("OnAd", StringComparison.Ordinal) || m.EndsWith("LoadAd()", StringComparison.Ordinal)
        || m == "This is a debug build!");

    public static ZunoConfigJson Config(string? banner = "b-1", string? inter = "i-1", string? rv = "r-1") => new()
    {
        monetization = new MonetizationJson
        {
            mediation = new MediationJson
            {
                name = "m",
                meta = new MediationMetaJson
                {
                    banner = banner is null ? null : new MetaObjectJson { android_id = banner, ios_id = "ios" },
                    inter = inter is null ? null : new MetaObjectJson { android_id = inter, ios_id = "ios" },
                    rv = rv is null ? null : new MetaObjectJson { android_id = rv, ios_id = "ios" },
                },
            },
        },
    };

    /// <summary>
    /// Puts the SDK's bootstrap component on the SDK object, holding <paramref name="conf"/> as if it had loaded; it
    /// stays switched off, so it loads nothing itself.
    /// </summary>
    public ZunoManager AddBootstrap(ZunoConfigJson conf)
    {
        ZunoManager zuno = Sdk.AddComponent<ZunoManager>();
        zuno.enabled = false;
        zuno.AppConf = conf;
        return zuno;
    }

    /// <summary>Log lines of the rewarded buttons and the round-end policy, in order.</summary>
    public IEnumerable<string> ButtonLog => T.Log.Messages.Where(static m =>
        m.StartsWith("ZunoRvButton", StringComparison.Ordinal) || m.StartsWith("EndOfRoundPanel", StringComparison.Ordinal)
        || m.StartsWith("EndRoundPanel", StringComparison.Ordinal) || m.EndsWith("Ready", StringComparison.Ordinal) && m.Contains("Demo", StringComparison.Ordinal));

    /// <summary>Initialises mediation with a full configuration and waits until the first loads have answered.</summary>
    public void Start(ZunoConfigJson? conf = null)
    {
        Manager.InitMediation(conf ?? Config());
        T.Host.RunUntil(() => AdNetwork.IsInitialized, 200);
        T.Seconds(0.7);
    }

    public void Dispose() => T.Dispose();
}
