using System.Net.Http.Json;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;

namespace Skyhaul.Game.Platform;

/// <summary>
/// One attribution client. Events are written to the log and, when an intake address is set, posted to it with the
/// key in a header, within the engine's HTTP time-out; the answer's body is never read. The post runs off the main
/// thread; its outcome is reported back on the main thread through <see cref="Outside.Call"/>.
/// </summary>
internal sealed class AttributionClient : IAttributionClient
{
    internal const string EventsPath = "/api/attribution/events";
    internal const string ApiKeyHeader = "X-Api-Key";
    internal const string AnswerChannel = "attribution";

    private static readonly HttpClient s_http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly string _apiKey;
    private readonly string _baseUrl;

    public AttributionClient(string apiKey, string baseUrl)
    {
        _apiKey = apiKey;
        _baseUrl = baseUrl.TrimEnd('/');
    }

    public void Connect() => Debug.Log("Attribution connected" + (_apiKey.Length == 0 ? " without an API key" : ""));

    public void SendEvent(string eventName)
    {
        Debug.Log("Attribution event " + eventName);
        if (_baseUrl.Length == 0)
        {
            return;
        }

        var body = new AttributionEventBody(eventName, SystemInfo.deviceUniqueIdentifier);
        TimeSpan timeout = EngineRuntime.Current.Options.HttpTimeout;
        // The client's first send builds its serializer and connection, which is no work for the frame loop. Its
        // outcome is an answer from outside: a recording keeps it, a replay hands it back without posting.
        Outside.Call(AnswerChannel, () => PostAsync(body, timeout), failure =>
        {
            if (failure.Length > 0)
            {
                Debug.LogError($"Attribution event {eventName} not delivered: {failure}");
            }
        });
    }

    /// <summary>Posts one event; the answer is empty when it was delivered, else why not.</summary>
    private async Task<string> PostAsync(AttributionEventBody body, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _baseUrl + EventsPath)
            {
                Content = JsonContent.Create(body),
            };
            if (_apiKey.Length > 0)
            {
                request.Headers.TryAddWithoutValidation(ApiKeyHeader, _apiKey);
            }

            // Only the status counts: a body that never ends must not be waited for or kept.
            using HttpResponseMessage response = await s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? "" : $"the intake answered {(int)response.StatusCode}";
        }
        catch (OperationCanceledException)
        {
            return $"no answer within {timeout.TotalSeconds:0.#} s";
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            return e.Message;
        }
    }
}
