using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Json;
using Skyhaul.Engine.Net;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// Fetches the remote configuration and the server time side by side, delivers the configuration with the time in
/// it once both have finished, and then keeps the time in that record current every 20 seconds.
/// </summary>
public sealed class ZunoConfigManager : Behaviour
{
    internal const string TimePath = "/api/timezone/Etc/UTC";
    internal const float RefreshSeconds = 20f;
    private const int Delivered = 10000;

    /// <summary>Address of the configuration document.</summary>
    public string JsonConfUrl = "";

    private ZunoConfigJson? _appConf;
    private int _counter;
    private Action<ZunoConfigJson?>? _loadedCallback;
    private long _unixTime;

    /// <summary>Why the last configuration fetch gave no record; null when it gave one or has not finished.</summary>
    public string? ConfigProblem { get; private set; }

    /// <summary>Initial fetches finished so far; 10000 once the configuration has been delivered.</summary>
    internal int FetchesFinished => _counter;

    /// <summary>Starts both fetches and the refresh loop; <paramref name="callback"/> is called once, on a later frame.</summary>
    public void LoadConfig(Action<ZunoConfigJson?> callback)
    {
        _loadedCallback = callback;
        StartCoroutine(LoadConfigAsync(LoadMultiple));
        StartCoroutine(LoadServerUTCAsync(LoadMultiple));
        StartCoroutine(UpdateGameEpoch());
    }

    /// <summary>Fetches and reads the configuration, then calls <paramref name="done"/> whatever happened.</summary>
    public IEnumerator LoadConfigAsync(Action done)
    {
        WebRequest request = WebRequest.Get(JsonConfUrl);
        try
        {
            yield return request.SendWebRequest();
            if (request.isNetworkError)
            {
                Debug.LogError("Network error for remote config");
                ConfigProblem = SkyhaulGame.Settings.PublisherStartProblem is { } startProblem
                    ? "the local publisher service did not start (" + startProblem + ")"
                    : "the configuration service could not be reached (" + request.error + ")";
            }
            else if (request.responseCode is < 200 or > 299)
            {
                // An error answer is the service's reason, not a configuration to be read.
                string refusal = ServiceRefusal(request.responseCode, request.text);
                Debug.LogError("Error parsing conf json " + refusal);
                ConfigProblem = refusal;
            }
            else if (ZunoConfigReader.TryRead(request.text, out ZunoConfigJson? conf, out string? error))
            {
                _appConf = conf;
                ConfigProblem = null;
            }
            else
            {
                Debug.LogError("Error parsing conf json " + error);
                ConfigProblem = "the configuration could not be read (" + error + ")";
            }

            done();
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Fetches the server time into the last-known time (−1 on failure), then calls <paramref name="done"/>.</summary>
    public IEnumerator LoadServerUTCAsync(Action done)
    {
        WebRequest request = WebRequest.Get(SkyhaulGame.Settings.TimeServiceBaseUrl + TimePath);
        try
        {
            yield return request.SendWebRequest();
            if (request.isNetworkError)
            {
                _unixTime = -1;
                Debug.LogError("Network error for worldtimeapi");
            }
            else if (JsonUtility.TryFromJson(request.text, out UtcTimeJson? time, out string? error))
            {
                _unixTime = time!.unixtime;
            }
            else
            {
                Debug.LogError("Error parsing conf json " + error);
                _unixTime = -1;
            }

            done();
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>One step of the refresh loop: wait, fetch the time, and go round again.</summary>
    public IEnumerator UpdateGameEpoch()
    {
        yield return new WaitForSeconds(RefreshSeconds);
        yield return LoadServerUTCAsync(OnEpochRefreshed);
    }

    /// <summary>The join of the two initial fetches: the second one to finish delivers.</summary>
    public void LoadMultiple()
    {
        int finishedBefore = _counter++;
        if (finishedBefore != 1 || _loadedCallback is null)
        {
            return;
        }

        if (_appConf is not null)
        {
            _appConf.ServerEpochUTC = _unixTime;
        }

        Action<ZunoConfigJson?> callback = _loadedCallback;
        _loadedCallback = null;
        _counter = Delivered;
        callback(_appConf);
    }

    /// <summary>
    /// Reads a configuration and a time answer and keeps nothing: the first reading of each kind of document costs
    /// tens of milliseconds of compiling, which a host can pay on another thread before the boot screen asks.
    /// </summary>
    public static void WarmUpReading(string configText, string timeText)
    {
        _ = ZunoConfigReader.TryRead(configText, out _, out _);
        _ = JsonUtility.TryFromJson(timeText, out UtcTimeJson? _, out _);
    }

    private static string ServiceRefusal(long status, string body)
    {
        string refusal = "the configuration service answered HTTP " + status;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && document.RootElement.TryGetProperty("error", out System.Text.Json.JsonElement error)
                && error.ValueKind == System.Text.Json.JsonValueKind.String)
            {
                return refusal + ": " + error.GetString();
            }
        }
        catch (System.Text.Json.JsonException)
        {
            // A body that is not the service's error record adds nothing.
        }

        return refusal;
    }

    private void OnEpochRefreshed()
    {
        // A failed fetch leaves the last good time in place.
        if (_unixTime > 0 && _appConf is not null)
        {
            _appConf.ServerEpochUTC = _unixTime;
        }

        StartCoroutine(UpdateGameEpoch());
    }
}
