using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Art;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// The boot scene (build index 0): the SDK object, the game manager, and a screen that says what start-up waits for.
/// </summary>
public static class BootScene
{
    /// <summary>Name by which other scenes find the SDK object.</summary>
    public const string SdkObjectName = "ZunoManager";

    public static void Build(Scene scene)
    {
        GameArt.Build();
        GameSettings settings = SkyhaulGame.Settings;

        var sdk = new GameObject(SdkObjectName);
        sdk.AddComponent<ZunoManager>();
        sdk.AddComponent<ZunoAdManager>();
        sdk.AddComponent<ZunoConfigManager>().JsonConfUrl = settings.JsonConfUrl;
        sdk.AddComponent<TenjinManager>().APIKEY = settings.AttributionApiKey;
        sdk.AddComponent<ZunoEventApi>();
        sdk.AddComponent<ZunoCrashReporter>().report = settings.CrashReport;

        PersistentObjects.Create();
        new GameObject("LoadManager").AddComponent<LoadManager>();

        BootScreen.Build();
    }
}
