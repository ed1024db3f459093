using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The recipe book's pages as a cook reads them before the day.</summary>
public class RecipeBookTests
{
    static GameWorld OnDay(int day)
    {
        var w = new GameWorld();
        w.WriteSave(SaveRecords.Record(day: day));
        return w.Launch();
    }

    /// <summary>The veggies and the dressings a page names, read as a player would: by the names the stands and the shelf show.</summary>
    static (VeggieType[] veggies, DressingType[] dressings) Read(string page)
    {
        var flat = page.Replace('\n', ' ').ToLowerInvariant();
        int split = flat.IndexOf("dress with", StringComparison.Ordinal);
        Assert.True(split > 0, $"no dressing on the page: {page}");
        var (what, dressing) = (flat[..split], flat[split..]);
        var veggies = Enum.GetValues<VeggieType>().Where(v => what.Contains(VeggieKinds.Of(v).Name.ToLowerInvariant())).ToArray();
        var dressings = Enum.GetValues<DressingType>().Where(d => dressing.Contains(DressingNames.Of(d).ToLowerInvariant())).ToArray();
        return (veggies, dressings);
    }

    [Theory]
    // day, the Tabbouleh page's recipe (the day's while the day makes Tabbouleh, else the fullest)
    [InlineData(1, "Little Tabbouleh")]
    [InlineData(2, "Garden Tabbouleh")]
    [InlineData(5, "Classic Tabbouleh")]
    [InlineData(8, "Classic Tabbouleh")]
    public void Each_page_names_exactly_the_veggies_and_dressings_its_recipe_is_rated_on(int day, string tabbouleh)
    {
        using var w = OnDay(day);
        var book = w.GM.RecipeBookManager!;
        var recipes = w.GM.OrderManager!.Recipes;
        foreach (var (page, letter, name) in new[] { (book.TabboulehPageText!, book.TabboulehRecipe!, tabbouleh), (book.FattoushPageText!, book.FattoushRecipe!, "Fattoush") })
        {
            var recipe = recipes.Single(r => r.gameObject.name == name);
            var (veggies, dressings) = Read(page.text);
            Assert.Equal(recipe.RecipeVeggies.OrderBy(v => v), veggies.OrderBy(v => v));
            Assert.Equal(recipe.RecipeDressings.OrderBy(d => d), dressings.OrderBy(d => d));
            // The letter is written from the same recipe.
            Assert.StartsWith(name + "\n", letter.text);
            foreach (var v in recipe.RecipeVeggies) Assert.Contains(VeggieKinds.Of(v).Name.ToLowerInvariant(), letter.text);
            foreach (var d in recipe.RecipeDressings) Assert.Contains(DressingNames.Of(d).ToLowerInvariant(), letter.text);
            Assert.All(page.text.Split('\n'), line => Assert.InRange(line.Length, 1, RecipeWording.PageLineLength));
        }
    }

    [Fact]
    public void Day_one_asks_for_oil_lemon_and_salt_and_no_burghul()
    {
        using var w = OnDay(1);
        var page = w.GM.RecipeBookManager!.TabboulehPageText!.text.Replace('\n', ' ');
        Assert.Equal("Parsley, tomato and spring onion. Dress with oil, lemon and salt.", page);
    }
}
