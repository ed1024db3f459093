/*
 * Checks what each stage change shows, hides and starts, from the order counter through pickup,
 * cutting, lemon and dressing to evaluation. The tests launch a world, call the flow's stage
 * methods in playing order, and compare scene roots, canvases, fog, spawning flags and the
 * tutorial prompt. Prompts hide on a timer in game time, so several tests run the world to just
 * before and just after that moment. Starting the cutting stage also prepares the next day, which
 * must leave the running manager in place.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The stage operations switch roots, canvases, fog and prompts, and prepare and release the next day.</summary>
public class StageFlowTests
{
    static readonly string[] Roots = { "OrderScene", "PickupScene", "CuttingScene", "LemonScene", "DressingScene" };

    /// <summary>
    /// Goes through all the roots, so it fails on a second visible root as well as on a missing
    /// one.
    /// </summary>
    static void AssertOnlyRoot(GameWorld w, string active)
    {
        foreach (var r in Roots) Assert.True(w.Find(r).activeSelf == (r == active), $"{r} should be {(r == active ? "shown" : "hidden")}");
    }

    /// <summary>
    /// Checks the tap sign in both directions, because a sign left over from an earlier prompt is
    /// as wrong as a missing one.
    /// </summary>
    static void AssertPrompt(GameWorld w, string text, bool tapSign)
    {
        var t = w.GM.TutorialManager!;
        Assert.True(t.TutorialCanvas!.activeSelf);
        Assert.Equal(text, t.TutorialFooterText!.text);
        Assert.Equal(tapSign, t.TapSignImage!.gameObject.activeSelf);
    }

    [Fact]
    public void A_day_opens_at_the_order_counter()
    {
        using var w = new GameWorld().Launch();
        AssertOnlyRoot(w, "OrderScene");
        foreach (var c in new[] { "OrderCanvas", "StartGameCanvas", "SettingsCashCanvas", "JarCanvas", "StoreCanvas", "OpenRecipeBookCanvas" })
            Assert.True(w.Find(c).activeSelf, c);
        foreach (var c in new[] { "ProgressIndicatorsCanvas", "ChoppingProgressIndicatorsCanvas", "DressingStateTransitionCanvas", "FailedCanvas", "EvaluationCanvas", "NextCanvas", "DonationCanvas", "DonationFaderCanvas", "FinishCanvas", "TutorialCanvas" })
            Assert.False(w.Find(c).activeSelf, c);
        Assert.False(w.GM.SpawnVeggies);
        Assert.False(w.GM.StartSpeeding);
        Assert.False(RenderSettings.fog);
    }

    [Fact]
    public void Start_opens_the_pickup_area_with_its_row_and_a_drag_prompt_for_five_seconds()
    {
        using var w = new GameWorld().Launch();
        w.Tap("StartButton");
        AssertOnlyRoot(w, "PickupScene");
        foreach (var c in new[] { "JarCanvas", "StoreCanvas", "StartGameCanvas", "SettingsCashCanvas", "OrderCanvas", "OpenRecipeBookCanvas" })
            Assert.False(w.Find(c).activeSelf, c);
        Assert.True(w.UI.ProgressIndicatorsCanvas.activeSelf);
        AssertPrompt(w, "DRAG", false);

        var recipe = w.GM.OrderManager!.GeneratedRecipe!;
        // The spawn list has one entry per recipe veggie, with Number 6. Indicators are filled in
        // the same order and the spare ones hidden: a recipe of three uses slots 0 to 2.
        Assert.Equal(recipe.RecipeVeggies.Length, w.GM.SpawnList.Count);
        Assert.All(w.GM.SpawnList, e => Assert.Equal(6, e.Number));
        for (int i = 0; i < w.GM.ProgressIndicators.Count; i++)
        {
            var p = w.GM.ProgressIndicators[i];
            if (i < recipe.RecipeVeggies.Length)
            {
                Assert.True(p.gameObject.activeSelf);
                Assert.Equal(recipe.RecipeVeggies[i], p.VeggieType);
                Assert.Equal(1, p.Number);
                Assert.Equal("1", p.Text!.text);
                Assert.Same(w.GM.SpawnList[i].Veggie.Image, p.VeggieImage!.sprite);
            }
            else Assert.False(p.gameObject.activeSelf);
        }

        // 4.9 and then 0.2 seconds put the two checks on either side of the five-second mark.
        w.Run(4.9f);
        Assert.True(w.GM.TutorialManager!.TutorialCanvas!.activeSelf);
        w.Run(0.2f);
        Assert.False(w.GM.TutorialManager.TutorialCanvas!.activeSelf);
    }

    [Fact]
    public void A_prompt_stays_up_while_time_is_stopped()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        // The prompt's timer runs on game time, so twenty frozen seconds use up none of its five,
        // and the full wait is still needed once time runs again.
        Time.timeScale = 0;
        w.Run(20);
        Assert.True(w.GM.TutorialManager!.TutorialCanvas!.activeSelf);
        Time.timeScale = 1;
        w.Run(5.1f);
        Assert.False(w.GM.TutorialManager.TutorialCanvas!.activeSelf);
    }

    [Fact]
    public void A_second_prompt_is_cut_short_by_the_first_and_the_tap_sign_goes_with_either()
    {
        using var w = new GameWorld().Launch();
        var t = w.GM.TutorialManager!;
        t.StartTutorial("HOLD", true);
        // The first prompt hides the canvas at second 5 and its timer is not cancelled by the
        // second. So the second, begun at second 2, is gone at 5.1 instead of lasting until 7. Its
        // false does not hide a sign already up; the sign goes when the canvas is hidden.
        w.Run(2);
        t.StartTutorial("DRAG", false);
        Assert.Equal("DRAG", t.TutorialFooterText!.text);
        Assert.True(t.TapSignImage!.gameObject.activeSelf);
        w.Run(3.1f);
        Assert.False(t.TutorialCanvas!.activeSelf);
        Assert.False(t.TapSignImage.gameObject.activeSelf);
    }

    [Fact]
    public void Cutting_runs_the_conveyor_under_fog_and_prepares_the_next_day_once()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.Step();
        // Pickup alone prepares nothing; the next day is made ready when cutting starts.
        Assert.False(w.Flow.HasPreparedLoad);
        w.Flow.StartCuttingState();
        AssertOnlyRoot(w, "CuttingScene");
        Assert.True(RenderSettings.fog);
        Assert.Equal(0.15f, RenderSettings.fogDensity);
        Assert.True(w.GM.SpawnVeggies);
        Assert.True(w.GM.StartSpeeding);
        Assert.False(w.UI.ProgressIndicatorsCanvas.activeSelf);
        Assert.True(w.UI.ChoppingProgressIndicatorsCanvas.activeSelf);
        AssertPrompt(w, "HOLD", true);
        Assert.True(w.Flow.HasPreparedLoad);
        // Kept for comparison: if the next day's scene woke early, its manager could take over
        // Instance.
        var manager = w.GM;

        w.Step(3);
        // The next day's scene is built, held back: nothing of it has woken.
        Assert.Same(manager, VerdantoGameManager.Instance);
        // A repeated start must leave the running day alone: same manager, not destroyed, fog
        // still on.
        w.Flow.StartCuttingState();
        w.Step(3);
        Assert.Same(manager, VerdantoGameManager.Instance);
        Assert.False(manager.IsDestroyed);
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void Lemon_stops_new_veggies_but_the_speed_steps_run_on()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Flow.StartLemonState();
        AssertOnlyRoot(w, "LemonScene");
        Assert.False(RenderSettings.fog);
        Assert.False(w.GM.SpawnVeggies);
        Assert.True(w.GM.StartSpeeding);
        Assert.False(w.UI.ChoppingProgressIndicatorsCanvas.activeSelf);
        AssertPrompt(w, "HOLD", true);
        // An unchanged number of copies after five seconds shows that spawning has really stopped,
        // beyond the flag being false.
        int copies = w.GM.SpawnedVeggiesParent!.transform.childCount;
        w.Run(5);
        Assert.Equal(copies, w.GM.SpawnedVeggiesParent.transform.childCount);
    }

    /// <summary>
    /// For these states the call must leave the world as launched, at the order counter and with no
    /// prompt.
    /// </summary>
    [Theory]
    [InlineData(TransitionStates.OrderState)]
    [InlineData(TransitionStates.PickVeggiesState)]
    [InlineData(TransitionStates.CuttingState)]
    [InlineData(TransitionStates.EvaluationState)]
    public void Only_the_dressing_state_changes_anything(TransitionStates state)
    {
        using var w = new GameWorld().Launch();
        w.Flow.ChangeTransitionState(state);
        w.Step();
        AssertOnlyRoot(w, "OrderScene");
        Assert.False(w.GM.TutorialManager!.TutorialCanvas!.activeSelf);
    }

    [Fact]
    public void Dressing_drops_the_salad_a_second_after_it_starts_and_evaluation_returns_to_the_counter()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Flow.StartLemonState();
        // Lets the HOLD prompts of cutting and lemon run out. Otherwise their tap sign would still
        // be up when the DRAG prompt is checked, and their timers would cut that prompt short.
        w.Run(5.1f);
        w.Flow.ChangeTransitionState(TransitionStates.DressingState);
        AssertOnlyRoot(w, "DressingScene");
        AssertPrompt(w, "DRAG", false);
        var ingredients = w.Find("TabboulehSaladIngredients").transform;
        float start = ingredients.localPosition.Y;
        // At 0.95 seconds the salad has not moved; by 1.25 it has come down to height 0.
        w.Run(0.95f);
        Assert.Equal(start, ingredients.localPosition.Y);
        w.Run(0.3f);
        Assert.Equal(0f, ingredients.localPosition.Y, 3);
        // The other salad's ingredients keep their height, so only one of the two falls.
        Assert.Equal(start, w.Find("FattoushSaladIngredients").transform.localPosition.Y);

        // Fog and the end bar are switched on by hand, so that finding them off shows evaluation
        // clears them itself.
        RenderSettings.fog = true;
        w.UI.DressingStageEndCanvas.SetActive(true);
        w.Flow.StartEvaluationState();
        AssertOnlyRoot(w, "OrderScene");
        Assert.False(RenderSettings.fog);
        Assert.False(w.UI.DressingStageEndCanvas.activeSelf);
        foreach (var c in new[] { "SettingsCashCanvas", "JarCanvas", "OpenRecipeBookCanvas", "EvaluationCanvas" })
            Assert.True(w.Find(c).activeSelf, c);
    }

    [Fact]
    public void Reload_without_a_prepared_day_changes_nothing()
    {
        using var w = new GameWorld().Launch();
        var manager = w.GM;
        w.Flow.ReloadScene();
        // A few frames in which a wrongly started load would show as a new or destroyed manager.
        w.Step(3);
        Assert.Same(manager, VerdantoGameManager.Instance);
        Assert.False(manager.IsDestroyed);
        Assert.True(w.Find("OrderScene").activeSelf);
    }
}
