using System.Collections;

namespace Verdanto.Engine;

/// <summary>A running timed sequence: a C# iterator driven by the engine.</summary>
public sealed class Sequence
{
    internal readonly Component owner;
    internal readonly IEnumerator routine;
    internal WaitKind kind;
    internal double resumeAt;
    internal Func<bool>? until;
    internal Sequence? waitingOn;
    /// <summary>The sequence waiting for this one to end, resumed the moment it does.</summary>
    internal Sequence? waiter;
    internal int yieldFrame;
    internal bool stopped;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    /// <summary>Still waiting for a step.</summary>
    public bool IsRunning => !stopped;
}

enum WaitKind { NextFrame, Seconds, Realtime, EndOfFrame, Until, Sequence }
