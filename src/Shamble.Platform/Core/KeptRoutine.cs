using System.Collections;

namespace Shamble.Platform.Core;

/// <summary>
/// A sequence written out step by step and kept by its owner, so that running it again, life after
/// life, makes no new iterator. A routine's own begin sets what it was given and calls
/// <see cref="Restart"/>; <see cref="MoveNext"/> runs the step <see cref="Step"/> is at and moves it on.
/// </summary>
public abstract class KeptRoutine : IEnumerator
{
    /// <summary>The step the routine is at: 0 when begun.</summary>
    protected int Step;

    /// <summary>What the routine waits on before its next step; null for the next frame.</summary>
    public object? Current { get; protected set; }

    /// <summary>Starts the routine over at its first step, waiting on nothing.</summary>
    protected void Restart()
    {
        Step = 0;
        Current = null;
    }

    public abstract bool MoveNext();

    public void Reset() => Restart();
}
