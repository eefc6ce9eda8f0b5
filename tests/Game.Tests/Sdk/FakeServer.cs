using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Net;
using System.Text;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Tests.Sdk;

/// <summary>A loopback HTTP server with scripted answers per path that records every request.</summary>
internal sealed class FakeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Reply>> _scripts = new();
    private readonly ConcurrentDictionary<string, Reply> _defaults = new();
    private readonly List<(Func<Received, bool> Matches, Reply Reply)> _matching = [];
    private readonly ConcurrentQueue<Received> _received = new();
    private readonly ConcurrentQueue<Received> _answered = new();
    private readonly Task _loop;

    public FakeServer()
    {
        Url = $"http://127.0.0.1:{FreePort()}";
        // HttpListener demands a trailing slash on a prefix; Url goes without it so that callers
        // can append paths that begin with one.
        _listener.Prefixes.Add(Url + "/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public string Url { get; }

    /// <summary>
    /// A snapshot: requests that arrive later are not in a list already taken.
    /// </summary>
    public IReadOnlyList<Received> Requests => _received.ToArray();

    /// <summary>Requests in the order they were answered, as a server that stores what it has handled would keep them.</summary>
    public IReadOnlyList<Received> Answered => _answered.ToArray();

    /// <summary>An address on which nothing listens.</summary>
    public static string UnreachableUrl() => $"http://127.0.0.1:{FreePort()}";

    /// <summary>The answer for every request to <paramref name="path"/> once its script is used up.</summary>
    public void Answer(string path, Reply reply) => _defaults[path] = reply;

    /// <summary>Answers the next requests to <paramref name="path"/> in this order.</summary>
    public void Script(string path, params Reply[] replies)
    {
        // A second call for the same path appends behind the replies not yet used.
        ConcurrentQueue<Reply> queue = _scripts.GetOrAdd(path, _ => new ConcurrentQueue<Reply>());
        foreach (Reply r in replies)
        {
            queue.Enqueue(r);
        }
    }

    public IReadOnlyList<Received> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToArray();

    public void Dispose()
    {
        // Stopping makes the pending GetContextAsync throw, which ends the loop, so it has to come
        // before the wait.
        _listener.Stop();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends by the listener's closing.
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which can be read only while the probe is
        // started.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Handle(context));
        }
    }

    /// <summary>
    /// Answers the first request that <paramref name="matches"/> with <paramref name="reply"/>, whenever it comes:
    /// for a reply meant for one request of several whose order of arrival is not fixed.
    /// </summary>
    public void ScriptFor(Func<Received, bool> matches, Reply reply)
    {
        lock (_matching)
        {
            _matching.Add((matches, reply));
        }
    }

    private Reply? TakeMatching(Received received)
    {
        lock (_matching)
        {
            int at = _matching.FindIndex(m => m.Matches(received));
            if (at < 0)
            {
                return null;
            }

            Reply reply = _matching[at].Reply;
            _matching.RemoveAt(at);
            return reply;
        }
    }

    private void Handle(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        string path = request.Url!.AbsolutePath;
        string body;
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
        {
            body = reader.ReadToEnd();
        }

        string rawQuery = request.Url.Query.Length > 0 ? request.Url.Query[1..] : "";
        var received = new Received(path, rawQuery, request.Headers["X-Api-Key"], body);
        _received.Enqueue(received);

        Reply reply = TakeMatching(received)
            ?? (_scripts.TryGetValue(path, out ConcurrentQueue<Reply>? queue) && queue.TryDequeue(out Reply? next)
                ? next
                : _defaults.GetValueOrDefault(path, Reply.Json("{}", 404)));
        reply.Gate?.Wait(TimeSpan.FromSeconds(10));
        _answered.Enqueue(received);
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = "application/json";
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away.
        }
    }

    /// <summary>An answer; with a gate it is held back until the gate is set.</summary>
    internal sealed record Reply(string Body, int Status = 200, ManualResetEventSlim? Gate = null)
    {
        public static Reply Json(string body, int status = 200) => new(body, status);
    }

    internal sealed record Received(string Path, string RawQuery, string? ApiKey, string Body)
    {
        /// <summary>The query's fields, decoded, in the order sent.</summary>
        public IReadOnlyList<KeyValuePair<string, string>> Fields =>
            RawQuery.Split('&').Select(pair =>
            {
                // Splitting at the first equals sign turns "a=b=c" into key "a" and value "b=c".
                // Decoding comes after both splits, so an encoded separator stays inside its
                // value. A pair without an equals sign makes the slice throw.
                int eq = pair.IndexOf('=');
                return KeyValuePair.Create(Uri.UnescapeDataString(pair[..eq]), Uri.UnescapeDataString(pair[(eq + 1)..]));
            }).ToArray();

        public string Field(string key) => Fields.First(f => f.Key == key).Value;
    }
}
