/*
 * Drives the lemon squeezer through simulated finger input and checks the juice level, line
 * colour, particles, haptic pulses and scene changes that follow. Most tests build a Lemon, which
 * launches a world and walks it through pickup and cutting to the lemon stage. Input is only
 * queued on Input.Feed; the machine reacts when the world is stepped, and the test then reads the
 * result. The finger stays down between calls until it is released. The haptics library is static,
 * so a Lemon has to be disposed to detach its recorder.
 */
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The lemon stage: squeezing juice up to the line, the overflow and the correct fill, and the way on.</summary>
public class JuiceMachineTests
{
    static readonly Vector2 Anywhere = new(540, 900);

    sealed class Lemon : IDisposable
    {
        public readonly GameWorld W;
        public readonly JuiceGameManager Machine;
        public readonly RecordedHaptics Haptics = new();

        public Lemon()
        {
            W = new GameWorld().Launch();
            // The recorder goes in after the launch and before the stages are walked, so it holds
            // nothing from the launch itself.
            Game.Haptics.Library = Haptics;
            W.Flow.StartPickupState();
            W.Flow.StartCuttingState();
            W.Flow.StartLemonState();
            W.Step();
            Machine = W.Find<JuiceGameManager>("JuiceGameManager");
        }

        public float Level => Machine.JuiceLevel;
        public Color Line => Machine.Line!.color;
        public bool Done => Machine.DoneButton!.activeSelf;
        /// <summary>
        /// Counts from the creation of the fixture, since the list is not cleared; tests that need
        /// a difference take a count beforehand.
        /// </summary>
        public int Pulses(HapticPattern p) => Haptics.Pulses.Count(x => x.Pattern == p);

        /// <summary>
        /// Leaves the finger down, so later steps of the world go on squeezing until Release.
        /// </summary>
        public void Hold(int frames)
        {
            Input.Feed.Press(Anywhere);
            W.Step(frames);
        }

        /// <summary>
        /// The step lets the machine see the release; that frame adds no juice.
        /// </summary>
        public void Release()
        {
            Input.Feed.Release();
            W.Step();
        }

        /// <summary>A press and a release inside one frame, let go with the juice at <paramref name="level"/>: the machine sees the press held for one frame, then the release.</summary>
        public void TapReleasedAt(float level)
        {
            Input.Feed.Press(Anywhere);
            Input.Feed.Release();
            W.Step();
            // The level is written after the held frame has added its increase and before the
            // release frame judges it, so the machine judges exactly this value.
            SetLevel(level);
            W.Step();
        }

        public void SetLevel(float level)
        {
            var t = Machine.JuiceMesh!.transform;
            // The level is the Y scale of the juice mesh; X and Z keep their values.
            t.localScale = new Vector3(t.localScale.X, level, t.localScale.Z);
        }

        /// <summary>
        /// Looks for a burst that is playing with exactly this scale at the emoji position, and
        /// gives null if none matches, so a burst played elsewhere does not count.
        /// </summary>
        public ParticleEffect? PlayingAt(ParticleEffect[] bursts, Vector3 scale) =>
            bursts.FirstOrDefault(b => b.isPlaying && b.transform.localScale == scale && b.transform.localPosition == JuiceGameManager.EmojiPosition);

        public void Dispose()
        {
            // A fresh recorder replaces this one before the world goes down, so later pulses do
            // not land in a finished test's list.
            Game.Haptics.Library = new RecordedHaptics();
            W.Dispose();
        }
    }

    [Fact]
    public void One_long_hold_overflows_once_red_line_bad_emoji_warning_and_the_done_button()
    {
        using var l = new Lemon();
        var m = l.Machine;
        float threshold = m.FillScale + JuiceGameManager.OverflowMargin;
        // Frames from empty to the mark, rounded up: a threshold of 0.62 at 0.01 a frame would
        // take 62. Holding two fewer stops at 0.60, and the three steps further down end at 0.63,
        // one frame past the mark.
        int framesToOverflow = (int)MathF.Ceiling(threshold / m.IncreaseRate);

        l.Hold(framesToOverflow - 2);
        Assert.False(l.Done);
        Assert.True(l.Level < threshold);
        int softBefore = l.Pulses(HapticPattern.SoftImpact);
        Assert.InRange(softBefore, 2, 40);
        Assert.Equal(0, l.Pulses(HapticPattern.Warning));

        l.W.Step(3);
        Assert.True(l.Level >= threshold);
        Assert.Equal(JuiceGameManager.OverflowColor, l.Line);
        Assert.True(l.Done);
        // JuiceOverflow is true while the overflow can still come and turns false when it fires,
        // which is what keeps it to one.
        Assert.False(m.JuiceOverflow);
        var warning = Assert.Single(l.Haptics.Pulses, p => p.Pattern == HapticPattern.Warning);
        Assert.True(warning.AllowRumble);
        Assert.False(warning.DefaultToRegularVibrate);
        Assert.NotNull(l.PlayingAt(l.W.GM.VfxManager!.BadEmojiis, JuiceGameManager.BadEmojiScale));
        Assert.Equal(JuiceGameManager.TooMuchText, m.OutcomeText!.text);

        // Still squeezing: the vibration is off and the overflow does not come again.
        int softAtOverflow = l.Pulses(HapticPattern.SoftImpact);
        l.W.Run(1f);
        Assert.Equal(softAtOverflow, l.Pulses(HapticPattern.SoftImpact));
        Assert.Equal(1, l.Pulses(HapticPattern.Warning));

        // Letting go above the mark is no fill: the line keeps the overflow colour and no confetti
        // starts. A new squeeze afterwards must not warn again either.
        l.Release();
        Assert.Equal(JuiceGameManager.OverflowColor, l.Line);
        Assert.False(m.ConfettiEffect!.isPlaying);
        l.Hold(30);
        l.Release();
        Assert.Equal(1, l.Pulses(HapticPattern.Warning));
    }

