using System.Collections;

namespace Spokes.Platform;

/// <summary>The handle of a running routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal int WaitFrame;

    /// <summary>True once the routine finished, was stopped or its object went away.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.Routines.Remove(this);
    }

    internal void Finish() => Stop();
}
