/*
 * Steps iterator routines frame by frame and calls methods by name after a delay. Start and
 * Restart take a routine's next step at once; Advance turns the value it yields into a wait on the
 * Sequence, and RunFrame or RunEndOfFrame steps it again once that wait is met. Stopping and
 * cancelling only set flags, so the lists can be walked while a step or a called method stops
 * others; flagged entries leave in Compact, at the end of RunFrame.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Verdanto.Engine;

/// <summary>Drives timed sequences and delayed calls by name.</summary>
sealed class SequenceRunner
{
    readonly List<Sequence> running = new();
    readonly List<DelayedCall> calls = new();
    /// <summary>
    /// Shared by all runners and keyed by the owner's runtime type. A failed lookup is kept as
    /// null, so a wrong name costs the search only once.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    sealed class DelayedCall
    {
        public Component owner = null!;
        public string name = "";
        public MethodInfo method = null!;
        public double due;
        public bool cancelled, realtime;
    }

    /// <summary>
    /// Counts stopped sequences too until the next compaction; delayed calls are left out.
    /// </summary>
    public int Count => running.Count;

    /// <summary>
    /// The first step runs before the sequence is listed, so a routine that ends in it never enters
    /// the list. An inactive or destroyed owner yields a sequence already stopped, not null.
    /// </summary>
    public Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner, routine);
        if (owner.destroyed || !owner.owner.activeInHierarchyFlag)
        {
            Log.Warning($"Sequence couldn't be started because the object '{owner.owner.name}' is inactive");
            s.stopped = true;
            return s;
        }
        Advance(s);
        if (!s.stopped) { running.Add(s); s.listed = true; }
        return s;
    }

    /// <summary>Runs a finished sequence again with its (new or rested) routine, as <see cref="Start"/> would.</summary>
    public void Restart(Sequence s)
    {
        s.stopped = false;
        s.atRest = false;
        s.kind = WaitKind.NextFrame;
        s.resumeAt = 0;
        s.until = null;
        s.waitingOn = null;
        s.waiter = null;
        s.yieldFrame = 0;
        if (s.owner.destroyed || !s.owner.owner.activeInHierarchyFlag)
        {
            Log.Warning($"Sequence couldn't be started because the object '{s.owner.owner.name}' is inactive");
            s.stopped = true;
            return;
        }
        Advance(s);
        // A sequence stopped and restarted between compactions still has its place in the list;
        // adding it again would give it two.
        if (!s.stopped && !s.listed) { running.Add(s); s.listed = true; }
    }

    public void Stop(Sequence? s)
    {
        if (s is not null) s.stopped = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in running) if (ReferenceEquals(s.owner, owner)) s.stopped = true;
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var s in running) if (ReferenceEquals(s.owner.owner, go)) s.stopped = true;
        foreach (var c in calls) if (ReferenceEquals(c.owner.owner, go)) c.cancelled = true;
    }

    public void Invoke(Component owner, string name, float delay, bool realtime = false)
    {
        var key = (owner.GetType(), name);
        if (!methods.TryGetValue(key, out var m))
        {
            m = FindMethod(owner.GetType(), name);
            methods[key] = m;
        }
        if (m is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        double now = realtime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
        // A negative delay counts as zero. The due time belongs to the clock chosen above, so
        // RunFrame must compare it with that same clock.
        calls.Add(new DelayedCall { owner = owner, name = name, method = m, due = now + Math.Max(0, delay), realtime = realtime });
    }

    /// <summary>
    /// Goes up one type at a time because reflection on a derived type does not return a base
    /// type's private methods. The most derived parameterless match wins.
    /// </summary>
    static MethodInfo? FindMethod(Type t, string name)
    {
        for (var k = t; k is not null; k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    public void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in calls)
            if (ReferenceEquals(c.owner, owner) && (name is null || c.name == name)) c.cancelled = true;
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (var c in calls)
            if (!c.cancelled && ReferenceEquals(c.owner, owner) && c.name == name) return true;
        return false;
    }

    /// <summary>
    /// Resumes the sequences waiting for seconds, the next frame or a condition, and due delayed calls.
    /// While the game is suspended only the sequences of components that run then go on; delayed calls
    /// on game time wait with the frozen clock, those on real time come when due.
    /// </summary>
    public void RunFrame(bool suspended)
    {
        // Sequences started during this pass are added past this count and wait for a later one.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            // One that yielded in frame 10 is passed over until frame 11, even if this pass comes
            // later in frame 10.
            if (s.stopped || s.yieldFrame >= Time.frameCount) continue;
            if (suspended && !s.owner.RunsWhileSuspended) continue;
            bool ready = s.kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => Time.timeAsDouble + 1e-6 >= s.resumeAt,
                WaitKind.Realtime => Time.unscaledTimeAsDouble + 1e-6 >= s.resumeAt,
                WaitKind.Until => SafeCheck(s),
                WaitKind.Sequence => s.waitingOn is null || s.waitingOn.stopped,
                _ => false,
            };
            if (ready)
            {
                Advance(s);
                ResumeWaiters(s);
            }
        }

        // Read after the sequences have stepped, so a zero-delay call one of them just made comes
        // in this pass; a call added by a called method waits for the next.
        int m = calls.Count;
        for (int i = 0; i < m; i++)
        {
            var c = calls[i];
            if (c.cancelled || (c.realtime ? Time.unscaledTimeAsDouble : Time.timeAsDouble) + 1e-6 < c.due) continue;
            // Marked before the call, so a method that schedules itself again adds a fresh entry
            // and this one still leaves.
            c.cancelled = true;
            if (c.owner.destroyed) continue;
            try { c.method.Invoke(c.owner, null); }
            catch (TargetInvocationException e) { Log.Error($"{c.owner.GetType().Name}.{c.name}: {e.InnerException?.Message}"); }
        }
        Compact();
    }

    /// <summary>Resumes the sequences waiting for the end of the frame.</summary>
    public void RunEndOfFrame(bool suspended)
    {
        // The yield frame is not checked here, so a wait begun earlier in this frame ends in the
        // same frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (!s.stopped && s.kind == WaitKind.EndOfFrame && (!suspended || s.owner.RunsWhileSuspended))
            {
                Advance(s);
                ResumeWaiters(s);
            }
        }
    }

    /// <summary>A sequence that has just ended lets the one waiting for it go on in the same frame.</summary>
    void ResumeWaiters(Sequence s)
    {
        // If A waits for B and B for C, the end of C steps B, and if that ends B, A is stepped
        // too.
        while (s.stopped && s.waiter is { } w)
        {
            s.waiter = null;
            // The waiter may have been stopped or be waiting for something else by now.
            if (w.stopped || w.kind != WaitKind.Sequence || !ReferenceEquals(w.waitingOn, s)) return;
            Advance(w);
            s = w;
        }
    }

    /// <summary>
    /// A condition that throws ends its sequence without another step.
    /// </summary>
    bool SafeCheck(Sequence s)
    {
        try { return s.until!(); }
        catch (Exception e)
        {
            Log.Error($"Sequence on '{s.owner.owner.name}' stopped: {e.Message}");
            s.stopped = true;
            return false;
        }
    }

    void Advance(Sequence s)
    {
        if (s.owner.destroyed) { s.stopped = true; return; }
        bool more;
        s.stepping = true;
        try { more = s.routine.MoveNext(); }
        catch (Exception e)
        {
            s.stepping = false;
            Log.Error($"Sequence on '{s.owner.owner.name}' stopped: {e}");
            s.stopped = true;
            return;
        }
        s.stepping = false;
        // A step may stop its own sequence; what it yielded is then ignored.
        if (!more || s.stopped) { s.stopped = true; return; }
        s.yieldFrame = Time.frameCount;
        s.waitingOn = null;
        s.until = null;
        switch (s.routine.Current)
        {
            case null: s.kind = WaitKind.NextFrame; break;
            case WaitSeconds w: s.kind = WaitKind.Seconds; s.resumeAt = Time.timeAsDouble + w.seconds; break;
            case WaitRealtimeSeconds w: s.kind = WaitKind.Realtime; s.resumeAt = Time.unscaledTimeAsDouble + w.seconds; break;
            case WaitEndOfFrame: s.kind = WaitKind.EndOfFrame; s.yieldFrame = -1; break;
            // Counts as ended, so waiters go on, while the rest flag lets RepeatingSequence reuse
            // the routine.
            case WaitNextStart: s.stopped = true; s.atRest = true; break;
            case WaitUntil w: s.kind = WaitKind.Until; s.until = w.condition; break;
            // There is room for one waiter, and a later one replaces it. The one replaced still
            // goes on, because RunFrame also checks whether the awaited sequence has stopped.
            case Sequence other: s.kind = WaitKind.Sequence; s.waitingOn = other; other.waiter = s; break;
            // The nested routine has its own entry under the same owner, so stopping only the
            // outer sequence leaves it running. If it ends in its first step, the outer one goes
            // on in a later frame.
            case IEnumerator nested: s.kind = WaitKind.Sequence; s.waitingOn = Start(s.owner, nested); s.waitingOn.waiter = s; break;
            default: s.kind = WaitKind.NextFrame; break;
        }
    }

    void Compact()
    {
        // Moves the kept entries forward in their order: A, stopped B, C becomes A, C.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.stopped) s.listed = false;
            else running[kept++] = s;
        }
        running.RemoveRange(kept, running.Count - kept);
        calls.RemoveAll(static c => c.cancelled);
    }

    public void Clear()
    {
        running.Clear();
        calls.Clear();
    }
}
