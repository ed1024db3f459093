/*
 * Holds the cookbook as fixed data: a record type for one card, and an array with one card for
 * each band of days. No code here picks a card for a day; that is left to the reader of the array.
 */
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Scenes.Content;

/// <summary>A recipe as the kitchen's cookbook writes it.</summary>
public sealed record RecipeCard(string Name, SaladType Salad, DifficultyLevel Difficulty, VeggieType[] Veggies, DressingType[] Dressings, Color Bowl);

/// <summary>The four recipes of the day bands: day 1, day 2, days 3 to 7, day 8 on.</summary>
public static class Recipes
{
    /// <summary>
    /// The order is that of the bands, so inserting a card shifts the later ones. Veggies grow from
    /// 3 to 4, 5 and 6, while dressings go 3, 4, 5, 4. Salad and difficulty do not identify a card,
    /// as the first two are both easy tabboulehs.
    /// </summary>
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
}
