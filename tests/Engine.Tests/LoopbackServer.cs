/*
 * Serves canned HTTP answers over raw sockets. The constructor opens the listener and starts Serve
 * in the background, which accepts connections in turn, reads a request up to the blank line after
 * its headers, then replies, stays silent or hands the stream to StreamForever. Accepted clients
 * go into a list whose lock is shared by the accept loop, the connection count and Dispose.
 * Disposal cancels the token that both loops wait on.
 */
using System.Net.Sockets;
using System.Net;
using System.Text;

namespace Skyhaul.Engine.Tests;

/// <summary>
/// A one-purpose HTTP server on a loopback port: answers every request with one fixed response, or never, or with a
/// body without a length that never ends.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; Url reads
    /// the chosen one back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = new();

    public LoopbackServer(int status, string body, TimeSpan delay = default, bool silent = false, bool endless = false)
    {
        // Listening starts on the caller's thread, before the task, so Url has its real port as
        // soon as the constructor returns.
        _listener.Start();
        _ = Task.Run(() => Serve(status, body, delay, silent, endless));
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/path?q=1";

    /// <summary>Connections accepted so far.</summary>
    public int Connections
    {
        get
        {
            lock (_clients)
            {
                return _clients.Count;
            }
        }
    }

    /// <summary>A URL on a loopback port that nothing listens on.</summary>
    public static string ClosedPortUrl()
    {
        // Binding and releasing a port gives a number that was free a moment ago.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task Serve(int status, string body, TimeSpan delay, bool silent, bool endless)
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients)
                {
                    _clients.Add(client);
                }

                // The connection stays open and unread in the list, so its client waits until it
                // gives up or Dispose closes it.
                if (silent)
                {
                    continue;
                }

                NetworkStream stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[1024];
                // The blank line may arrive split over two reads, so the whole text so far is
                // searched, not just the latest piece.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                await Task.Delay(delay, _stop.Token);
                if (endless)
                {
                    // Not awaited, so the loop can accept further connections while this one
                    // streams.
                    _ = StreamForever(stream);
                    continue;
                }

                byte[] content = Encoding.UTF8.GetBytes(body);
                // The length counts UTF-8 bytes, not characters: a body of "é" announces 2.
                string head = $"HTTP/1.1 {status} Status\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(content, _stop.Token);
                client.Close();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
            // Stopped.
        }
    }

    private async Task StreamForever(NetworkStream stream)
    {
        byte[] chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        try
        {
            // With no length announced, the body lasts until the connection closes, and the JSON
            // string opened here is never ended.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"a\": \""), _stop.Token);
            while (true)
            {
                await stream.WriteAsync(chunk, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The client hung up.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (TcpClient c in _clients)
            {
                c.Dispose();
            }
        }
    }
}
