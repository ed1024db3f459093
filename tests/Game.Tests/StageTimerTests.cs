/*
 * Tests the countdown of the pickup stage: its ticks, its colours, the time-out with the delayed
 * pause after it, and the ways out of that pause. Most tests use a PickupKitchen whose callback
 * changes the timer before the stage starts, since the first tick runs at the start itself. Later
 * ticks come once a second in game time, and the time-out comes one tick after the number reaches
 * 0. From there the player gets a new clock through a rewarded ad or moves on to cutting.
 */
using Verdanto.Engine;
using Verdanto.Game.Scenes;

namespace Verdanto.Game.Tests;

/// <summary>The pickup clock: the countdown, the red end, the time-out and its pause, more time and moving on.</summary>
public class StageTimerTests
{
    static string Text(PickupKitchen k) => k.Clock.TimerText!.text;

    [Fact]
    public void The_clock_starts_with_the_pickup_stage_and_counts_whole_ticks_in_game_time()
    {
        using var w = new GameWorld().Launch();
        var clock = CollectIngridentsManager.Instance!.Timer!;
        // Three seconds at the counter must cost nothing, as the clock waits for the pickup stage.
        w.Run(3);
        Assert.Equal(GameScene.PickupClockTicks.ToString(), clock.TimerText!.text);
        Assert.False(clock.IsCounting);

        w.Tap("StartButton");
        // The first tick runs at once.
        Assert.Equal((GameScene.PickupClockTicks - 1).ToString(), clock.TimerText.text);
        // A tick takes an equal share of the bar, so the bar and the number run out together.
        float step = 1f / GameScene.PickupClockTicks;
        Assert.Equal(1 - step, clock.GreenRadialBar!.fillAmount, 4);

        // One tick at the start and five at seconds 1 to 5 make six; the extra 0.01 gets past the
        // fifth.
        w.Run(5.01f);
        Assert.Equal((GameScene.PickupClockTicks - 6).ToString(), clock.TimerText.text);
        Assert.Equal(1 - 6 * step, clock.GreenRadialBar.fillAmount, 4);

        // Frozen time freezes the clock.
        Time.timeScale = 0;
        w.Run(5);
        Assert.Equal((GameScene.PickupClockTicks - 6).ToString(), clock.TimerText.text);
        Time.timeScale = 1;
        w.Run(1);
        Assert.Equal((GameScene.PickupClockTicks - 7).ToString(), clock.TimerText.text);
    }

    /// <summary>
    /// The first row leaves a fill of 0.34 and turns red, the second leaves 0.35 and does not, so
    /// the limit lies between them. The third would go to -0.3 and stops at 0.
    /// </summary>
    [Theory]
    // starting fill, fill taken per tick, red after the first tick
    [InlineData(0.5f, 0.5f - 0.34f, true)]
    [InlineData(0.5f, 0.5f - 0.35f, false)]
    [InlineData(0.2f, 0.5f, true)]
    public void The_bar_and_the_number_turn_red_at_a_fill_of_a_third_or_less(float start, float per, bool red)
    {
        using var k = new PickupKitchen(t =>
        {
            t.GreenRadialBar!.fillAmount = start;
            t.RadialBarIncreaseValue = per;
        });
        Assert.Equal(MathF.Max(0, start - per), k.Clock.GreenRadialBar!.fillAmount, 5);
        Assert.Equal(red, k.Clock.GreenRadialBar.color == Timer.Red);
        Assert.Equal(red, k.Clock.TimerText!.color == Timer.Red);
    }

