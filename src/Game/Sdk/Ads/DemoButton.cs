using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The steps the two advert demo buttons share: finding their unit, and enabling themselves once it is ready.</summary>
internal static class DemoButton
{
    /// <summary>The SDK object and its unit of kind <typeparamref name="T"/>, which is that format's adapter.</summary>
    public static (GameObject? Sdk, T? Unit) FindUnit<T>()
        where T : ZunoAdBase
    {
        GameObject? sdk = GameObject.Find(BootScene.SdkObjectName);
        return (sdk, sdk?.GetComponent<T>());
    }

    public static void Enable(Button? button, string logLine)
    {
        Debug.Log(logLine);
        if (button is not null)
        {
            button.interactable = true;
        }
    }
}
