using System.Net.Sockets;
using System.Net;
using System.Text;

namespace Skyhaul.Desktop;

/// <summary>
/// Compiles the HTTP client's code on a worker at process start: one request to a listener of our own on loopback,
/// answered at once. The local service's first answer waits for both sides' code, and this side's is ready sooner.
/// </summary>
public static class HttpClientWarmUp
{
    private static readonly byte[] s_answer = Encoding.ASCII.GetBytes(
        "HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}");

    public static async Task RunAsync()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            listener.Start();
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            using var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            Task<string> get = client.GetStringAsync($"http://127.0.0.1:{port}/", giveUp.Token);
            // A request that never comes (a proxy in the way, say) must not keep the listener waiting.
            using (TcpClient peer = await listener.AcceptTcpClientAsync(giveUp.Token))
            {
                NetworkStream stream = peer.GetStream();
                var request = new byte[4096];
                _ = await stream.ReadAsync(request, giveUp.Token);
                await stream.WriteAsync(s_answer, giveUp.Token);
            }

            _ = await get;
        }
        catch (Exception e) when (e is SocketException or IOException or HttpRequestException or OperationCanceledException)
        {
            // Only a head start.
        }
    }
}