    [Fact]
    public void At_zero_the_stage_times_out_and_the_game_pauses_a_moment_later()
    {
        // From 3 the number is 2 at the start, 1 after one second and 0 after two; the time-out
        // follows at three.
        using var k = new PickupKitchen(t => t.TimerValue = 3);
        var ui = k.W.UI;
        Assert.Equal("2", Text(k));
        // Put up beforehand, so that the time-out has something to take down.
        ui.EnableFinishPickupCanvas(true);
        k.W.Run(2.02f);
        Assert.Equal("0", Text(k));
        Assert.False(k.W.Find("TimeOutCanvas").activeSelf, "the number shows 0 for a tick first");

        // The cook steps into a stand just before the end: the time-out cuts the pick off.
        k.PutCook(PickupKitchen.Inside(k.Stand(k.Recipe[0])));
        Assert.True(k.Bar.RadialBarCanvas!.activeSelf);
        k.W.Run(1);
        Assert.Equal(1, k.W.Log.Count("Time is out !"));
        Assert.True(k.W.Find("TimeOutCanvas").activeSelf);
        Assert.False(k.Collect.JoystickCanvas!.activeSelf);
        Assert.False(k.Bar.RadialBarCanvas!.activeSelf);
        Assert.False(ui.FinishCanvas.activeSelf);
        Assert.False(k.Clock.IsCounting);
        Assert.Equal(1f, Time.timeScale);

        // Time still runs when the time-out screen appears; the pause comes within these 1.55
        // seconds, by which point the No Thanks button has grown to full size.
        k.W.Run(1.55f);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(k.Collect.IsHolding);
        Assert.Equal(1f, ui.PickupNoThanksButtons.transform.localScale.X, 3);

        // Frozen: nothing on game time moves, but the controls still answer.
        var cook = k.Cook.position;
        k.W.Run(2);
        Assert.Equal(cook, k.Cook.position);
        Assert.Equal("0", Text(k));
        // Moving on must also set time running again, or the cutting stage would begin frozen.
        k.W.Tap("NoThanks");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(k.W.Find("CuttingScene").activeSelf);
        Assert.False(k.W.Find("PickupScene").activeSelf);
    }

    [Fact]
    public void A_clock_of_no_ticks_times_out_as_the_stage_starts()
    {
        // With no ticks to count, the time-out comes at the start, once, and without a pause for a
        // 0.
        using var k = new PickupKitchen(t => t.TimerValue = 0);
        Assert.True(k.W.Find("TimeOutCanvas").activeSelf);
        Assert.Equal(1, k.W.Log.Count("Time is out !"));
    }

    [Fact]
    public void More_time_from_the_ad_gives_a_full_clock_again_and_the_cook_back()
    {
        using var k = new PickupKitchen(t => t.TimerValue = 2);
        var ads = StandInAds.Install();
        // A clock of 2 times out at second 2, so four seconds also cover the delayed pause.
        k.W.Run(4);
        Assert.Equal(0f, Time.timeScale);

        k.W.Tap("MoreTimeButton");
        Assert.Equal(new[] { RewardType.MoreTime }, ads.RewardedAsked);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(k.W.Find("TimeOutCanvas").activeSelf);
        Assert.True(k.Collect.JoystickCanvas!.activeSelf);
        Assert.True(k.Clock.IsCounting);
        // The new clock starts from 2 again and its first tick runs at once, which leaves 1.
        Assert.Equal("1", Text(k));
        Assert.Equal(Timer.MoreTimeColor, k.Clock.TimerText!.color);
        Assert.Equal(k.Clock.GreenColor, k.Clock.GreenRadialBar!.color);

        // The walk goes on, and the new clock runs out like the first.
        k.Hold(new System.Numerics.Vector2(1, 0));
        var at = k.Cook.position;
        k.Frame(5);
        Assert.NotEqual(at, k.Cook.position);
        k.Lift();
        k.W.Run(2);
        Assert.Equal(2, k.W.Log.Count("Time is out !"));
    }

    [Fact]
    public void An_ad_that_is_not_ready_leaves_the_time_out_screen_as_it_is()
    {
        using var k = new PickupKitchen(t => t.TimerValue = 1);
        // The ad is asked for once but grants nothing, so the game must stay paused with the
        // screen up.
        var ads = StandInAds.Install(ready: false);
        k.W.Run(3);
        k.W.Tap("MoreTimeButton");
        Assert.Single(ads.RewardedAsked);
        Assert.True(k.W.Find("TimeOutCanvas").activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(k.Clock.IsCounting);
    }

    [Fact]
    public void More_time_granted_before_the_pause_is_not_frozen_by_it()
    {
        using var k = new PickupKitchen(t => t.TimerValue = 1);
        k.W.Run(1.05f);
        Assert.True(k.W.Find("TimeOutCanvas").activeSelf);
        // About half a second after the time-out, the pause is still to come.
        k.W.Run(0.5f);
        // The reward is granted directly, without an ad. Of the five ticks one goes at once and
        // two in the next two seconds, leaving 2; a pause still pending from the time-out would
        // stop time within that span.
        k.Clock.TimerValue = 5;
        k.Clock.MoreTimeAdCallBack();
        k.W.Run(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(k.Clock.IsCounting);
        Assert.Equal(2, k.Clock.TicksLeft);
    }
}
