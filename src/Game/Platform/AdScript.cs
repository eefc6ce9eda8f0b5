namespace Skyhaul.Game.Platform;

/// <summary>
/// Outcomes queued by a test: each load and each full-screen show takes the next one of its kind; when a queue is
/// empty the network draws the outcome as usual.
/// </summary>
public sealed class AdScript
{
    private readonly Queue<bool> _loads = new();
    private readonly Queue<AdShowOutcome> _shows = new();

    /// <summary>The next loads fill (true) or fail with no fill (false), in this order.</summary>
    public AdScript Loads(params bool[] fills)
    {
        foreach (bool f in fills)
        {
            _loads.Enqueue(f);
        }

        return this;
    }

    /// <summary>The next full-screen shows end like this, in this order.</summary>
    public AdScript Shows(params AdShowOutcome[] outcomes)
    {
        foreach (AdShowOutcome o in outcomes)
        {
            _shows.Enqueue(o);
        }

        return this;
    }

    internal bool? NextLoad() => _loads.TryDequeue(out bool f) ? f : null;

    internal AdShowOutcome? NextShow() => _shows.TryDequeue(out AdShowOutcome o) ? o : null;

    public void Clear()
    {
        _loads.Clear();
        _shows.Clear();
    }
}
