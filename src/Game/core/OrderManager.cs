using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>Picks the day's recipe and shows it on the order screen.</summary>
public class OrderManager : Component
{
    public Recipe[] Recipes = Array.Empty<Recipe>();
    public Recipe? GeneratedRecipe;
    public Text[] OrderText = Array.Empty<Text>();
    public Image[] OrderImage = Array.Empty<Image>();

    /// <summary>The recipe of a day band: 1, 2, 3 to 7, 8 on; day 0 or below keeps the scene's recipe.</summary>
    public static int? RecipeIndexForDay(int day) => day switch
    {
        <= 0 => null,
        1 => 0,
        2 => 1,
        <= 7 => 2,
        _ => 3,
    };

    public void GenerateCurrentDayRecipe()
    {
        int day = VerdantoGameManager.Instance!.DaysManager!.GetCurrentDayNumber();
        if (RecipeIndexForDay(day) is { } i && i < Recipes.Length) GeneratedRecipe = Recipes[i];
    }

    /// <summary>A random recipe of the current difficulty; keeps the day's recipe when none has that difficulty.</summary>
    public void GenerateRandomRecipe()
    {
        var level = VerdantoGameManager.Instance!.CurrentDifficultyType;
        bool any = false;
        foreach (var r in Recipes) any |= r.DifficultyType == level;
        if (!any)
        {
            Log.Warning($"No recipe of difficulty {level}");
            return;
        }
        Recipe drawn;
        do drawn = Recipes[GameRandom.Index(Recipes.Length)];
        while (drawn.DifficultyType != level);
        GeneratedRecipe = drawn;
    }

    public void SetOrderText()
    {
        if (GeneratedRecipe is null) return;
        foreach (var t in OrderText) t.text = GeneratedRecipe.gameObject.name;
    }

    public void SetOrderImage()
    {
        if (GeneratedRecipe is null) return;
        foreach (var img in OrderImage) img.sprite = GeneratedRecipe.RecipeSprite;
    }
}
