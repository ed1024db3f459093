/*
 * Lets the bot play two whole days from a fixed seed and judges the run by its end state: the quit
 * request, a log free of errors and warnings, and the save file. Configure comes before Start so
 * that the options are in place when the game begins.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

public class AutoplayTests
{
    [Fact]
    public void The_bot_plays_the_asked_days_through_the_controls_and_asks_to_quit()
    {
        using var w = new GameWorld();
        VerdantoGame.Configure(new GameOptions { Seed = 3, Autoplay = true, Days = 2 }, w.Services);
        VerdantoGame.Start(w.Engine);
        int frames = 0;
        // The cap of 12,000 frames turns a stuck bot into a failed test instead of an endless
        // loop.
        while (!w.QuitAsked && frames < 60 * 200)
        {
            w.Step();
            frames++;
        }
        Assert.True(w.QuitAsked, "the bot never finished its days");
        Assert.Empty(w.Log.Lines(LogLevel.Error));
        Assert.Empty(w.Log.Lines(LogLevel.Warning));
        var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        Assert.Equal(3, saved.NumberOfInitialCustomers);
        // Day 1 pays 150; the bot buys the plant (100) before day 2, which pays 150 more.
        Assert.Equal(200, saved.PlayerCurrency);
        // The plant is paid from cash alone, so the jar keeps both payouts: 150 + 150.
        Assert.Equal(300, saved.CollectedDonationValue);
        Assert.Equal(new[] { true, false, false, false, false }, saved.Decorations);
        Assert.Equal(1, w.Log.Count("Autoplay: shop"));
        Assert.Equal(2, w.Log.Count("Autoplay: donation"));
    }
}
