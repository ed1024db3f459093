/*
 * Steps the engine frame by frame and compares tweened values, handle states and callback counts
 * with figures worked out by hand. xUnit builds a new instance of the class for each test, so the
 * owner probe is not shared between tests. A test starts its tweens, advances time with Frames or
 * engine.Step, and then reads locals that the tween callbacks have written. Where Frames gets no
 * step, the expected values rest on 0.1 s a frame, so a 1 s tween takes ten. Changing that default
 * would shift nearly all the numbers here.
 */
using System.Numerics;

namespace Verdanto.Engine.Tests;

public class TweenTests : EngineTest
{
    readonly Probe owner;

    public TweenTests() { owner = NewProbe("Owner"); }

    /// <summary>
    /// Each row gives the frame step, the duration and the frame in which the tween must end. With
    /// steps of 0.25 s and a duration of 0.6 s, two frames reach 0.5 s and the third reaches 0.75
    /// s, so the answer is 3. In rows such as ten steps of 0.1f the float sum meets the duration
    /// only within rounding, and the end must still fall on that frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 10)]
    [InlineData(1f / 60, 0.5f, 30)]
    [InlineData(1f / 60, 1f, 60)]
    [InlineData(1f / 30, 0.3f, 9)]
    [InlineData(0.25f, 0.6f, 3)]  // ends in the first frame at or past its duration
    public void A_tween_ends_with_its_callback_in_the_frame_its_duration_is_reached(float dt, float duration, int frames)
    {
        int completions = 0;
        float value = -1;
        var tw = Tweens.Value(owner, 0, 10, duration, v => value = v).OnComplete(() => completions++);
        // Stops one frame short, so the checks before and after the next step pin the end to
        // exactly one frame.
        Frames(frames - 1, dt);
        Assert.True(tw.IsActive);
        Assert.True(value < 10);
        Assert.Equal(0, completions);
        Frames(1, dt);
        // The last value must be exactly 10, not the overshoot that 0.75 s of a 0.6 s tween would
        // give.
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.True(tw.IsComplete);
        // Extra frames after the end show that the callback is not repeated and that the finished
        // tween no longer counts as active.
        Frames(5, dt);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The link of 0.12 s is no whole number of frames at these rates. At 30 fps it lasts 3.6
    /// frames, so the ends fall on frames 4, 8, 11, 15 and 18. If each link dropped the time left
    /// over from the one before, they would drift to 4, 8, 12, 16 and 20.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_chain_of_tweens_keeps_its_period_the_next_link_starting_in_the_frame_the_last_ended(int fps)
    {
        const float link = 0.12f;
        const int links = 20;
        float dt = 1f / fps;
        var ended = new List<int>();
        // Declared outside the loop because Next captures it: the callback runs inside engine.Step
        // and records the frame being stepped.
        int frame = 0;
        void Next()
        {
            ended.Add(frame);
            if (ended.Count < links) Tweens.Value(owner, 0, 1, link, _ => { }).OnComplete(Next);
        }
        Tweens.Value(owner, 0, 1, link, _ => { }).OnComplete(Next);
        // Twenty links need 2.4 s. The limit of four seconds' worth of frames ends the loop if the
        // chain stalls, and the count check then fails.
        for (frame = 1; frame < fps * 4 && ended.Count < links; frame++) engine.Step(dt);
        Assert.Equal(links, ended.Count);
        // The k-th link ends in the first frame at or past k links' worth of time: no frame lost per link.
        for (int k = 1; k <= links; k++)
            Assert.Equal((int)Math.Ceiling(k * link / dt - 1e-3), ended[k - 1]);
    }

    [Fact]
    public void A_tween_follows_game_time_from_the_moment_it_is_made()
    {
        // Made in an Update: this frame shows the start, each later frame the time since.
        var values = new List<float>();
        owner.onUpdate = () =>
        {
            if (Time.frameCount == 2) Tweens.LocalMoveY(owner.transform, 10, 1f);
        };
        // Draw samples the position once per frame after the updates, so the list holds what each
        // frame would show.
        engine.Draw = () => values.Add(owner.transform.localPosition.Y);
        Frames(13);
        // The tween is made in frame 2, which still shows 0. Frame 3 shows 1, frame 12 reaches 10
        // and frame 13 stays there.
        Assert.Equal(new[] { 0f, 0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 10f }, values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_wait_and_a_tween_of_the_same_length_end_in_the_same_frame()
    {
        int tweenEnd = -1, waitEnd = -1;
        System.Collections.IEnumerator Seq()
        {
            Tweens.Scale(owner.transform, 2, 0.5f).OnComplete(() => tweenEnd = Time.frameCount);
            yield return Wait.Seconds(0.5f);
            waitEnd = Time.frameCount;
        }
        // Both start in frame 3 and last five frames of 0.1 s, hence the expected frame 8.
        owner.onUpdate = () => { if (Time.frameCount == 3) owner.StartSequence(Seq()); };
        Frames(12);
        Assert.Equal(8, waitEnd);
        Assert.Equal(waitEnd, tweenEnd);
    }

    [Fact]
    public void Linear_unless_an_ease_is_asked()
    {
        float plain = 0, eased = 0;
        Tweens.Value(owner, 0, 1, 1f, v => plain = v);
        Tweens.Value(owner, 0, 1, 1f, v => eased = v).SetEase(Ease.OutQuad);
        Frames(5);
        Assert.Equal(0.5f, plain, 4);
        // OutQuad at half time gives 1 - (1 - 0.5)² = 0.75, against 0.5 for the linear tween.
        Assert.Equal(0.75f, eased, 4);
    }

    [Fact]
    public void The_delay_holds_the_start_and_the_start_value_is_taken_when_it_ends()
    {
        var t = owner.transform;
        Tweens.LocalMove(t, new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        // Three of the five delay frames have passed, so the object must not have moved yet.
        Frames(3);
        Assert.Equal(Vector3.Zero, t.localPosition);
        t.localPosition = new Vector3(5, 0, 0);   // moved by someone else during the delay
        Frames(2);                                 // delay over: starts from 5
        Assert.Equal(5f, t.localPosition.X, 3);
        Frames(5);
        // Halfway from 5 to 10 is 7.5. A start value taken when the tween was made would give 5
        // here.
        Assert.Equal(7.5f, t.localPosition.X, 3);
        Frames(5);
        Assert.Equal(10f, t.localPosition.X, 3);
    }

    /// <summary>
    /// A frame landing on the seam between two loops shows the start of the next one: Restart reads
    /// 0 at 0.5 s, and only the final loop rests on 1. Yoyo shows 1 at that seam, since its second
    /// leg starts there. A count of -1 never ends.
    /// </summary>
    public static TheoryData<string, int, LoopType, float[]> Loops => new()
    {
        // values after each 0.25 s frame of a 0..1 tween of 0.5 s
        { "restart twice", 2, LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f, 1f, 1f } },
        { "yoyo once each way", 2, LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0f, 0f } },
        { "yoyo three legs", 3, LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f } },
        { "endless yoyo", -1, LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_repeat_or_go_back_and_forth(string _, int loops, LoopType type, float[] expected)
    {
        float v = -1;
        int completions = 0;
        Tweens.Value(owner, 0, 1, 0.5f, x => v = x).SetLoops(loops, type).OnComplete(() => completions++);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++) { Frames(1, 0.25f); seen.Add(MathF.Round(v, 3)); }
        Assert.Equal(expected, seen);
        // Five more seconds are ten further legs, enough to show that the endless row does not
        // complete and the others complete just once.
        Frames(20, 0.25f);
        Assert.Equal(loops < 0 ? 0 : 1, completions);
    }

    [Fact]
    public void Kill_cancels_without_the_callback_and_Kill_complete_ends_with_it()
    {
        var a = NewProbe("A");
        var b = NewProbe("B");
        int aDone = 0, bDone = 0;
        Tweens.LocalMoveY(a.transform, 10, 1f).OnComplete(() => aDone++);
        Tweens.LocalMoveY(b.transform, 10, 1f).OnComplete(() => bDone++);
        Frames(3);
        // Kill returns how many tweens it stopped. It finds them by transform here and by game
        // object on the next line, though both tweens were started on a transform.
        Assert.Equal(1, Tweens.Kill(a.transform));
        Assert.Equal(1, Tweens.Kill(b.gameObject, complete: true));
        Assert.False(Tweens.IsTweening(a.transform));
        Frames(10);
        Assert.Equal(0, aDone);
        // The killed tween leaves its target where three frames took it, while the completed one
        // jumps to its end value.
        Assert.Equal(3f, a.transform.localPosition.Y, 3);
        Assert.Equal(1, bDone);
        Assert.Equal(10f, b.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Tweens_freeze_at_time_scale_zero()
    {
        float v = 0;
        Tweens.Value(owner, 0, 1, 1f, x => v = x);
        Frames(3);
        Time.timeScale = 0;
        Frames(20);
        Assert.Equal(0.3f, v, 4);
        Time.timeScale = 1;
        Frames(7);
        Assert.Equal(1f, v, 4);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_quietly()
    {
        int done = 0;
        Tweens.Scale(owner.transform, 3, 1f).OnComplete(() => done++);
        Frames(2);
        EngineObject.Destroy(owner.gameObject);
        // Twenty frames go well past the tween's 1 s, so a callback that was merely late would be
        // caught too.
        Frames(20);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_tween()
    {
        var t = owner.transform;
        Tweens.LocalMoveY(t, 1, 0.2f).OnComplete(() => Tweens.LocalMoveY(t, 0, 0.2f));
        // Two frames finish the first move. Its callback starts the way back, which must be
        // halfway one frame later with no idle frame between.
        Frames(2);
        Assert.Equal(1f, t.localPosition.Y, 4);
        Frames(1);
        Assert.Equal(0.5f, t.localPosition.Y, 4);
        Frames(1);
        Assert.Equal(0f, t.localPosition.Y, 4);
    }

    [Fact]
    public void Spin_turns_past_a_full_turn_and_fade_changes_only_alpha()
    {
        var canvas = UiKit.Canvas();
        var image = UiKit.Box(canvas.transform, "I", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        image.color = new Color(1, 0, 0, 1);
        Tweens.Spin(owner.transform, Vector3.UnitY, 720, 1f);
        Tweens.Fade(image, 0, 1f);
        Frames(5);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.color);
        Assert.Equal(0f, owner.transform.localEulerAngles.Y, 2); // 360 deg: round again
        Frames(1);
        // Six frames turn 432 degrees, which reads as 72.
        Assert.Equal(72f, owner.transform.localEulerAngles.Y, 2);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_finished_stays_finished_and_leaves_the_next_tween_alone()
    {
        var a = NewProbe("A");
        var b = NewProbe("B");
        var c = NewProbe("C");
        var done = Tweens.LocalMoveY(a.transform, 1, 0.1f);
        var killed = Tweens.LocalMoveY(c.transform, 1, 1f);
        // Ended without completing, so this handle must go on reporting IsComplete as false,
        // unlike the one that runs out.
        killed.Kill();
        Frames(10);
        Assert.True(done.IsComplete);
        Assert.False(killed.IsComplete);

        // The next tweens reuse what the finished ones ran on; the old handles must not reach them.
        int bDone = 0;
        var next = Tweens.LocalMoveY(b.transform, 2, 0.1f).OnComplete(() => bDone++);
        var other = Tweens.LocalMoveY(c.transform, 2, 0.1f);
        // Calls through the stale handles that would show if they got through: a kill, a forced
        // completion, a long delay and endless loops. The new tweens must still end on time, with
        // one callback.
        done.Kill();
        killed.Kill(complete: true);
        done.SetDelay(5).SetLoops(-1);
        Assert.False(done.IsActive);
        Assert.True(done.IsComplete);
        Assert.False(killed.IsComplete);
        Assert.True(next.IsActive && other.IsActive);
        Assert.NotEqual(done, next);
        Frames(10);
        Assert.Equal(1, bDone);
        Assert.Equal(2f, b.transform.localPosition.Y, 4);
        Assert.Equal(2f, c.transform.localPosition.Y, 4);
        Assert.Equal(1f, a.transform.localPosition.Y, 4);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void Tweens_started_and_finished_in_steady_frames_allocate_nothing()
    {
        var canvas = UiKit.Canvas();
        var image = UiKit.Box(canvas.transform, "I", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // A plain object: the test probes write down their every update.
        EngineObject.Destroy(owner.gameObject);
        var t = new GameObject("Knife").transform;
        int strokes = 0;
        // Created once and reused, because a capturing lambda written inside StartSome would
        // allocate on each call.
        Action stroke = () => strokes++;
        void StartSome()
        {
            Tweens.LocalRotate(t, new Vector3(0, 0, 30), 0.05f).OnComplete(stroke);
            Tweens.Scale(t, 1.2f, 0.05f).SetEase(Ease.OutBack);
            Tweens.Move(t, new Vector3(1, 2, 3), 0.05f);
            Tweens.Fade(image, 0.5f, 0.05f);
            Tweens.Color(image, new Color(1, 0, 0, 1), 0.05f);
            Tweens.AnchorPosY(image.rectTransform, 4, 0.05f);
            Tweens.Spin(t, Vector3.UnitY, 90, 0.05f).SetLoops(2, LoopType.Yoyo);
        }
        // Warm up: the runner keeps enough finished tweens to start the next ones with.
        for (int i = 0; i < 10; i++) { StartSome(); Frames(2); }
        // Readings start only after the warm-up, and the byte counter covers just the current
        // thread.
        int before = strokes;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { StartSome(); Frames(2); }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        // Shows that the tweens really ran, since zero bytes would also come from tweens that
        // never started. The message string is built after the measurement.
        Assert.True(strokes - before >= 49, $"strokes {strokes - before}");
    }
}
