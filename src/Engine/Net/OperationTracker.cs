using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Recording;

namespace Skyhaul.Engine.Net;

/// <summary>
/// Watches requests in flight and completes them on the main thread at the start of a frame. In deterministic mode
/// (headless) a request started in frame N is waited for and seen finished in frame N+1, so runs repeat exactly.
/// </summary>
internal sealed class OperationTracker(SessionRecorder? recorder, SessionReplay? replay)
{
    private readonly List<WebRequest> _inFlight = new();
    private readonly TaskCompletionSource _draining = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool Deterministic { get; set; }

    public void Track(WebRequest request) => _inFlight.Add(request);

    /// <summary>Done once the engine is quitting: requests queued behind others stop waiting and go out at once.</summary>
    public Task Draining => _draining.Task;

    public void CompleteDue(int currentFrame)
    {
        if (replay is not null)
        {
            replay.CompleteAnswers(EngineRuntime.Current, _inFlight);
            return;
        }

        for (int i = 0; i < _inFlight.Count; i++)
        {
            WebRequest r = _inFlight[i];
            bool wait = Deterministic && r.StartedFrame < currentFrame;
            if (r.TryComplete(wait))
            {
                _inFlight.RemoveAt(i);
                i--;
                recorder?.Answer(r);
            }
        }
    }

    /// <summary>
    /// Waits up to <paramref name="limit"/> for the requests still running, in every mode; used at exit so last events
    /// get out. Those still running then are given up.
    /// </summary>
    public void Drain(TimeSpan limit)
    {
        // The last events (a session's end) would otherwise wait behind a slow request until the bound is over.
        _draining.TrySetResult();
        if (replay is not null)
        {
            // Only what the recording saw finish while the session shut down; the rest it never saw either.
            replay.CompleteAnswers(EngineRuntime.Current, _inFlight);
            _inFlight.Clear();
            return;
        }
        Task[] tasks = _inFlight.Select(r => r.Pending).OfType<Task>().ToArray();
        if (tasks.Length > 0)
        {
            try
            {
                Task.WaitAll(tasks, limit);
            }
            catch (AggregateException)
            {
                // Failures are reported through each request.
            }
        }

        // Completing without waiting: the deterministic per-request wait would stretch the bound to each request's time-out.
        for (int i = 0; i < _inFlight.Count; i++)
        {
            WebRequest r = _inFlight[i];
            if (r.TryComplete(wait: false))
            {
                _inFlight.RemoveAt(i);
                i--;
                recorder?.Answer(r);
            }
            else
            {
                r.Abandon();
            }
        }
    }
}
