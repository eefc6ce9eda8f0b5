namespace Skyhaul.Backend.Storage;

/// <summary>Answers the requests of a batch once its write is done (or failed).</summary>
internal static class BatchAnswers
{
    private const int PerHandOff = 16;

    /// <summary>
    /// Completes each request's task in groups, each group on a pool thread of its own taken from the shared queue:
    /// one hand-off per group rather than per request, spread over the pool, and the writer goes on to the next
    /// batch. The tasks run their continuations synchronously, so completing one writes its request's answer right
    /// there.
    /// </summary>
    public static void Send<T>(List<T> batch, Exception? failure)
        where T : TaskCompletionSource
    {
        for (var start = 0; start < batch.Count; start += PerHandOff)
        {
            ThreadPool.UnsafeQueueUserWorkItem(
                static group =>
                {
                    var end = Math.Min(group.Start + PerHandOff, group.Batch.Count);
                    for (var i = group.Start; i < end; i++)
                    {
                        if (group.Failure is null)
                        {
                            group.Batch[i].TrySetResult();
                        }
                        else
                        {
                            group.Batch[i].TrySetException(group.Failure);
                        }
                    }
                },
                (Batch: batch, Start: start, Failure: failure),
                preferLocal: false);
        }
    }
}
