using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Skyhaul.Backend.Tests;

/// <summary>Sends a request written byte for byte, for framing that an HTTP client would refuse to produce.</summary>
internal static class RawHttp
{
    /// <summary>Writes <paramref name="request"/> to the service and returns the status code of its answer.</summary>
    public static async Task<int> SendAsync(string baseUrl, string request)
    {
        var address = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(address.Host, address.Port);
        var stream = client.GetStream();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        }
        catch (IOException)
        {
            // The service may answer and close before it has read everything; the answer is still there to read.
        }

        var answer = new StringBuilder();
        var buffer = new byte[4096];
        while (!answer.ToString().Contains("\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, timeout.Token);
            if (read == 0)
            {
                break;
            }

            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // "HTTP/1.1 400 Bad Request"
        var statusLine = answer.ToString().Split("\r\n")[0];
        return int.Parse(statusLine.Split(' ')[1], CultureInfo.InvariantCulture);
    }
}
