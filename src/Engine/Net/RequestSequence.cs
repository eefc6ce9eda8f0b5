namespace Skyhaul.Engine.Net;

/// <summary>
/// Sends requests one after another: each goes out once the one before it has finished (answered, failed or timed
/// out), so a server sees them in the order they were sent; several requests in flight at once may otherwise reach
/// it in any order. The waiting is done on the thread pool: the caller only starts a request and, as with any
/// request, takes its result on a later frame. Once the engine is quitting, what is still queued goes out at once.
/// </summary>
public sealed class RequestSequence
{
    private Task? _last;

    /// <summary>Sends <paramref name="request"/> after every request this sequence has sent before it.</summary>
    public WebRequest Send(WebRequest request)
    {
        Task? previous = _last is { IsCompleted: false } ? _last : null;
        request.SendAfter(previous);
        _last = request.Pending;
        return request;
    }
}
