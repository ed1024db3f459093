using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Scenes.Content;

/// <summary>A recipe as the kitchen's cookbook writes it.</summary>
public sealed record RecipeCard(string Name, SaladType Salad, DifficultyLevel Difficulty, VeggieType[] Veggies, DressingType[] Dressings, Color Bowl);

/// <summary>The four recipes of the day bands: day 1, day 2, days 3 to 7, day 8 on.</summary>
public static class Recipes
{
    public static readonly RecipeCard[] Cards =
    {
        new("Little Tabbouleh", SaladType.Tabbouleh, DifficultyLevel.Easy,
            new[] { VeggieType.Parsley, VeggieType.Tomato, VeggieType.SpringOnion },
            new[] { DressingType.OliveOil, DressingType.Lemon, DressingType.Seasalt }, Palette.Leaf),
        new("Garden Tabbouleh", SaladType.Tabbouleh, DifficultyLevel.Easy,
            new[] { VeggieType.Parsley, VeggieType.Tomato, VeggieType.Mint, VeggieType.SpringOnion },
            new[] { DressingType.OliveOil, DressingType.Lemon, DressingType.Seasalt, DressingType.Burghul }, Palette.Leaf),
        new("Classic Tabbouleh", SaladType.Tabbouleh, DifficultyLevel.Meduim,
            new[] { VeggieType.Parsley, VeggieType.Tomato, VeggieType.Mint, VeggieType.SpringOnion, VeggieType.Cucumber },
            new[] { DressingType.OliveOil, DressingType.Lemon, DressingType.Seasalt, DressingType.BlackPepper, DressingType.Burghul }, Palette.LeafDark),
        new("Fattoush", SaladType.Fattoush, DifficultyLevel.Hard,
            new[] { VeggieType.GemLettuces, VeggieType.Tomato, VeggieType.Cucumber, VeggieType.Radish, VeggieType.SpringOnion, VeggieType.Mint },
            new[] { DressingType.OliveOil, DressingType.Lemon, DressingType.Sumac, DressingType.Seasalt }, Palette.Orange),
    };

    public const string TabboulehRecipeText =
        "Tabbouleh\n\nFinely chop a big bunch of parsley and a handful of mint. Dice two tomatoes and " +
        "two spring onions. Soak a quarter cup of fine burghul for ten minutes and squeeze it dry. " +
        "Toss everything with the juice of a lemon, a good pour of olive oil, salt and black pepper.";

    public const string FattoushRecipeText =
        "Fattoush\n\nTear a gem lettuce, slice cucumber, radishes, tomatoes and spring onions, add mint. " +
        "Toast torn pita bread until crisp. Whisk lemon juice, olive oil, sumac and salt, toss the salad " +
        "and scatter the pita on top just before serving.";
}
