/*
 * Checks the timing of sequences, delayed calls by name and sequences that are started repeatedly.
 * A test starts an iterator on a component, runs frames of 0.1 s by default and compares the frame
 * numbers the iterator wrote at each resume. Starting runs the body at once up to its first yield,
 * so a list begins with the frame of the start, which is 0 when no frame has run. The expected
 * numbers follow from adding up waits, time scale and frame length. The allocation tests first run
 * some passes to warm up and then demand exactly zero bytes.
 */
using System.Collections;

namespace Verdanto.Engine.Tests;

public class SequenceTests : EngineTest
{
    /// <summary>Writes the frame number at every resume.</summary>
    static IEnumerator Steps(List<int> at, params object?[] waits)
    {
        // Written before the first wait, so n waits leave n + 1 entries in a sequence that runs to
        // its end.
        at.Add(Time.frameCount);
        foreach (var w in waits)
        {
            yield return w;
            at.Add(Time.frameCount);
        }
    }

    public static TheoryData<string, float, int> SecondWaits => new()
    {
        // name, seconds, frame of the resume at 0.1 s frames, starting between frames 0 and 1
        { "one second", 1f, 10 },
        { "half a second", 0.5f, 5 },
        { "less than a frame", 0.01f, 1 },
        { "zero", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(SecondWaits))]
    public void Waiting_seconds_resumes_in_the_first_frame_that_reaches_the_time(string _, float seconds, int frame)
    {
        var p = NewProbe("P");
        var at = new List<int>();
        p.StartSequence(Steps(at, Wait.Seconds(seconds)));
        // Two frames more than the longest wait needs, so a resume that came twice would show up
        // as well.
        Frames(12);
        Assert.Equal(new[] { 0, frame }, at);
    }

    [Fact]
    public void Waiting_seconds_uses_game_time_and_freezes_at_time_scale_zero()
    {
        var p = NewProbe("P");
        var at = new List<int>();
        var real = new List<int>();
        p.StartSequence(Steps(at, Wait.Seconds(0.5f)));
        p.StartSequence(Steps(real, Wait.Realtime(0.5f)));
        Frames(2);                      // 0.2 s of game time
        Time.timeScale = 0;
        Frames(10);                     // frozen
        Assert.Single(at);
        // The unscaled wait ends in frame 5, in the middle of the freeze, after 5 frames of 0.1 s.
        Assert.Equal(new[] { 0, 5 }, real); // unscaled time goes on
        // At half scale a frame brings 0.05 s, so the missing 0.3 s takes 6 frames. The resume
        // falls in frame 2 + 10 + 6 = 18.
        Time.timeScale = 0.5f;
        Frames(5);                      // 0.25 s more: 0.45 s in all
        Assert.Single(at);
        Frames(1);                      // 0.5 s
        Assert.Equal(new[] { 0, 18 }, at);
    }

    [Fact]
    public void Null_waits_for_the_next_frame_and_end_of_frame_for_this_frames_end()
    {
        var p = NewProbe("P");
        var order = new List<string>();
        // Mixes both waits to show where they resume: after null ahead of Draw in the next frame,
        // after EndOfFrame behind Draw. Asked for in the update phase of frame 2 it ends in frame
        // 2; asked for again at the end of that frame it has to wait for the end of frame 3.
        IEnumerator Seq()
        {
            order.Add($"start {Time.frameCount}");
            yield return null;
            order.Add($"next {Time.frameCount}");
            yield return Wait.EndOfFrame;
            order.Add($"end {Time.frameCount}");
            yield return Wait.EndOfFrame;
            order.Add($"end {Time.frameCount}");
            yield return null;
            order.Add($"next {Time.frameCount}");
        }
        bool started = false;
        // Starts the sequence from inside an update, once, so its first part runs in frame 1 ahead
        // of that frame's Draw.
        p.onUpdate = () => { if (!started) { started = true; p.StartSequence(Seq()); } };
        engine.Draw = () => order.Add($"draw {Time.frameCount}");
        Frames(4);
        Assert.Equal(new[]
        {
            "start 1", "draw 1",
            "next 2", "draw 2", "end 2",
            "draw 3", "end 3",
            "next 4", "draw 4",
        }, order);
    }

