/*
 * Checks the two indicator rows of the game manager: the pickup counts, lowered by
 * UpdateProgressIndicatorsText, and the chopping bars, filled by UpdateProgressIndicators. A test
 * writes a save for a chosen day, launches the game and moves it to the pickup or cutting stage.
 * It then calls the manager directly, with no cook or knife, and reads the indicators, canvases
 * and logged messages. The day decides the order, and so how many indicators of each row are in
 * use.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The pickup counts with their ticks and the chopping bars with their praise, warning and shake.</summary>
public class IndicatorTests
{
    static SaveObject Save(int day) => SaveRecords.Record(day: day);

    /// <summary>
    /// The save has to be on disk before Launch, since the constructor only configures the game and
    /// registers its scenes. The caller owns the returned world and disposes of it.
    /// </summary>
    static GameWorld OnDay(int day)
    {
        var w = new GameWorld();
        w.WriteSave(Save(day));
        return w.Launch();
    }

    /// <summary>Into the cutting stage of the day, with the pop-up words free.</summary>
    static GameWorld Cutting(int day = 1)
    {
        var w = OnDay(day);
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        return w;
    }

    /// <summary>A knife hit on a slice of that kind, once the last pop-up word has gone.</summary>
    static void Chop(GameWorld w, VeggieType kind, float value)
    {
        // Waits at most 300 frames, five seconds of game time, for both pop-up words to clear, so
        // that each hit's praise can be counted separately. If they never clear, the hit is made
        // anyway and the caller's assertions decide.
        for (int i = 0; i < 300 && !(w.UI.PraiseFree && w.UI.WarningFree); i++) w.Step();
        w.GM.UpdateProgressIndicators(kind, value);
    }

    [Fact]
    public void A_four_veggie_recipe_shows_four_indicators_per_row_in_recipe_order()
    {
        using var w = OnDay(2);
        var gm = w.GM;
        var recipe = gm.OrderManager!.GeneratedRecipe!.RecipeVeggies;
        Assert.Equal(4, recipe.Length);
        Assert.Equal(6, gm.ProgressIndicators.Count);
        Assert.Equal(6, gm.ChoppingProgressIndicators.Count);

        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        // Both rows can be checked after the pickup has been left, because activeSelf is an
        // object's own flag and ignores inactive parents. With four veggies, slots 0 to 3 must
        // show and slots 4 and 5 must be hidden.
        foreach (var row in new[] { gm.ProgressIndicators, gm.ChoppingProgressIndicators })
            for (int i = 0; i < row.Count; i++)
            {
                Assert.Equal(i < 4, row[i].gameObject.activeSelf);
                if (i >= 4) continue;
                Assert.Equal(recipe[i], row[i].VeggieType);
                Assert.Same(gm.Veggies[gm.GetVeggieByName(recipe[i])].Image, row[i].VeggieImage!.sprite);
            }
        Assert.All(gm.ChoppingProgressIndicators.Take(4), p => Assert.Equal(0f, p.ProgressBar!.value));
    }

    /// <summary>
    /// The hit count is the first multiple of the value to reach one. For 0.3 the bar goes 0.3,
    /// 0.6, 0.9, and the fourth hit would give 1.2 but is held at 1. For 0.34 the third hit would
    /// give 1.02.
    /// </summary>
    [Theory]
    // chop value, hits that fill the bar
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    [InlineData(0.34f, 3)]
    [InlineData(0.2f, 5)]
    public void A_bar_fills_on_its_last_hit_and_stays_at_one(float value, int hits)
    {
        using var w = Cutting();
        var gm = w.GM;
        // SpawnList and the chopping row share their order, so index 1 is the same kind in both.
        // Taking the middle one shows up a hit that lands on the wrong bar.
        var kind = gm.SpawnList[1].Veggie.VeggieType;
        var bar = gm.ChoppingProgressIndicators[1];
        for (int i = 1; i < hits; i++)
        {
            int praised = w.Log.Count("PlayRandomGoodEmojii");
            Chop(w, kind, value);
            Assert.Equal(praised + 1, w.Log.Count("PlayRandomGoodEmojii"));
            // Compared to four decimals, since the bar adds up floats while the expected value is
            // a single product.
            Assert.Equal(Math.Min(1f, i * value), bar.ProgressBar!.value, 4);
            Assert.True(bar.canUpdateProgressBar);
        }
        Assert.Equal(0, gm.NumberOfFilledBars);
        Chop(w, kind, value);
        Assert.Equal(1f, bar.ProgressBar!.value);
        Assert.False(bar.canUpdateProgressBar);
        Assert.Equal(1, gm.NumberOfFilledBars);
        Assert.All(gm.ChoppingProgressIndicators.Where(p => p != bar), p => Assert.Equal(0f, p.ProgressBar!.value));
        // One full bar out of three must not end the stage.
        Assert.False(gm.UIManager!.DressingStateTransitionCanvas.activeSelf);
    }

    [Fact]
    public void Chopping_a_full_bar_pops_the_kinds_warning_in_its_colour_and_shakes_the_bar()
    {
        using var w = Cutting();
        var gm = w.GM;
        var template = gm.SpawnList[0].Veggie;
        var indicator = gm.ChoppingProgressIndicators[0];
        // Four quarters fill the bar exactly, so the next hit is the first one on a full bar.
        for (int i = 0; i < 4; i++) Chop(w, template.VeggieType, 0.25f);
        Assert.Equal(1, gm.NumberOfFilledBars);
        int praised = w.Log.Count("PlayRandomGoodEmojii");
        // A bar that stands a little turned swings about where it stands and ends level.
        const float standing = 7f;
        var bar = indicator.ProgressBar!.transform;
        bar.localEulerAngles = new Vector3(0, 0, standing);

        Chop(w, template.VeggieType, 0.25f);
        Assert.Equal(template.WarningText, gm.UIManager!.WarningWord!.text);
        Assert.Equal(template.VeggieColor, gm.UIManager.WarningWord.color);
        Assert.Equal(1, w.Log.Count("PlayRandomBadEmojii"));
        // The praise count was taken after the bar filled, so an unchanged number proves that the
        // extra hit earned none.
        Assert.Equal(praised, w.Log.Count("PlayRandomGoodEmojii"));
        Assert.Equal(1f, indicator.ProgressBar!.value);
        Assert.Equal(1, gm.NumberOfFilledBars);

        // The shake: red while it swings within half the range either way, then level and green.
        Assert.Equal(new Color(1, 0, 0, 1), indicator.SliderFillImage!.color);
        var angles = new List<float>();
        float t = 0;
        // Stops a frame short of damageTime, so the loop does not demand red on the very frame in
        // which the shake may end.
        while (t < indicator.damageTime - GameWorld.Frame)
        {
            w.Step();
            t += GameWorld.Frame;
            var e = bar.localEulerAngles;
            // Brings an angle in the 0 to 360 range back to a signed one: 358 becomes -2, which is
            // 9 below the standing angle of 7. Without this a small swing past zero would look
            // like a huge one.
            float z = e.Z > 180 ? e.Z - 360 : e.Z;
            Assert.InRange(z - standing, -indicator.shakeRange / 2 - 1e-3f, indicator.shakeRange / 2 + 1e-3f);
            angles.Add(z - standing);
            Assert.Equal(new Color(1, 0, 0, 1), indicator.SliderFillImage.color);
        }
        // A bar that never moved would pass the range check above, so at least one frame must show
        // a real swing.
        Assert.Contains(angles, z => MathF.Abs(z) > 1e-3f);
        w.Run(indicator.damageTime + 0.05f);
        // The bar ends level, at zero, and not at the 7 degrees it was given before the shake.
        Assert.Equal(Quaternion.Identity, bar.localRotation);
        Assert.Equal(new Color(0, 1, 0, 1), indicator.SliderFillImage.color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_transition_screen_shows_when_the_last_bar_fills_whichever_it_is(int last)
    {
        using var w = Cutting();
        var gm = w.GM;
        var transition = gm.UIManager!.DressingStateTransitionCanvas;
        for (int i = 0; i < gm.SpawnList.Count; i++)
        {
            if (i == last) continue;
            // A single hit of 1 fills a bar. Chop's wait is skipped, as the pop-up words play no
            // part in this test.
            gm.UpdateProgressIndicators(gm.SpawnList[i].Veggie.VeggieType, 1f);
        }
        Assert.Equal(2, gm.NumberOfFilledBars);
        Assert.False(transition.activeSelf);
        // Half a bar leaves the count at two and the screen hidden; the second half makes it three
        // and brings the screen up.
        gm.UpdateProgressIndicators(gm.SpawnList[last].Veggie.VeggieType, 0.5f);
        Assert.False(transition.activeSelf);
        gm.UpdateProgressIndicators(gm.SpawnList[last].Veggie.VeggieType, 0.5f);
        Assert.Equal(3, gm.NumberOfFilledBars);
        Assert.True(transition.activeSelf);
    }

    [Fact]
    public void A_chopped_kind_without_a_bar_changes_nothing()
    {
        using var w = Cutting();
        var gm = w.GM;
        // A precondition: if the day's order held corn, the call below would rightly fill a bar.
        Assert.DoesNotContain(VeggieType.Corn, gm.OrderManager!.GeneratedRecipe!.RecipeVeggies);
        gm.UpdateProgressIndicators(VeggieType.Corn, 1f);
        Assert.All(gm.ChoppingProgressIndicators, p => Assert.Equal(0f, p.ProgressBar!.value));
        Assert.Equal(0, gm.NumberOfFilledBars);
        Assert.Equal(0, w.Log.Count("PlayRandomGoodEmojii"));
    }

    [Fact]
    public void The_prepared_order_keeps_each_kind_once_in_the_order_first_chopped()
    {
        using var w = Cutting();
        Assert.Empty(w.GM.PreparedOrder);
        // The second tomato neither adds an entry nor moves the first one, so three calls leave
        // two kinds.
        foreach (var kind in new[] { VeggieType.Tomato, VeggieType.Cucumber, VeggieType.Tomato })
            w.GM.AddItemToList(kind);
        Assert.Equal(new[] { VeggieType.Tomato, VeggieType.Cucumber }, w.GM.PreparedOrder);
        w.GM.AddItemToList(VeggieType.Mint);
        Assert.Equal(new[] { VeggieType.Tomato, VeggieType.Cucumber, VeggieType.Mint }, w.GM.PreparedOrder);
    }

    [Fact]
    public void Every_pickup_count_asks_for_one()
    {
        using var w = OnDay(2);
        // Puts a wrong count and text on the whole row, hidden indicators included, so that values
        // left over from before the stage start would be seen.
        foreach (var p in w.GM.ProgressIndicators)
        {
            p.Number = 4;
            p.Text!.text = "4";
        }
        w.Flow.StartPickupState();
        Assert.All(w.GM.ProgressIndicators, p => Assert.Equal(1, p.Number));
        Assert.All(w.GM.ProgressIndicators, p => Assert.Equal("1", p.Text!.text));
    }

    [Fact]
    public void A_delivery_turns_the_count_into_a_tick_and_a_second_one_only_lowers_the_number()
    {
        using var w = OnDay(1);
        var gm = w.GM;
        w.Flow.StartPickupState();
        var tick = CollectIngridentsManager.Instance!.GreenTickSprite;
        var tomato = gm.ProgressIndicators.First(p => p.VeggieType == VeggieType.Tomato);
        var badge = tomato.TextBackgroundImage!.sprite;
        // The badge must start as something other than the tick, or the later sprite checks would
        // prove nothing.
        Assert.NotSame(tick, badge);

        gm.UpdateProgressIndicatorsText(VeggieType.Tomato);
        Assert.Equal(0, tomato.Number);
        Assert.False(tomato.Text!.gameObject.activeSelf);
        Assert.Same(tick, tomato.TextBackgroundImage.sprite);
        Assert.False(gm.UIManager!.FinishCanvas.activeSelf);

        // The count goes from 0 to -1. The text object stays hidden and still reads "1", because
        // neither delivery rewrote it: the first swapped the number for the tick and the second
        // only lowered Number.
        gm.UpdateProgressIndicatorsText(VeggieType.Tomato);
        Assert.Equal(-1, tomato.Number);
        Assert.False(tomato.Text.gameObject.activeSelf);
        Assert.Equal("1", tomato.Text.text);
        Assert.Same(tick, tomato.TextBackgroundImage.sprite);
        Assert.All(gm.ProgressIndicators.Where(p => p != tomato && p.gameObject.activeSelf), p => Assert.Equal(1, p.Number));
    }

    [Fact]
    public void A_count_above_one_counts_down_on_screen()
    {
        using var w = OnDay(1);
        var gm = w.GM;
        w.Flow.StartPickupState();
        var first = gm.ProgressIndicators[0];
        // Only Number is set, not the text, so the "2" on screen must have been written by the
        // delivery itself.
        first.Number = 3;
        gm.UpdateProgressIndicatorsText(first.VeggieType);
        Assert.Equal("2", first.Text!.text);
        Assert.True(first.Text.gameObject.activeSelf);
        Assert.NotSame(CollectIngridentsManager.Instance!.GreenTickSprite, first.TextBackgroundImage!.sprite);
    }

    [Fact]
    public void The_pickup_finishes_when_every_visible_count_has_run_out_and_again_on_each_later_delivery()
    {
        using var w = OnDay(2);
        var gm = w.GM;
        w.Flow.StartPickupState();
        var finish = gm.UIManager!.FinishCanvas;
        var confetti = CollectIngridentsManager.Instance!.LeftConfettiBlast!;
        var recipe = gm.OrderManager!.GeneratedRecipe!.RecipeVeggies;

        foreach (var kind in recipe.Take(recipe.Length - 1)) gm.UpdateProgressIndicatorsText(kind);
        Assert.False(finish.activeSelf);
        Assert.False(confetti.isPlaying);
        // The hidden indicators still ask for one; they do not hold the stage up.
        Assert.All(gm.ProgressIndicators.Skip(recipe.Length), p => Assert.Equal(1, p.Number));
        gm.UpdateProgressIndicatorsText(recipe[^1]);
        Assert.True(finish.activeSelf);
        Assert.True(confetti.isPlaying);

        // The canvas is hidden by hand so that a second showing can be detected. Corn leaves it
        // hidden, while a repeat of the first veggie takes its count from 0 to -1, which still
        // counts as run out and shows the canvas again.
        finish.SetActive(false);
        gm.UpdateProgressIndicatorsText(VeggieType.Corn);
        Assert.False(finish.activeSelf);
        gm.UpdateProgressIndicatorsText(recipe[0]);
        Assert.True(finish.activeSelf);
    }
}
