/*
 * Checks what the day number in a save turns into when the game opens: the order's recipe, the
 * salad with its dishes and plates, and the filled entries of the recipe book. Tests that depend
 * on a day write the save first and launch afterwards, because the launch builds the day from it;
 * the others launch a fresh world and work on its OrderManager or cook directly. Expected values
 * come from the Bands and Stars tables, whose rows sit on the days where the result changes.
 * Results are read both from the managers and from the named scene objects, so a manager that is
 * right with a screen that is not still fails.
 */
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>Which recipe, salad, dishes, plates and book pages a day opens with.</summary>
public class DayOrderTests
{
    static SaveObject Save(int day) => SaveRecords.Record(day: day);

    /// <summary>
    /// Columns are day, index into Recipes and salad. The index is day - 1 up to day 3 and then
    /// stays at 2 through day 7; day 8 switches to index 3 and Fattoush together. Day 100 shows
    /// that the last band is still in force far beyond its start.
    /// </summary>
    public static TheoryData<int, int, SaladType> Bands => new()
    {
        { 1, 0, SaladType.Tabbouleh },
        { 2, 1, SaladType.Tabbouleh },
        { 3, 2, SaladType.Tabbouleh },
        { 7, 2, SaladType.Tabbouleh },
        { 8, 3, SaladType.Fattoush },
        { 9, 3, SaladType.Fattoush },
        { 100, 3, SaladType.Fattoush },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_day_opens_with_the_recipe_and_salad_of_its_band(int day, int recipe, SaladType salad)
    {
        using var w = new GameWorld();
        w.WriteSave(Save(day));
        w.Launch();
        var order = w.GM.OrderManager!;
        // Same, not Equal: the order has to hold the scene's own recipe object, whose game object
        // name and sprite are then expected on the order screen.
        Assert.Same(order.Recipes[recipe], order.GeneratedRecipe);
        Assert.Equal(salad, w.GM.CurrentDaySaladType);
        Assert.Equal(order.Recipes[recipe].gameObject.name, w.Find<Text>("RecipeName").text);
        Assert.Same(order.Recipes[recipe].RecipeSprite, w.Find<Image>("RecipeImage").sprite);
        Assert.Equal("Day " + day, w.Find<Text>("DaysText").text);

        bool fattoush = salad == SaladType.Fattoush;
        Assert.Same(fattoush ? w.GM.FirstFattoushDish : w.GM.FirstTabboulehDish, w.GM.FirstDish);
        Assert.Same(fattoush ? w.GM.SecondFattoushDish : w.GM.SecondTabboulehDish, w.GM.SecondDish);
        // The plates come in two pairs with opposite states, so a plate left on from the other
        // salad fails here as surely as a missing one.
        Assert.Equal(!fattoush, w.Find("TabboulehPlate").activeSelf);
        Assert.Equal(!fattoush, w.Find("BurghulPlate").activeSelf);
        Assert.Equal(fattoush, w.Find("FattoushPlate").activeSelf);
        Assert.Equal(fattoush, w.Find("PitaBreadPlate").activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Day_zero_or_below_keeps_the_scene_recipe_and_uses_the_tabbouleh_dishes(int day)
    {
        // Day - 1 would be a negative index for these days, so the expected recipe is the one at
        // index 0, with the salad falling on the Tabbouleh side.
        using var w = new GameWorld();
        w.WriteSave(Save(day));
        w.Launch();
        var order = w.GM.OrderManager!;
        Assert.Same(order.Recipes[0], order.GeneratedRecipe);
        Assert.Equal(order.Recipes[0].gameObject.name, w.Find<Text>("RecipeName").text);
        Assert.Equal(SaladType.Tabbouleh, w.GM.CurrentDaySaladType);
        Assert.Same(w.GM.FirstTabboulehDish, w.GM.FirstDish);
    }

    [Fact]
    public void Every_recipe_lists_each_kind_once_and_has_a_template_for_it()
    {
        using var w = new GameWorld().Launch();
        var recipes = w.GM.OrderManager!.Recipes;
        // The day bands reach index 3, so fewer than four recipes would leave day 8 and later
        // without one.
        Assert.True(recipes.Length >= 4);
        Assert.Equal(3, recipes[0].RecipeVeggies.Length);
        foreach (var r in recipes)
        {
            Assert.Equal(r.RecipeVeggies.Length, r.RecipeVeggies.Distinct().Count());
            // Goes from kind to index to template and back to kind: GetVeggieByName gives a
            // position in Veggies, and a wrong position shows up as a template of another
            // VeggieType.
            foreach (var kind in r.RecipeVeggies) Assert.Equal(kind, w.GM.Veggies[w.GM.GetVeggieByName(kind)].VeggieType);
        }
        Assert.True(recipes[3].RecipeVeggies.Length >= 5);
    }

    [Fact]
    public void Every_order_text_shows_the_same_name()
    {
        using var w = new GameWorld().Launch();
        var order = w.GM.OrderManager!;
        // Two labels are added to the scene's own, so that a SetOrderText which wrote just the
        // first entry would leave "A" and "B" without the recipe name.
        var extra = new[] { order.OrderText[0], Text("A"), Text("B") };
        order.OrderText = extra;
        order.SetOrderText();
        Assert.All(extra, t => Assert.Equal(order.GeneratedRecipe!.gameObject.name, t.text));

        // Shares its name with the component type: Text("A") calls this function, while
        // AddComponent<Text> still names the type.
        static Text Text(string name) => new GameObject(name).AddComponent<Text>();
    }

    [Fact]
    public void A_random_recipe_is_always_of_the_current_difficulty()
    {
        using var w = new GameWorld().Launch();
        var order = w.GM.OrderManager!;
        foreach (var level in new[] { DifficultyLevel.Easy, DifficultyLevel.Meduim, DifficultyLevel.Hard })
        {
            w.GM.CurrentDifficultyType = level;
            // The pick is random, so a single draw could match the level by luck; twenty draws for
            // each level make a pick that ignores the difficulty very likely to show.
            for (int i = 0; i < 20; i++)
            {
                order.GenerateRandomRecipe();
                Assert.Equal(level, order.GeneratedRecipe!.DifficultyType);
            }
        }
    }

    /// <summary>
    /// Tabbouleh entries are day - 1, capped at 7, so day 5 gives 4 and day 8 gives 7. Fattoush
    /// entries start counting after day 8: day 9 gives 1 and day 13 gives 5. The day 14 row expects
    /// 0 Fattoush entries while Tabbouleh stays at 7.
    /// </summary>
    public static TheoryData<int, int, int> Stars => new()
    {
        // day, completed Tabbouleh entries, completed Fattoush entries
        { 1, 0, 0 },
        { 5, 4, 0 },
        { 8, 7, 0 },
        { 9, 7, 1 },
        { 13, 7, 5 },
        { 14, 7, 0 },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void The_recipe_book_fills_by_day(int day, int tabbouleh, int fattoush)
    {
        using var w = new GameWorld();
        w.WriteSave(Save(day));
        w.Launch();
        var book = w.GM.RecipeBookManager!;
        // An entry counts as completed by the sprite it shows. The upper star, the side star and
        // the line of an entry are separate objects, so each set is counted on its own against the
        // same number.
        Assert.Equal(tabbouleh, book.TabboulehUpperStars.Count(s => s.sprite == book.YellowCompleteStarSprite));
        Assert.Equal(tabbouleh, book.TabboulehSideStars.Count(s => s.sprite == book.BrownCompleteStarSprite));
        Assert.Equal(tabbouleh, book.TabboulehLines.Count(l => l.gameObject.activeSelf));
        Assert.Equal(fattoush, book.FattoushUpperStars.Count(s => s.sprite == book.YellowCompleteStarSprite));
        Assert.Equal(fattoush, book.FattoushLines.Count(l => l.gameObject.activeSelf));
        // Turning the page past Tabbouleh leads to the Fattoush page from day 8 on and to the
        // missing-page canvas before that; one of the two is open, not both.
        book.OnclickNextTabboulehButton();
        Assert.Equal(day > 7, book.FattoushCanvas!.activeSelf);
        Assert.Equal(day <= 7, book.MissingFattoushCanvas!.activeSelf);
    }

    [Fact]
    public void Without_a_recipe_of_the_difficulty_the_day_keeps_its_recipe_and_says_so()
    {
        using var w = new GameWorld().Launch();
        var order = w.GM.OrderManager!;
        var day = order.GeneratedRecipe;
        // The cast makes a level that no recipe has, so the draw finds no candidates.
        // GeneratedRecipe must then stay the same object instead of becoming null, and the log
        // gets a warning.
        w.GM.CurrentDifficultyType = (DifficultyLevel)5;
        order.GenerateRandomRecipe();
        Assert.Same(day, order.GeneratedRecipe);
        Assert.Contains(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("No recipe of difficulty"));
    }

    [Fact]
    public void The_cook_is_put_back_at_the_kitchen_door_facing_along_x()
    {
        using var w = new GameWorld().Launch();
        var cook = w.GM.Character!.transform;
        // Y and Z get values of their own so the check can tell that the reset changes X alone:
        // (1, 2, 3) becomes (6.76, 2, 3).
        cook.position = new System.Numerics.Vector3(1, 2, 3);
        w.GM.ResetCharacterTransform();
        Assert.Equal(new System.Numerics.Vector3(6.76f, 2, 3), cook.position);
        Assert.Equal(90f, cook.eulerAngles.Y, 3);
        Assert.Equal(0f, cook.eulerAngles.X, 3);
    }
}