    [Fact]
    public void Wait_until_checks_once_a_frame_and_resumes_when_the_condition_holds()
    {
        var p = NewProbe("P");
        int checks = 0;
        bool open = false;
        var at = new List<int>();
        p.StartSequence(Steps(at, Wait.Until(() => { checks++; return open; })));
        Frames(3);
        // Three frames, three checks: the start itself does not test the condition.
        Assert.Equal(3, checks);
        open = true;
        Frames(2);
        Assert.Equal(new[] { 0, 4 }, at);
        // The check in frame 4 succeeds and is the last; the condition is not called again in
        // frame 5.
        Assert.Equal(4, checks);
    }

    [Fact]
    public void Several_sequences_wait_at_once_each_for_its_own_wait()
    {
        var p = NewProbe("P");
        var a = new List<int>(); var b = new List<int>(); var c = new List<int>();
        p.StartSequence(Steps(a, Wait.Seconds(0.3f), Wait.Seconds(0.3f)));
        p.StartSequence(Steps(b, null, null, Wait.Seconds(0.5f)));
        var other = NewProbe("Q");
        other.StartSequence(Steps(c, Wait.Seconds(0.2f), null));
        Assert.Equal(3, engine.RunningSequences);
        Frames(8);
        // A wait counts from the resume before it. In the second list two nulls lead to frame 2
        // and 0.5 s more to frame 7; in the third, 0.2 s leads to frame 2 and the null to frame 3.
        Assert.Equal(new[] { 0, 3, 6 }, a);
        Assert.Equal(new[] { 0, 1, 2, 7 }, b);
        Assert.Equal(new[] { 0, 2, 3 }, c);
        Assert.Equal(0, engine.RunningSequences);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_waiting_for_another_resumes_in_the_frame_the_other_ends(bool startedLater)
    {
        var p = NewProbe("P");
        var inner = new List<int>();
        var outer = new List<int>();
        // Waits for the inner sequence in one of two ways: by yielding its iterator directly, or
        // by yielding the handle of one started a frame later. In the second case the inner one
        // joined after the outer, and the outer must still go on in the very frame the inner ends,
        // frame 4, not a frame later.
        IEnumerator Outer()
        {
            outer.Add(Time.frameCount);
            if (startedLater)
            {
                yield return null; // the inner sequence is started after this one is already running
                outer.Add(Time.frameCount);
                yield return p.StartSequence(Steps(inner, Wait.Seconds(0.3f)));
            }
            else yield return Steps(inner, Wait.Seconds(0.3f));
            outer.Add(Time.frameCount);
        }
        p.StartSequence(Outer());
        Frames(6);
        int begun = startedLater ? 1 : 0;
        Assert.Equal(new[] { begun, begun + 3 }, inner);
        Assert.Equal(startedLater ? new[] { 0, 1, 4 } : new[] { 0, 3 }, outer);
    }

    /// <summary>
    /// Name, way of stopping and expected resumes. The stop comes after frame 2, so entries end at
    /// 2 where it works at once.
    /// </summary>
    public static TheoryData<string, Action<Probe>, int[]> Stoppers => new()
    {
        { "object deactivated", p => p.gameObject.SetActive(false), new[] { 0, 1, 2 } },
        { "parent deactivated", p => p.transform.parent!.gameObject.SetActive(false), new[] { 0, 1, 2 } },
        { "stopped by hand", p => p.StopAllSequences(), new[] { 0, 1, 2 } },
        // Destruction takes effect at the end of the frame it was asked in.
        { "object destroyed", p => EngineObject.Destroy(p.gameObject), new[] { 0, 1, 2, 3 } },
        { "component destroyed", p => EngineObject.Destroy(p), new[] { 0, 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_sequence_stops_for_good_when_its_object_goes(string _, Action<Probe> stop, int[] resumes)
    {
        var parent = new GameObject("Parent");
        var p = NewProbe("P", parent.transform);
        var at = new List<int>();
        // Five waits would carry an undisturbed sequence to frame 5, so a shorter list shows that
        // the stop ended it.
        var seq = p.StartSequence(Steps(at, null, null, null, null, null));
        Frames(2);
        stop(p);
        Frames(1);
        // Switches everything back on to show that a stopped sequence does not take up again. The
        // check on the next line leaves out the cases where the probe was destroyed and equals
        // null.
        parent.SetActive(true);
        if (p != null) p.gameObject.SetActive(true);
        Frames(3);
        Assert.Equal(resumes, at);
        Assert.False(seq.IsRunning);
        Assert.Equal(0, engine.RunningSequences);
    }

    [Fact]
    public void A_sequence_keeps_running_while_only_its_component_is_disabled()
    {
        var p = NewProbe("P");
        var at = new List<int>();
        p.StartSequence(Steps(at, null, null));
        // Disabling the component leaves its object active, and the sequence depends on the object
        // here.
        p.enabled = false;
        Frames(2);
        Assert.Equal(new[] { 0, 1, 2 }, at);
    }

    [Fact]
    public void StopSequence_stops_only_that_sequence()
    {
        var p = NewProbe("P");
        var a = new List<int>(); var b = new List<int>();
        var sa = p.StartSequence(Steps(a, null, null, null));
        p.StartSequence(Steps(b, null, null, null));
        Frames(1);
        // Frame 1 has already run, so the first list keeps 0 and 1 while the other sequence of the
        // same component runs to its end.
        p.StopSequence(sa);
        Frames(3);
        Assert.Equal(new[] { 0, 1 }, a);
        Assert.Equal(new[] { 0, 1, 2, 3 }, b);
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing_and_warns()
    {
        var p = NewProbe("P");
        p.gameObject.SetActive(false);
        var at = new List<int>();
        // A null passed alone would be taken for the params array itself, so the array with one
        // null wait is written out. The body does not run even up to its first yield, and the
        // handle that comes back reports that it is not running.
        var seq = p.StartSequence(Steps(at, new object?[] { null }));
        Frames(2);
        Assert.Empty(at);
        Assert.False(seq.IsRunning);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("inactive"));
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_stopped_without_stopping_the_frame()
    {
        var p = NewProbe("P");
        // Throws at its first resume, in frame 1. The sequence started after it and the updates of
        // the probe must go on in that frame and the following ones.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var at = new List<int>();
        p.StartSequence(Bad());
        p.StartSequence(Steps(at, null, null));
        Frames(3);
        Assert.Equal(new[] { 0, 1, 2 }, at);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Equal(3, p.updates);
    }
}

public class InvokeTests : EngineTest
{
    sealed class Ads : Component
    {
        public readonly List<int> loads = new();
        /// <summary>
        /// Private and reached by its name alone. Renaming it means changing the strings in the
        /// tests as well, since the compiler sees no link between them.
        /// </summary>
        void LoadInterstitial() => loads.Add(Time.frameCount);
        public void Other() { }
    }

    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(0f, 1)]
    [InlineData(1.05f, 11)]
    public void Invoke_calls_the_method_by_name_once_after_the_delay(float delay, int frame)
    {
        var ads = new GameObject("Ads").AddComponent<Ads>();
        ads.Invoke("LoadInterstitial", delay);
        Assert.True(ads.IsInvoking("LoadInterstitial"));
        Frames(15);
        // The call falls in the first frame that reaches the delay: 1.05 s is not reached at 1.0
        // but at 1.1 s, frame 11. A delay of 0 still waits for frame 1.
        Assert.Equal(new[] { frame }, ads.loads);
        Assert.False(ads.IsInvoking("LoadInterstitial"));
    }

    [Fact]
    public void Invoke_waits_in_game_time()
    {
        var ads = new GameObject("Ads").AddComponent<Ads>();
        ads.Invoke("LoadInterstitial", 0.3f);
        Time.timeScale = 0;
        Frames(10);
        Assert.Empty(ads.loads);
        Time.timeScale = 1;
        Frames(3);
        // Ten frozen frames and three of 0.1 s: frame 13.
        Assert.Equal(new[] { 13 }, ads.loads);
    }

    [Fact]
    public void CancelInvoke_by_name_or_all_and_destruction_prevent_the_call()
    {
        var a = new GameObject("A").AddComponent<Ads>();
        var b = new GameObject("B").AddComponent<Ads>();
        var c = new GameObject("C").AddComponent<Ads>();
        a.Invoke("LoadInterstitial", 0.2f);
        a.Invoke("Other", 0.2f);
        a.CancelInvoke("LoadInterstitial");
        // Cancelling by name leaves the other pending call of the same component alone.
        Assert.True(a.IsInvoking("Other"));
        b.Invoke("LoadInterstitial", 0.2f);
        b.CancelInvoke();
        c.Invoke("LoadInterstitial", 0.2f);
        // The object goes at the end of frame 1, ahead of frame 2, in which its call would have
        // been due.
        EngineObject.Destroy(c.gameObject);
        Frames(5);
        Assert.Empty(a.loads);
        Assert.Empty(b.loads);
        Assert.Empty(c.loads);
    }

    [Fact]
    public void Invoking_a_missing_method_logs_an_error()
    {
        var a = new GameObject("A").AddComponent<Ads>();
        a.Invoke("NoSuchMethod", 0.1f);
        Frames(2);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchMethod"));
        // A call that cannot be made is dropped after the error and does not stay pending.
        Assert.False(a.IsInvoking("NoSuchMethod"));
    }
}

/// <summary>A sequence started again and again reuses its routine and its record.</summary>
public class RepeatingSequenceTests : EngineTest
{
    /// <summary>
    /// A component without callbacks, so it adds no work or allocations of its own to the frames
    /// being measured.
    /// </summary>
    sealed class Quiet : Component { }

    /// <summary>Each pass: a mark, two frames, a mark; then rest until the next start.</summary>
    static IEnumerator Pass(List<string> marks, Func<int> made)
    {
        // Taken when the routine runs its first step. The number in front of a mark therefore
        // tells which routine wrote it, and a repeated number shows a routine being reused.
        int id = made();
        while (true)
        {
            marks.Add($"{id}:begin@{Time.frameCount}");
            yield return null;
            yield return null;
            marks.Add($"{id}:end@{Time.frameCount}");
            // Parks the routine here instead of ending it. The next start goes round the loop and
            // begins at the top.
            yield return Wait.NextStart;
        }
    }

    readonly List<string> marks = new();
    readonly Quiet owner;
    /// <summary>
    /// Counts the routines made so far; Pass raises it through the function it is given.
    /// </summary>
    int routines;

    public RepeatingSequenceTests() => owner = new GameObject("Bowl").AddComponent<Quiet>();
    /// <summary>
    /// The factory is called when a new routine is needed, not at each start.
    /// </summary>
    RepeatingSequence NewRepeating() => new(owner, () => Pass(marks, () => ++routines));

    [Fact]
    public void Each_start_runs_one_pass_from_the_top_with_the_same_routine()
    {
        var shake = NewRepeating();
        shake.Start();
        Assert.True(shake.IsRunning);
        Frames(3);
        // The routine still exists, parked at NextStart, but a parked routine does not count as
        // running.
        Assert.False(shake.IsRunning);
        shake.Start();
        Frames(3);
        Assert.Equal(new[] { "1:begin@0", "1:end@2", "1:begin@3", "1:end@5" }, marks);
        Assert.Equal(1, routines);
    }

    [Fact]
    public void A_start_during_a_pass_runs_another_alongside_and_a_pass_cut_short_is_not_resumed()
    {
        var shake = NewRepeating();
        shake.Start();
        Frames(1);
        // The first routine is in the middle of its pass, so this start cannot use it and a second
        // one is made.
        shake.Start(); // as a second fresh sequence would: both run
        Frames(3);
        Assert.Equal(new[] { "1:begin@0", "2:begin@1", "1:end@2", "2:end@3" }, marks);

        marks.Clear();
        shake.Start();
        Frames(1);
        owner.gameObject.SetActive(false); // cuts the pass short
        owner.gameObject.SetActive(true);
        Frames(2);
        Assert.False(shake.IsRunning);
        shake.Start(); // begins at the top with a new routine, not where the cut one stood
        Frames(3);
        // Routine 1 was free again and began in frame 4. After the cut neither it nor the parked
        // routine 2 is taken up; a third one begins in frame 7 and ends two frames later.
        Assert.Equal(new[] { "1:begin@4", "3:begin@7", "3:end@9" }, marks);
    }

    [Fact]
    public void Starting_it_again_allocates_nothing()
    {
        var shake = new RepeatingSequence(owner, Quietly);
        // Warm-up: the routine gets made, and whatever is set up on first use is out of the way
        // before measuring begins.
        for (int i = 0; i < 3; i++)
        {
            shake.Start();
            Frames(3);
        }
        // Counts what this thread allocates, so tests running on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            shake.Start();
            Frames(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_sequence_waits_for_a_pass_it_started_and_goes_on_the_frame_the_pass_ends()
    {
        var shake = NewRepeating();
        IEnumerator Caller()
        {
            for (int round = 0; round < 2; round++)
            {
                // The caller goes on in the frame the pass ends and starts the next round in that
                // same frame, which is why 1:end@2, caller@2 and 1:begin@2 stand together. The
                // routine has parked by then, so the second round reuses it.
                yield return shake.Start();
                marks.Add($"caller@{Time.frameCount}");
            }
        }
        owner.StartSequence(Caller());
        Frames(8);
        Assert.Equal(new[] { "1:begin@0", "1:end@2", "caller@2", "1:begin@2", "1:end@4", "caller@4" }, marks);
        Assert.Equal(1, routines);
    }

    [Fact]
    public void Waiting_for_its_passes_allocates_nothing()
    {
        var shake = new RepeatingSequence(owner, Quietly);
        IEnumerator Caller()
        {
            while (true) yield return shake.Start();
        }
        owner.StartSequence(Caller());
        // Warm-up again. The caller starts a new pass whenever one ends, so the 100 measured
        // frames contain many restarts.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(shake.IsRunning);
    }

    /// <summary>
    /// Leaves no marks, because building their strings would allocate. Its waits are part of what
    /// is measured, the one with seconds included. A pass takes two frames: one for the null and
    /// one for the 0.1 s.
    /// </summary>
    static IEnumerator Quietly()
    {
        while (true)
        {
            yield return null;
            yield return Wait.Seconds(0.1f);
            yield return Wait.NextStart;
        }
    }
}

public class EndlessRepeatingSequenceTests : EngineTest
{
    sealed class Quiet : Component { }

    /// <summary>
    /// Has no resting point, so a pass does not end by itself. The count lives in the routine,
    /// which makes a continued routine (4 after 3) easy to tell from a new one (1 again).
    /// </summary>
    static IEnumerator Pulse(List<int> beats)
    {
        int n = 0;
        while (true)
        {
            beats.Add(++n);
            yield return null;
        }
    }

    [Fact]
    public void An_endless_loop_stopped_and_started_again_goes_on_where_it_stood()
    {
        var beats = new List<int>();
        var owner = new GameObject("Knife").AddComponent<Quiet>();
        var pulse = new RepeatingSequence(owner, () => Pulse(beats), goesOnWhereStopped: true);
        pulse.Start();
        // The start wrote 1 and these frames write 2 and 3. The two frames after the stop write
        // nothing, the second start writes 4 at once and the last frame 5.
        Frames(2);
        pulse.Stop();
        Frames(2);
        pulse.Start(); // at once, as a new start does, and counting on from where it stood
        Frames(1);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, beats);
    }
}

public class RepeatingSequenceFromInsideTests : EngineTest
{
    sealed class Quiet : Component { }

    [Fact]
    public void A_pass_that_starts_its_own_sequence_again_gets_a_second_run_beside_it()
    {
        var owner = new GameObject("Bottle").AddComponent<Quiet>();
        var steps = new List<string>();
        // Declared ahead of the routine, which has to reach the sequence that runs it.
        RepeatingSequence? pour = null;
        int made = 0;
        IEnumerator Pass()
        {
            int id = ++made;
            while (true)
            {
                steps.Add($"{id}:go");
                // True just for the first step of the first routine; without this limit each new
                // routine would start another inside itself. The start runs the second routine up
                // to its first yield right here, so 2:go is written before the first routine
                // reaches its own yield.
                if (id == 1 && steps.Count == 1) { pour!.Stop(); pour.Start(); } // goes home and out again
                yield return null;
                steps.Add($"{id}:done");
                yield return Wait.NextStart;
            }
        }
        pour = new RepeatingSequence(owner, Pass);
        pour.Start();
        Frames(3);
        // The first pass was stopped from inside; the start beside it ran a routine of its own.
        Assert.Equal(new[] { "1:go", "2:go", "2:done" }, steps);
        Assert.False(pour.IsRunning);
    }
}
