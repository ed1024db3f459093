/*
 * Plays days from the start button to the donation screen and checks what carries over: into the
 * next day after a scene reload, and into a second GameWorld opened on the same data folder.
 * PlayDay drives the day in stage order and leaves it at the donation screen, where the caller
 * taps NextDayButton and steps two frames before reading the new day. Progress travels by three
 * routes that the tests tell apart: the save file for day, cash and jar, PlayerPrefs for the
 * difficulty, and statics such as ThanksCount, which outlive a reload. After a reload w.GM and
 * w.Flow give new objects, so references taken earlier point to the old day.
 */
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>A whole day, through the stage operations, into the next day and across a fresh start.</summary>
public class DayWalkTests
{
    /// <summary>Plays one day: the controls on screen are pressed; stages whose play is not on screen are called.</summary>
    static void PlayDay(GameWorld w, EvaluationType cutting = EvaluationType.good)
    {
        w.Tap("StartButton");
        w.Run(1);
        w.DeliverOrder();
        w.Tap("FinishNextButton");
        Assert.True(w.Find("CuttingScene").activeSelf);
        w.Run(1);
        // Cutting is not played here, so its verdict is set by hand before the evaluation reads
        // it. It decides the day's pay: good leaves 150, bad leaves 100.
        w.GM.CuttingStageEvaluation = cutting;
        w.UI.DressingStateTransitionCanvas.SetActive(true);
        w.Tap("LemonButton");
        Assert.True(w.Find("LemonScene").activeSelf);
        w.Flow.ChangeTransitionState(TransitionStates.DressingState);
        w.Run(1.5f);
        w.UI.EnableDressingStageEndCanvas(true);
        w.Tap("ServeButton");
        Assert.True(w.Find("OrderScene").activeSelf);
        // The earning choices open a little over six seconds into the evaluation, so seven seconds
        // must be enough for NextCanvas to be up.
        w.Run(7);
        // Logged errors are checked before the screen, so a stage that failed is reported by its
        // own error. If the screen is missing without one, the next assertion prints the whole
        // log.
        Assert.Empty(w.Log.Lines(LogLevel.Error));
        Assert.True(w.UI.NextCanvas.activeSelf, string.Join("\n", w.Log.Entries.Select(e => e.Level + " " + e.Text)));
        // The thanks control grows in about two seconds after the choices open, so it needs this
        // wait before it can be tapped.
        w.Run(2.5f);
        w.Tap("ThanksButton");
        Assert.True(w.UI.DonationCanvas.activeSelf);
        w.Run(4);
    }

