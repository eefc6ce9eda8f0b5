using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Skyhaul.Backend.Hosting;

/// <summary>
/// Makes room for new connections when the service nears its connection limit by closing the oldest ones that have
/// not yet sent a byte: a flood of idle sockets could otherwise hold every place until they time out, and every
/// real client would be turned away meanwhile. A connection that sends nothing within the idle time-out is closed
/// too. Once a connection has sent its first bytes it is the server's as usual.
/// </summary>
internal sealed class IdleConnectionShedding(int shedAbove, TimeSpan idleTimeout, ILogger logger)
{
    private static readonly TimeSpan s_reportEvery = TimeSpan.FromMinutes(1);

    private readonly Lock _lock = new();
    // Oldest first; each waits for its connection's first bytes.
    private readonly LinkedList<CancellationTokenSource> _silent = new();
    private int _open;
    private long _shedSinceReport;
    private long _lastReport = -(long)s_reportEvery.TotalMilliseconds;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var open = Interlocked.Increment(ref _open);
        try
        {
            if (open > shedAbove)
            {
                ShedOldestSilent(open);
            }

            if (await FirstBytesAsync(connection))
            {
                await next(connection);
            }
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    };

    // True once the connection has sent something, left unread for the server; false when it closed, timed out or
    // was shed first.
    private async Task<bool> FirstBytesAsync(ConnectionContext connection)
    {
        // The server asks for the close when it stops: a silent connection must not hold its stop up.
        var stopping = connection.Features.Get<IConnectionLifetimeNotificationFeature>()?.ConnectionClosedRequested ?? CancellationToken.None;
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(connection.ConnectionClosed, stopping);
        wait.CancelAfter(idleTimeout);
        LinkedListNode<CancellationTokenSource> node;
        lock (_lock)
        {
            node = _silent.AddLast(wait);
        }

        try
        {
            var input = connection.Transport.Input;
            var read = await input.ReadAsync(wait.Token);
            input.AdvanceTo(read.Buffer.Start);
            return !read.Buffer.IsEmpty;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        finally
        {
            lock (_lock)
            {
                if (node.List is not null)
                {
                    _silent.Remove(node);
                }
            }
        }
    }

    private void ShedOldestSilent(int open)
    {
        CancellationTokenSource? oldest;
        lock (_lock)
        {
            oldest = _silent.First?.Value;
            if (oldest is not null)
            {
                _silent.RemoveFirst();
            }
        }

        if (oldest is null)
        {
            return;
        }

        try
        {
            oldest.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // It spoke or closed just now.
        }

        var shed = Interlocked.Increment(ref _shedSinceReport);
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastReport);
        if (now - last >= s_reportEvery.TotalMilliseconds && Interlocked.CompareExchange(ref _lastReport, now, last) == last)
        {
            Interlocked.Add(ref _shedSinceReport, -shed);
            logger.LogWarning(
                "{Open} connections open, over {Limit}: {Count} that had sent nothing were closed to make room for new ones",
                open, shedAbove, shed);
        }
    }
}
