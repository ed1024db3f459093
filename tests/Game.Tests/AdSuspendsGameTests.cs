using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>A full-screen ad of the local network covers the game as another app would: the game stands still behind it.</summary>
public class AdSuspendsGameTests
{
    static LocalAdNetwork Network => (LocalAdNetwork)AdMediation.Service;

    [Fact]
    public void More_time_watched_to_the_end_is_whole_when_the_ad_closes()
    {
        using var k = new PickupKitchen(t => t.TimerValue = 3);
        k.W.Run(5);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains(Network.Units, u => u.Format == LocalAdFormat.Rewarded && u.State == LocalAdState.Ready);

        k.W.Tap("MoreTimeButton");
        Assert.True(k.W.Engine.IsSuspended);
        k.W.Run(Network.Settings.Length + 0.2f);
        // The reward came while the ad is up: it lifted the time-out's freeze and set the clock ...
        Assert.Equal(1, k.W.Log.Count("Rewarded ad received reward"));
        Assert.Equal(1f, Time.timeScale);
        int granted = k.Clock.TicksLeft;
        Assert.True(granted > 0);
        // ... which does not run while the player still looks at the ad.
        k.W.Run(3);
        Assert.Equal(granted, k.Clock.TicksLeft);
        Assert.True(k.W.Engine.IsSuspended);

        k.W.Tap("AdCloseButton");
        Assert.False(k.W.Engine.IsSuspended);
        Assert.Equal(granted, k.Clock.TicksLeft);
        k.W.Run(1.05f);
        Assert.Equal(granted - 1, k.Clock.TicksLeft);
    }

    [Fact]
    public void No_veggie_rides_the_conveyor_behind_an_interstitial()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Run(2);
        Assert.Contains(Network.Units, u => u.Format == LocalAdFormat.Interstitial && u.State == LocalAdState.Ready);
        var belt = w.GM.SpawnedVeggiesParent!.transform;
        int spawned = w.GM.NumberOfSpawnedObjects;
        var at = belt.position;

        AdsManager.ins!.ShowInterstitial();
        Assert.NotNull(Network.Showing);
        w.Run(4);
        Assert.Equal(spawned, w.GM.NumberOfSpawnedObjects);
        Assert.Equal(at, belt.position);

        Network.CloseFullscreen();
        w.Run(4);
        Assert.True(w.GM.NumberOfSpawnedObjects > spawned);
    }

    [Fact]
    public void Ad_load_retries_count_real_time_even_while_the_game_is_frozen()
    {
        using var w = new GameWorld();
        VerdantoGame.Configure(new GameOptions { Seed = 7, Ads = "fail=1,delay=0.1" });
        w.Launch();
        w.Run(0.3f);
        int Failures() => w.Log.Lines(LogLevel.Information).Count(l => l.StartsWith("Load failed"));
        int failures = Failures();
        Assert.True(failures > 0);
        Time.timeScale = 0; // the time-out's freeze
        w.Run(5);
        Assert.True(Failures() > failures, "a failed load did not retry while the game was frozen");
    }
}

/// <summary>The window out of focus: the game stands still under the "Paused" card until focus or a click comes back.</summary>
public class PauseCardTests
{
    [Fact]
    public void Losing_focus_pauses_under_the_card_and_a_click_on_it_plays_on_without_reaching_the_game()
    {
        using var k = new PickupKitchen(t => t.TimerValue = 30);
        int ticks = k.Clock.TicksLeft;
        PauseCard.FocusChanged(false);
        Assert.True(PauseCard.IsShown);
        Assert.True(k.W.Engine.IsSuspended);
        Assert.Equal(PauseCard.Title, k.W.Find<Text>("PauseTitle").text);
        k.W.Run(3);
        Assert.Equal(ticks, k.Clock.TicksLeft);

        // The click lands on the card: the joystick below never sees it.
        k.W.Tap("PauseCanvas");
        Assert.False(PauseCard.IsShown);
        Assert.False(k.W.Engine.IsSuspended);
        Assert.False(k.Collect.JoystickCanvas!.GetComponentInChildren<VirtualJoystick>()!.isHeld);
        k.W.Run(1.05f);
        Assert.Equal(ticks - 1, k.Clock.TicksLeft);
    }

    [Fact]
    public void Focus_coming_back_plays_on_and_a_time_out_pause_stays_as_it_was()
    {
        using var k = new PickupKitchen(t => t.TimerValue = 1);
        k.W.Run(3);
        Assert.Equal(0f, Time.timeScale);
        PauseCard.FocusChanged(false);
        k.W.Run(1);
        PauseCard.FocusChanged(true);
        Assert.True(PauseCard.IsShown, "the card should catch the click that brought the focus back");
        k.W.Run(PauseCard.RefocusSeconds + 0.05f);
        Assert.False(PauseCard.IsShown);
        Assert.False(k.W.Engine.IsSuspended);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(k.W.Find("TimeOutCanvas").activeSelf);
    }
}
