using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Engine.Scenes;

/// <summary>Something that finishes on a later frame; a routine can yield it to wait for it.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    /// <summary>Raised once, on the main thread, when the operation finishes; added late, it runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal void Finish()
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        foreach (Action<AsyncOperation> handler in handlers.GetInvocationList().Cast<Action<AsyncOperation>>())
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                // Raised inside the frame loop: one faulty listener must not stop the others or the frame.
                Debug.LogError($"A completion handler failed: {e}");
            }
        }
    }
}
