/*
 * Walks a launched day through its stages and on into the shop, sampling DayStages.Current() after
 * each move. The collected list is compared with DayStages.All as a whole, so a stage mistaken for
 * another and a change in the order of All both fail.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The stage the frame report files each frame under, read from the live scene.</summary>
public class DayStageTests
{
    [Fact]
    public void Each_stage_of_a_day_and_the_shop_are_told_apart()
    {
        using var w = new GameWorld().Launch();
        var seen = new List<DayStage> { DayStages.Current() };
        // Steps a frame between the transition and the reading, so the stage is taken from the
        // scene after the change has been processed.
        void Then(Action go) { go(); w.Step(); seen.Add(DayStages.Current()); }

        Then(w.Flow.StartPickupState);
        Then(w.Flow.StartCuttingState);
        Then(w.Flow.StartLemonState);
        Then(w.Flow.StartDressingState);
        Then(w.Flow.StartEvaluationState);
        w.Run(9);
        Then(w.Flow.StartDonationState);
        Then(() => w.Engine.LoadSceneNow(VerdantoGame.ShopSceneIndex));

        Assert.Equal(DayStages.All, seen);
        Assert.Equal("evaluation", DayStages.NameOf(DayStage.Evaluation));
    }
}
