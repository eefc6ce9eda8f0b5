namespace Skyhaul.Backend.Storage;

/// <summary>
/// The events waiting for room in a full intake queue, let in first come, first served: each time the store frees
/// room the longest waiting go in, in the order they came, and a new event does not overtake them. Letting every
/// waiter race for the room instead, the ones that lost were overtaken again and again by the senders just let in
/// (on loopback their next event comes within a tenth of a millisecond), and waited hundreds of milliseconds while
/// the rest waited for one batch.
/// </summary>
internal sealed class IntakeRoom(Func<bool> hasRoom)
{
    private readonly Lock _lock = new();
    private readonly Queue<Waiter> _waiters = new();
    private int _count;

    /// <summary>Whether any event waits; a new one then queues behind it.</summary>
    public bool Waiting => Volatile.Read(ref _count) > 0;

    /// <summary>
    /// Queues an event that <paramref name="enter"/> takes in once there is room (at once when there is already); the
    /// waiter's task gives what <paramref name="enter"/> returned.
    /// </summary>
    public Waiter Join(Func<Task> enter)
    {
        var waiter = new Waiter(enter);
        lock (_lock)
        {
            _waiters.Enqueue(waiter);
            _count++;
        }

        // The room may have come between the sender's look and the queueing, with nobody left to let it in.
        Admit();
        return waiter;
    }

    /// <summary>Lets the waiting events in, oldest first, while there is room; called whenever room is freed.</summary>
    public void Admit()
    {
        if (!Waiting)
        {
            return;
        }

        lock (_lock)
        {
            while (_waiters.Count > 0 && hasRoom())
            {
                var waiter = _waiters.Dequeue();
                _count--;
                waiter.Enter();
            }
        }
    }

    /// <summary>One waiting event: let in, or given up on by its sender, whichever comes first.</summary>
    internal sealed class Waiter(Func<Task> enter) : TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        private const int Queued = 0, Entered = 1, Abandoned = 2;

        private int _state;

        /// <summary>Gives up the place; false when the event went in already (its task then tells how it went).</summary>
        public bool Abandon() => Interlocked.CompareExchange(ref _state, Abandoned, Queued) == Queued;

        internal void Enter()
        {
            if (Interlocked.CompareExchange(ref _state, Entered, Queued) != Queued)
            {
                return;
            }

            try
            {
                SetResult(enter());
            }
            catch (Exception e)
            {
                SetResult(System.Threading.Tasks.Task.FromException(e));
            }
        }
    }
}
