/*
 * Lets the autoplay bot play one pickup stage on several days and judges it by the log and the
 * stage's final state. The saved day and the options must be in place before the game starts, and
 * the seed is fixed so that a run can be repeated.
 */
using Verdanto.Engine;
using Verdanto.Game.Scenes;

namespace Verdanto.Game.Tests;

public class PickupBotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    public void The_bot_walks_the_cook_to_every_needed_stand_and_the_basket_with_the_joystick(int day)
    {
        using var w = new GameWorld();
        w.WriteSave(SaveRecords.Record(day: day));
        VerdantoGame.Configure(new GameOptions { Seed = 3, Autoplay = true, Days = 1 }, w.Services);
        VerdantoGame.Start(w.Engine);
        // One counter serves both loops: 1200 frames at most to reach the pickup stage, 4800 in
        // total to leave it. The caps turn a stuck bot into a failed test instead of an endless
        // one.
        int frames = 0;
        while (!w.Log.Contains("Autoplay: pickup") && frames++ < 60 * 20) w.Step();
        var collect = CollectIngridentsManager.Instance!;
        var gm = w.GM;
        int pickupStart = frames;
        while (!w.Log.Contains("Autoplay: cutting") && frames++ < 60 * 80) w.Step();

        Assert.True(w.Log.Contains("Autoplay: cutting"), "the bot never left the pickup stage");
        Assert.Equal(0, w.Log.Count("Time is out !"));
        Assert.Equal(1, collect.Deliveries);
        var recipe = gm.OrderManager!.GeneratedRecipe!.RecipeVeggies;
        // One finished count per ingredient of the recipe, so the bot neither skipped a stand nor
        // completed a pick it didn't need.
        Assert.Equal(recipe.Length, w.Log.Count("Counting has finished !"));
        Assert.All(gm.ProgressIndicators.Take(recipe.Length), p => Assert.Equal(0, p.Number));
        Assert.Equal(VerdantoGameManager.EvaluationType.good, gm.CollectingStageEvaluation);
        Assert.InRange(frames - pickupStart, 1, 60 * GameScene.PickupClockTicks);
        Assert.Empty(w.Log.Lines(LogLevel.Warning));
    }
}