    [Fact]
    public void A_day_runs_through_its_stages_and_the_next_day_opens_from_the_prepared_load()
    {
        using var w = new GameWorld().Launch();
        var firstDay = w.GM;
        var firstFlow = w.Flow;
        PlayDay(w);

        // Two good verdicts and a good pickup: 150 paid into cash and jar.
        var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        Assert.Equal(150, saved.PlayerCurrency);
        Assert.Equal(150, saved.CollectedDonationValue);
        Assert.Equal(1, VerdantoGameManager.ThanksCount);

        w.Tap("NextDayButton");
        w.Step(2);
        Assert.True(firstDay.IsDestroyed);
        // The variable still refers to the old manager, as the line before shows; the comparison
        // is true because the engine's equality treats a destroyed object as null. NotSame below
        // then compares the references themselves.
        Assert.True(firstDay == null);
        Assert.NotSame(firstDay, w.GM);
        Assert.NotSame(firstFlow, w.Flow);
        Assert.Equal(1, VerdantoGameManager.ThanksCount);
        Assert.Equal("Day 2", w.Find<Text>("DaysText").text);
        Assert.Equal("150", w.GM.CashManager!.Text!.text);
        Assert.Equal("150", w.GM.DonationManager!.JarText!.text);
        Assert.Same(w.GM.OrderManager!.Recipes[1], w.GM.OrderManager.GeneratedRecipe);
        Assert.True(w.Find("OrderScene").activeSelf);
        Assert.False(w.Find("DonationCanvas").activeSelf);
        // The load prepared during the donation screen has been used up by the day change, so the
        // new day starts without one.
        Assert.False(w.Flow.HasPreparedLoad);
        Assert.Equal(DifficultyLevel.Meduim, w.GM.CurrentDifficultyType);
        Assert.Empty(w.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_fresh_start_opens_the_saved_day_with_the_saved_cash()
    {
        string dir;
        using (var w = new GameWorld().Launch())
        {
            dir = w.DataDir;
            // Keeps the data folder when this world is disposed; the second world is opened on the
            // same folder and has to find the save there.
            w.KeepData = true;
            PlayDay(w);
            w.Tap("NextDayButton");
            w.Step(2);
            PlayDay(w, EvaluationType.bad);
            // A good pickup and dressing, a bad cut: 100 more.
            w.Tap("NextDayButton");
            w.Step(2);
            Assert.Equal("Day 3", w.Find<Text>("DaysText").text);
        }
        {
            // Created after the first world's using block has ended, so what it shows comes from
            // stored data and not from live objects. Cash and jar are 150 + 100 = 250, and day 3
            // brings recipe index 2 and the Hard level.
            using var again = new GameWorld(dir);
            again.Launch();
            Assert.Equal("Day 3", again.Find<Text>("DaysText").text);
            Assert.Equal("250", again.GM.CashManager!.Text!.text);
            Assert.Equal("250", again.GM.DonationManager!.JarText!.text);
            Assert.Same(again.GM.OrderManager!.Recipes[2], again.GM.OrderManager.GeneratedRecipe);
            Assert.Equal(DifficultyLevel.Hard, again.GM.CurrentDifficultyType);
        }

    }

    [Fact]
    public void The_difficulty_rises_one_step_a_day_up_to_hard()
    {
        using var w = new GameWorld().Launch();
        Assert.False(PlayerPrefs.HasKey(DifficultyKey));
        Assert.Equal(DifficultyLevel.Easy, w.GM.CurrentDifficultyType);
        // Stored levels after each of four days: from Easy (0) to 1, then 2, where it stays.
        var expected = new[] { 1, 2, 2, 2 };
        foreach (var level in expected)
        {
            w.Flow.StartPickupState();
            w.DeliverOrder();
            w.Flow.StartCuttingState();
            w.Step();
            var before = w.GM.CurrentDifficultyType;
            // The new level is stored at once, but the running day keeps the one it opened with.
            // It is seen two steps later, when w.GM is read again.
            w.GM.UpdateLevelData();
            Assert.Equal(level, PlayerPrefs.GetInt(DifficultyKey));
            Assert.Equal(before, w.GM.CurrentDifficultyType);
            w.Step(2);
            Assert.Equal((DifficultyLevel)level, w.GM.CurrentDifficultyType);
        }
    }

    [Fact]
    public void A_stored_difficulty_outside_the_levels_is_used_unchanged()
    {
        using var w = new GameWorld();
        // Written after the world is made and before the launch, which reads it. 7 lies beyond the
        // levels and comes through neither clamped nor reset.
        PlayerPrefs.SetInt(DifficultyKey, 7);
        w.Launch();
        Assert.Equal((DifficultyLevel)7, w.GM.CurrentDifficultyType);
    }

    [Fact]
    public void The_order_state_pays_the_base_amount_again_and_moves_on()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.DeliverOrder();
        w.Flow.StartCuttingState();
        w.Step();
        // The reward pays three times the day's base: 3 x 150 = 450, both in the file and on the
        // donation label.
        w.GM.TripleCashRewardCallBack();
        Assert.Equal(450, SaveManager.FromJson(File.ReadAllText(w.SaveFile)).PlayerCurrency);
        Assert.Equal("450", w.GM.DonationManager!.EarnedCashValue!.text);
        w.Flow.StartOrderState();
        var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        // StartOrderState leaves the base of 150 in the file, not 450 + 150 = 600, and the day
        // number moves to 2 in the same save.
        Assert.Equal(150, saved.PlayerCurrency);
        Assert.Equal(2, saved.NumberOfInitialCustomers);
        w.Step(2);
        Assert.Equal("Day 2", w.Find<Text>("DaysText").text);
    }

    [Fact]
    public void Statics_survive_the_reload_and_a_second_manager_does_not_take_the_slot()
    {
        using var w = new GameWorld().Launch();
        var gm = w.GM;
        // Added while the first manager is alive, so Instance must keep pointing to the first. The
        // reload then destroys both and a new manager takes the slot, while the static count keeps
        // its value.
        var extra = new GameObject("SecondManager").AddComponent<VerdantoGameManager>();
        Assert.Same(gm, VerdantoGameManager.Instance);
        VerdantoGameManager.ThanksCount = 2;
        w.Flow.StartPickupState();
        w.DeliverOrder();
        w.Flow.StartCuttingState();
        w.Step();
        w.Flow.ReloadScene();
        w.Step(2);
        Assert.NotSame(gm, VerdantoGameManager.Instance);
        Assert.True(extra.IsDestroyed);
        Assert.Equal(2, VerdantoGameManager.ThanksCount);
    }
}
