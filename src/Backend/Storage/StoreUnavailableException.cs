namespace Skyhaul.Backend.Storage;

/// <summary>
/// The store cannot take more events or answer a read now (a database server down, or too far behind): the request
/// is refused with 503 and a Retry-After, and nothing of it was kept.
/// </summary>
internal sealed class StoreUnavailableException(string message, int retryAfterSeconds) : Exception(message)
{
    public int RetryAfterSeconds { get; } = retryAfterSeconds;
}
