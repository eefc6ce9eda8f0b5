using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;

namespace Skyhaul.Engine.Net;

/// <summary>
/// An HTTP GET whose body arrives as text. Yield it from a routine to wait for it; its result is seen on the main
/// thread. No connection, a DNS failure, a time-out or an answer over <see cref="maxAnswerBytes"/> set
/// <see cref="isNetworkError"/>; an HTTP error status does not (its body is read like any other).
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    private Task<(long status, string body)>? _task;
    private CancellationTokenSource? _cts;
    private bool _replayed;

    private WebRequest(string url)
    {
        this.url = url;
        if (EngineRuntime.CurrentOrNull is { } runtime)
        {
            timeoutSeconds = (float)runtime.Options.HttpTimeout.TotalSeconds;
        }
    }

    public string url { get; }

    /// <summary>The body as text, once done; empty on a network error.</summary>
    public string text { get; private set; } = "";

    public long responseCode { get; private set; }

    public bool isNetworkError { get; private set; }

    /// <summary>What went wrong, or null.</summary>
    public string? error { get; private set; }

    /// <summary>Seconds before a request without an answer counts as a network failure; the engine's setting by default.</summary>
    public float timeoutSeconds { get; set; } = 10f;

    /// <summary>
    /// The most an answer may hold; a longer one (or one that never ends) fails with a logged error instead of filling
    /// the memory. Configuration, time and event answers are a few kilobytes.
    /// </summary>
    public long maxAnswerBytes { get; set; } = DefaultMaxAnswerBytes;

    public const long DefaultMaxAnswerBytes = 4 * 1024 * 1024;

    internal int StartedFrame { get; private set; }

    internal Task? Pending => _task;

    /// <summary>The request's number in its session (in order of sending), by which a recording keeps its answer.</summary>
    internal int Serial { get; private set; }

    /// <summary>A hash of the address, by which a replay tells that a request went where the recorded one did.</summary>
    internal uint UrlHash
    {
        get
        {
            uint h = 2166136261;
            foreach (char c in url)
            {
                h = (h ^ c) * 16777619;
            }

            return h;
        }
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>Sends the request; the result is delivered on a later frame.</summary>
    public WebRequest SendWebRequest() => SendAfter(null);

    /// <summary>
    /// Sends the request once <paramref name="previous"/> (another request's pending work) has finished in any way,
    /// or the engine is quitting; its time-out counts from then. The wait is the thread pool's, never the caller's.
    /// </summary>
    internal WebRequest SendAfter(Task? previous)
    {
        if (_task is not null || _replayed)
        {
            return this;
        }

        EngineRuntime runtime = EngineRuntime.Current;
        StartedFrame = runtime.Time.frameCount;
        Serial = runtime.NextRequestSerial++;
        if (runtime.Options.Replay is not null)
        {
            // A replay sends nothing: the recorded answer is handed over on its recorded frame.
            _replayed = true;
            runtime.Operations.Track(this);
            return this;
        }

        // Sending builds the request, and at times a connection, on the calling thread: kept off the frame loop.
        HttpClient http = runtime.Http;
        string target = url;
        long maxBytes = maxAnswerBytes;
        var timeout = TimeSpan.FromSeconds(timeoutSeconds);
        if (previous is null)
        {
            _cts = new CancellationTokenSource(timeout);
            CancellationToken ct = _cts.Token;
            _task = Task.Run(() => Fetch(http, target, maxBytes, ct));
        }
        else
        {
            _cts = new CancellationTokenSource();
            _task = FetchAfter(previous, runtime.Operations.Draining, http, target, maxBytes, _cts, timeout);
        }

        runtime.Operations.Track(this);
        return this;
    }

    private static async Task<(long status, string body)> FetchAfter(Task previous, Task draining, HttpClient http, string url, long maxBytes, CancellationTokenSource cts, TimeSpan timeout)
    {
        // On to the pool first: the caller is the frame loop.
        await Task.CompletedTask.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        // At quit the order gives way: a request still queued then goes out at once rather than not at all.
        await Task.WhenAny(previous, draining).ConfigureAwait(false);
        // Given up meanwhile (the engine is quitting): the source is disposed and this fails like a cancelled send.
        cts.CancelAfter(timeout);
        return await Fetch(http, url, maxBytes, cts.Token).ConfigureAwait(false);
    }

    private static async Task<(long status, string body)> Fetch(HttpClient http, string url, long maxBytes, CancellationToken ct)
    {
        using HttpResponseMessage response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            throw new AnswerTooLargeException(maxBytes);
        }

        var buffer = new MemoryStream();
        await using (Stream stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
        {
            byte[] chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    throw new AnswerTooLargeException(maxBytes);
                }

                buffer.Write(chunk, 0, n);
            }
        }

        // Decoded as the answer says (charset, byte-order mark), as when the client reads it whole.
        using var content = new ByteArrayContent(buffer.GetBuffer(), 0, (int)buffer.Length);
        content.Headers.ContentType = response.Content.Headers.ContentType;
        string body = await content.ReadAsStringAsync(ct).ConfigureAwait(false);
        return ((long)response.StatusCode, body);
    }

    /// <summary>Takes the finished task's result on the main thread; returns false while it is still running.</summary>
    internal bool TryComplete(bool wait)
    {
        if (_task is null || isDone)
        {
            return true;
        }

        if (!_task.IsCompleted)
        {
            if (!wait)
            {
                return false;
            }

            try
            {
                _task.Wait(TimeSpan.FromSeconds(timeoutSeconds + 1));
            }
            catch (AggregateException)
            {
                // The outcome is read below from the task itself.
            }

            if (!_task.IsCompleted)
            {
                return false;
            }
        }

        if (_task.IsCompletedSuccessfully)
        {
            (responseCode, text) = _task.Result;
        }
        else
        {
            isNetworkError = true;
            Exception? e = _task.Exception?.GetBaseException();
            error = _task.IsCanceled || e is TaskCanceledException or OperationCanceledException
                ? $"Request timed out after {timeoutSeconds:0.#} s"
                : e?.Message ?? "Request failed";
            if (e is AnswerTooLargeException)
            {
                // The query is left out: it may identify the user.
                Debug.LogError($"The answer from {url.Split('?')[0]} was refused: {error}");
            }
        }

        // The time-out's timer has nothing left to guard.
        Dispose();
        Finish();
        return true;
    }

    /// <summary>Completes the request with a recorded answer (a replay).</summary>
    internal void CompleteWith(long status, string body, bool networkError, string? failure)
    {
        responseCode = status;
        text = body;
        isNetworkError = networkError;
        error = failure;
        Dispose();
        Finish();
    }

    /// <summary>Stops waiting for an answer that will not be read (the engine is quitting).</summary>
    internal void Abandon()
    {
        _cts?.Cancel();
        Dispose();
    }

    public void Dispose()
    {
        _cts?.Dispose();
        _cts = null;
    }
}
