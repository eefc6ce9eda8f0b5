using System.Data.Common;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// After a start, works out in the background the last 90 days with data of every split of one value (each version, platform
/// and test group of the last 30 days with data, all of them first) that the store does not keep yet, one at a time,
/// so a publisher clicking through the split menus finds each one kept. A split never kept costs reading its days'
/// sessions once, seconds at millions of events; once kept it is read back in a fraction of that, here and in every
/// other instance. Splits of two or more values are worked out when first asked for.
/// </summary>
internal static class MetricsWarmUp
{
    /// <summary>The most splits worked out after one start; a game with more versions gets its other ones on first view.</summary>
    public const int MaxSplits = 24;

    /// <summary>Runs until every split is kept or <paramref name="ct"/> (the service stopping) ends it; never throws.</summary>
    public static Task RunAsync(MetricsQueries metrics, TimeProvider time, CancellationToken ct) => Task.Run(
        async () =>
        {
            try
            {
                var now = time.GetUtcNow();
                foreach (var splits in await metrics.SplitsOfOneValueAsync(now, MaxSplits, ct))
                {
                    if (!await metrics.IsKeptAsync(splits, now, ct))
                    {
                        await metrics.WarmAsync(splits, now, ct);
                    }
                }
            }
            catch (Exception e) when (e is DbException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping, or the store unreachable: a view worked out on request gives the same figures.
            }
        },
        CancellationToken.None);
}
