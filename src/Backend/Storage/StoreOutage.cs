namespace Skyhaul.Backend.Storage;

/// <summary>
/// Whether the store is refusing batches at the moment, so an outage is logged once when it starts and once when it
/// ends rather than once a batch, and so new events can be refused at once while it lasts.
/// </summary>
internal sealed class StoreOutage(TimeProvider clock)
{
    private readonly Lock _lock = new();
    private DateTimeOffset _since;
    private long _failures;
    private string? _reason;

    /// <summary>Why the last batch failed, while the store is failing; null once a batch goes through.</summary>
    public string? Reason => Volatile.Read(ref _reason);

    /// <summary>Records a failed batch; true for the first of an outage, the one to log.</summary>
    public bool Failed(Exception e)
    {
        lock (_lock)
        {
            _failures++;
            var first = _reason is null;
            if (first)
            {
                _since = clock.GetUtcNow();
            }

            Volatile.Write(ref _reason, e.Message);
            return first;
        }
    }

    /// <summary>Records a batch that went through; the outage it ends (its length and failed tries), if one was on.</summary>
    public (TimeSpan Length, long Failures)? Succeeded()
    {
        if (Volatile.Read(ref _reason) is null)
        {
            return null;
        }

        lock (_lock)
        {
            if (_reason is null)
            {
                return null;
            }

            var ended = (clock.GetUtcNow() - _since, _failures);
            _failures = 0;
            Volatile.Write(ref _reason, null);
            return ended;
        }
    }
}
