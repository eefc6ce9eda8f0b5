using Skyhaul.Engine.Core;
using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// The bridge to the install-attribution SDK: connects with the application's key at start and after every return
/// from the background, and forwards named events.
/// </summary>
public sealed class TenjinManager : Behaviour
{
    /// <summary>Secret: the attribution API key. Never logged or shown.</summary>
    public string APIKEY = "";

    private IAttributionClient? _instance;

    protected override void Start() => TenjinConnect();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            TenjinConnect();
        }
    }

    /// <summary>Obtains the client for the key and connects it.</summary>
    public void TenjinConnect()
    {
        _instance = AttributionSdk.GetInstance(APIKEY);
        _instance.Connect();
    }

    /// <summary>Sends a named event, connecting first if that has not happened yet.</summary>
    public void SendEvent(string eventName)
    {
        if (_instance is null)
        {
            TenjinConnect();
        }

        _instance!.SendEvent(eventName);
    }
}