    [Theory]
    [InlineData(-0.051f, false)]
    [InlineData(-0.05f, true)]
    [InlineData(0f, true)]
    [InlineData(0.119f, true)]
    [InlineData(0.12f, false)]
    public void A_release_counts_as_a_fill_from_just_below_the_line_up_to_the_overflow_mark(float fromLine, bool filled)
    {
        using var l = new Lemon();
        var m = l.Machine;
        var before = l.Line;
        // The lower bound belongs to the fill and the upper one does not. The two edge rows are
        // built from the machine's own constants so that they land exactly on the bounds, while
        // -0.051 lies just under the lower bound and 0.119 just under the upper.
        l.TapReleasedAt(fromLine == -0.05f ? m.FillScale - JuiceGameManager.FillTolerance
            : fromLine == 0.12f ? m.FillScale + JuiceGameManager.OverflowMargin
            : m.FillScale + fromLine);
        Assert.Equal(filled, l.Done);
        Assert.Equal(filled ? JuiceGameManager.FilledColor : before, l.Line);
        Assert.Equal(filled, m.ConfettiEffect!.isPlaying);
        Assert.Equal(filled, l.PlayingAt(l.W.GM.VfxManager!.GoodEmojiis, JuiceGameManager.GoodEmojiScale) is not null);
        if (filled) Assert.Same(l.W.GM.VfxManager!.GoodEmojiis[JuiceGameManager.GoodEmojiIndex], l.PlayingAt(l.W.GM.VfxManager.GoodEmojiis, JuiceGameManager.GoodEmojiScale));
        // A release never overflows, even at the mark.
        Assert.True(m.JuiceOverflow);
    }

    [Fact]
    public void Short_squeezes_below_the_line_do_nothing_until_one_ends_inside_and_every_such_release_celebrates()
    {
        using var l = new Lemon();
        var m = l.Machine;
        int toWindow = (int)MathF.Ceiling((m.FillScale - JuiceGameManager.FillTolerance) / m.IncreaseRate);
        int squeezes = 0;
        // Squeezes only while 20 more frames would still end short of the window, so no release in
        // the loop can count as a fill.
        while (l.Level + 20 * m.IncreaseRate < m.FillScale - JuiceGameManager.FillTolerance)
        {
            l.Hold(20);
            l.Release();
            squeezes++;
            Assert.False(l.Done);
            Assert.False(m.ConfettiEffect!.isPlaying);
        }
        Assert.True(squeezes >= 3);
        // Each frame of a hold adds the same amount.
        Assert.Equal(squeezes * 20 * m.IncreaseRate, l.Level, 3);

        // The frames still missing, plus two to be surely inside. With the window opening at 0.85
        // and 0.01 a frame, toWindow is 85, four squeezes make 80, and this holds 7 frames to
        // reach 0.87.
        l.Hold(toWindow - squeezes * 20 + 2);
        l.Release();
        Assert.True(l.Done);
        Assert.Equal(JuiceGameManager.FilledColor, l.Line);
        Assert.Equal(JuiceGameManager.JustRightText, m.OutcomeText!.text);

        // The confetti has to run out first, and the line is painted white below, so that both can
        // only come from the second release.
        l.W.Run(3f);
        Assert.False(m.ConfettiEffect!.isPlaying);
        l.Machine.Line!.color = Color.white;
        l.Hold(2);
        l.Release();
        Assert.True(m.ConfettiEffect.isPlaying);
        Assert.Equal(JuiceGameManager.FilledColor, l.Line);
    }

