using System.Collections;

namespace Verdanto.Engine;

/// <summary>A running timed sequence: a C# iterator driven by the engine.</summary>
public sealed class Sequence
{
    internal readonly Component owner;
    internal IEnumerator routine;
    internal WaitKind kind;
    internal double resumeAt;
    internal Func<bool>? until;
    internal Sequence? waitingOn;
    /// <summary>The sequence waiting for this one to end, resumed the moment it does.</summary>
    internal Sequence? waiter;
    internal int yieldFrame;
    internal bool stopped;
    /// <summary>The run ended at <see cref="Wait.NextStart"/>: its routine stands ready for another run.</summary>
    internal bool atRest;
    /// <summary>In the runner's list (it leaves at the next compaction after it stops).</summary>
    internal bool listed;
    /// <summary>Its routine is taking a step now: a start from inside that step must not reuse it.</summary>
    internal bool stepping;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    /// <summary>Still waiting for a step.</summary>
    public bool IsRunning => !stopped;
}

/// <summary>
/// A sequence a component starts again and again without making anything new each time: the routine
/// is a loop whose every pass ends with <c>yield return Wait.NextStart</c>, and each start runs one pass.
/// A start while passes are running runs another alongside, as a fresh sequence would (the routine
/// is made again for it, once). A pass cut short (stopped, its object deactivated) leaves its routine
/// behind, and the next start makes a new one. A copied object does not share it: the copy's field
/// is left empty, to be made for the copy on its first start.
/// </summary>
public sealed class RepeatingSequence : ICopiedWithTemplate
{
    object? ICopiedWithTemplate.CopyForTemplate() => null;

    readonly Component owner;
    readonly Func<IEnumerator> make;
    readonly bool goesOnWhereStopped;
    readonly List<Sequence> runs = new(2);

    /// <summary>
    /// Makes the routine for the first start now, so that start makes nothing either. With
    /// <paramref name="goesOnWhereStopped"/> (an endless loop, such as a steady pulse), a stopped pass
    /// keeps its routine and the next start goes on from where it stood.
    /// </summary>
    public RepeatingSequence(Component owner, Func<IEnumerator> make, bool goesOnWhereStopped = false)
    {
        this.owner = owner;
        this.make = make;
        this.goesOnWhereStopped = goesOnWhereStopped;
        runs.Add(new Sequence(owner, make()) { stopped = true, atRest = true });
    }

    /// <summary>Whether a pass is under way.</summary>
    public bool IsRunning
    {
        get
        {
            for (int i = 0; i < runs.Count; i++) if (!runs[i].stopped) return true;
            return false;
        }
    }

    /// <summary>Starts a pass (at once, as a new sequence starts); a sequence can wait for the pass by yielding what this returns.</summary>
    public Sequence Start()
    {
        var runner = World.Current.Sequences;
        for (int i = 0; i < runs.Count; i++)
        {
            var s = runs[i];
            if (!s.stopped || s.stepping) continue;
            if (!s.atRest && !goesOnWhereStopped) s.routine = make();
            runner.Restart(s);
            return s;
        }
        var fresh = runner.Start(owner, make());
        runs.Add(fresh);
        return fresh;
    }

    /// <summary>Stops every pass under way.</summary>
    public void Stop()
    {
        for (int i = 0; i < runs.Count; i++) runs[i].stopped = true;
    }
}

enum WaitKind { NextFrame, Seconds, Realtime, EndOfFrame, Until, Sequence }
