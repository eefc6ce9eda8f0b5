using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Net;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// The one analytics sender: each event becomes one HTTP GET, fire and forget, delivered in the order sent (each
/// request goes out once the one before it has finished, on the thread pool).
/// </summary>
public sealed class ZunoEventApi : Behaviour
{
    private static ZunoEventApi? _instance;

    // One event at a time on its way: requests in flight side by side reach the server in any order, and events of
    // one frame carry the same millisecond, so the order sent could not be told afterwards.
    private readonly RequestSequence _sequence = new();

    static ZunoEventApi() => EngineRuntime.RegisterStaticReset(static () => _instance = null);

    /// <summary>The registered sender; the first one created keeps the place for the whole run.</summary>
    public static ZunoEventApi? Instance => _instance;

    protected override void Awake() => InitSingletonInstance();

    /// <summary>Serialises the event now and starts its request in this same frame.</summary>
    public void SendEvent(ZunoEvent zunoEvent)
    {
        // Read now, so the product name, version and advertising identifier are those at the time of sending.
        string query = zunoEvent.ToGetQueryString();
        StartCoroutine(ApiReqHandler.SendEventRequest(query, _sequence));
    }

    /// <summary>
    /// Makes the event and sends it through the registered sender; with none registered, logs the loss under
    /// <paramref name="caller"/>'s name.
    /// </summary>
    internal static void Send(string caller, string eventName, float value, string comment)
    {
        if (_instance is null)
        {
            Debug.LogError($"{caller}: no analytics sender is registered; {eventName} is lost.");
            return;
        }

        _instance.SendEvent(new ZunoEvent(eventName, value, comment));
    }

    private void InitSingletonInstance()
    {
        if (_instance is not null && _instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        _instance = this;
    }
}