    [Fact]
    public void The_level_stops_at_the_cap_while_the_bar_keeps_rising_and_a_low_cap_never_overflows()
    {
        using var l = new Lemon();
        var m = l.Machine;
        // The cap lies above the line but under the overflow margin of 0.12, so the juice stops
        // before the mark. It may end up to one frame's increase above the cap.
        m.MaxScale = m.FillScale + 0.1f;
        l.Hold(400);
        Assert.InRange(l.Level, m.MaxScale, m.MaxScale + m.IncreaseRate);
        Assert.True(m.JuiceOverflow);
        Assert.False(l.Done);
        // Gives the bar room to rise past its usual end. The finger is still down from the hold
        // above, so the ten steps keep squeezing.
        m.slider!.maxValue = 100;
        float bar = m.slider.value;
        l.W.Step(10);
        Assert.Equal(bar + 10 * m.SliderIncreaseRate, m.slider.value, 4);
        Assert.InRange(l.Level, m.MaxScale, m.MaxScale + m.IncreaseRate);
    }

    [Fact]
    public void The_squeezer_drops_and_spins_while_held_and_rises_keeping_its_angle_on_release()
    {
        using var l = new Lemon();
        var m = l.Machine;
        var squeezer = m.Machine!.transform;
        float up = m.InitialPos!.transform.position.Y, down = m.NewPos!.transform.position.Y;
        Assert.Equal(up, squeezer.position.Y, 4);
        Assert.False(m.JuiceEffect!.isPlaying);

        l.Hold(1);
        Assert.True(m.JuiceEffect.isPlaying && m.SqueezingEffect!.isPlaying);
        // TranslationSpeed is a duration in seconds here; the extra 0.05 covers the last frame of
        // the move.
        l.W.Run(m.TranslationSpeed + 0.05f);
        Assert.Equal(down, squeezer.position.Y, 4);
        var angle = squeezer.eulerAngles.Y;
        // The remainder folds the difference into -180 to 180, so passing 360 does no harm: from
        // 350 to 80 degrees is -270, which folds to 90. Math.Abs leaves the direction of the spin
        // open.
        l.W.Run(0.5f);
        // A turn every 2 seconds: a quarter turn in half a second.
        Assert.Equal(90, Math.Abs(MathF.IEEERemainder(squeezer.eulerAngles.Y - angle, 360)), 0);

        l.Release();
        Assert.False(m.JuiceEffect.isPlaying || m.SqueezingEffect.isPlaying);
        var kept = squeezer.rotation;
        l.W.Run(m.TranslationSpeed + 0.5f);
        Assert.Equal(up, squeezer.position.Y, 4);
        // The dot product of two equal unit rotations is 1, so this shows that the squeezer rose
        // without turning back.
        Assert.True(Quaternion.Dot(kept, squeezer.rotation) > 0.9999f);
    }

    [Fact]
    public void Soft_ticks_follow_the_haptics_switch_but_the_overflow_warning_always_buzzes()
    {
        using var l = new Lemon();
        l.Hold(1);
        l.W.Run(1.5f);
        // A tick at the press, then one every 0.15 seconds.
        Assert.InRange(l.Pulses(HapticPattern.SoftImpact), 10, 12);
        // Switched off with the finger still down. The long hold that follows runs past the
        // overflow mark, where the warning must come although the ticks stay silent.
        HapticManager.Instance!.TurnOffHaptic();
        int off = l.Pulses(HapticPattern.SoftImpact);
        l.Hold(400);
        Assert.Equal(off, l.Pulses(HapticPattern.SoftImpact));
        Assert.Equal(1, l.Pulses(HapticPattern.Warning));
    }

    [Fact]
    public void The_done_button_leads_to_the_dressing_table_and_its_press_squeezes_too()
    {
        using var l = new Lemon();
        var m = l.Machine;
        // A release right on the line is the shortest way to a visible done button.
        l.TapReleasedAt(m.FillScale);
        Assert.True(l.Done);
        float level = l.Level;
        l.W.Tap("JuiceDoneButton");
        // The tap on the button is also a finger held for one frame, so the level grows by exactly
        // one increase before the stage changes.
        Assert.Equal(level + m.IncreaseRate, l.Level, 5);
        Assert.False(l.W.Flow.LemonScene.activeSelf);
        Assert.True(l.W.Flow.DressingScene.activeSelf);
        // The machine rests with its place: holding now pours nothing.
        l.Hold(30);
        l.Release();
        Assert.Equal(level + m.IncreaseRate, l.Level, 5);
    }

    [Fact]
    public void Before_the_lemon_stage_holding_a_finger_pours_nothing()
    {
        // Built without Lemon, because the world must stop at the cutting stage while the machine
        // already exists.
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        var m = w.Find<JuiceGameManager>("JuiceGameManager");
        Input.Feed.Press(Anywhere);
        w.Step(60);
        Input.Feed.Release();
        w.Step();
        Assert.Equal(0f, m.JuiceLevel);
        Assert.False(m.DoneButton!.activeSelf);
    }
}
