using System.Collections;

namespace Skyhaul.Engine.Core;

/// <summary>Handle of a running resumable routine; stop it with <see cref="Behaviour.StopCoroutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    internal object? Waiting { get; set; }

    internal float Elapsed { get; set; }

    internal int ResumeNotBeforeFrame { get; set; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isFinished { get; internal set; }
}
