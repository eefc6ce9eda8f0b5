using System.Collections;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;

namespace Skyhaul.Engine.Core;

/// <summary>
/// Runs resumable routines. A routine runs at once up to its first yield, then resumes after the frames' updates:
/// <c>null</c> waits one frame, <see cref="WaitForSeconds"/> game time, <see cref="WaitForSecondsRealtime"/> unscaled time,
/// an <see cref="AsyncOperation"/> its completion, a <see cref="Routine"/> or nested enumerator its end.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _running = new();

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // Awake runs before the component counts as enabled, yet a routine may start there.
        if (!owner.isActiveAndEnabled && (owner.IsDestroyed || !owner.enabled || !owner.gameObject.activeInHierarchy))
        {
            Debug.LogWarning($"Routine not started: {owner} is inactive.");
            routine.isFinished = true;
            return routine;
        }

        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.isFinished)
        {
            return;
        }

        routine.isFinished = true;
        if (routine.Waiting is Routine nested)
        {
            Stop(nested);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                Stop(_running[i]);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; called once a frame after the updates.</summary>
    public void ResumeDue(bool suspended)
    {
        int frame = _runtime.Time.frameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _running[i];
            if (r.isFinished || r.ResumeNotBeforeFrame > frame || (suspended && !r.Owner.runsWhileSuspended))
            {
                continue;
            }

            if (!r.Owner.isActiveAndEnabled)
            {
                // Started in an Awake that then switched its owner off.
                r.isFinished = true;
                continue;
            }

            if (IsWaitOver(r))
            {
                Advance(r);
            }
        }

        _running.RemoveAll(static r => r.isFinished);
    }

    /// <summary>
    /// Seconds after the start of the frame just run at which the next frame would see a timed wait over; infinity
    /// when no routine waits on time that is running.
    /// </summary>
    public double SecondsUntilTimedWaitOver(bool suspended)
    {
        float scale = _runtime.Time.timeScale;
        double soonest = double.PositiveInfinity;
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.isFinished || (suspended && !r.Owner.runsWhileSuspended))
            {
                continue;
            }

            double left = r.Waiting switch
            {
                // Game time stands still while suspended or at a time scale of 0.
                WaitForSeconds w when !suspended && scale > 0 => (w.seconds - r.Elapsed) / scale,
                WaitForSecondsRealtime w => w.seconds - r.Elapsed,
                _ => double.PositiveInfinity,
            };
            soonest = Math.Min(soonest, Math.Max(0, left));
        }

        return soonest;
    }

    private bool IsWaitOver(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds w:
                r.Elapsed += _runtime.Time.deltaTime;
                return r.Elapsed >= w.seconds - 1e-5f;
            case WaitForSecondsRealtime w:
                r.Elapsed += _runtime.Time.unscaledDeltaTime;
                return r.Elapsed >= w.seconds - 1e-5f;
            case AsyncOperation op:
                return op.isDone;
            case Routine nested:
                return nested.isFinished;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.Elapsed = 0;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Debug.LogError($"Routine of {r.Owner} failed: {e}");
            r.isFinished = true;
            return;
        }

        if (!more || r.isFinished)
        {
            r.isFinished = true;
            return;
        }

        object? yielded = r.Body.Current;
        if (yielded is IEnumerator nestedBody)
        {
            yielded = Start(r.Owner, nestedBody);
        }

        r.Waiting = yielded;
        // Whatever the wait, it is first looked at on the next frame.
        r.ResumeNotBeforeFrame = _runtime.Time.frameCount + 1;
    }
}
