namespace Skyhaul.Backend.Storage;

/// <summary>
/// An event the store or the journal could not keep, answered 500. The writer that met the failure has logged it
/// (once for a run of failures), so the request's own answer adds no line of its own.
/// </summary>
internal sealed class NotStoredException(string message, Exception inner) : Exception(message, inner)
{
    /// <summary>What the failure means for the sender: transient ones (a server down) are worth another try later.</summary>
    public static Exception For(Exception failure) =>
        failure is System.Data.Common.DbException { IsTransient: true }
            ? new StoreUnavailableException("the event store cannot be reached; the event was not kept, send it again later", 5)
            : new NotStoredException("the event could not be kept: the event store failed", failure);
}
