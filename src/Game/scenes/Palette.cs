/*
 * Holds the shared colours that the scene builders read by name, so changing one value recolours
 * each place that uses it. Solid colours are written as hex, while the see-through ones spell out
 * red, green, blue and alpha from 0 to 1.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Scenes;

/// <summary>The game's bright casual palette.</summary>
public static class Palette
{
    /// <summary>
    /// Static fields are set in the order they are written, so the six colours that Confetti copies
    /// must stay above it.
    /// </summary>
    public static readonly Color Leaf = Color.Hex("#5CC85A");
    public static readonly Color LeafDark = Color.Hex("#2E8B3E");
    /// <summary>
    /// Backs both the refused-address warning and the failed-letter status, besides colouring props
    /// such as the grinder's knob.
    /// </summary>
    public static readonly Color Tomato = Color.Hex("#F0483E");
    public static readonly Color Sun = Color.Hex("#FFC83D");
    public static readonly Color Orange = Color.Hex("#FF8A2B");
    public static readonly Color Sky = Color.Hex("#7CCBF2");
    public static readonly Color SkyDark = Color.Hex("#3A8FD0");
    public static readonly Color Cream = Color.Hex("#FFF6E4");
    public static readonly Color Paper = Color.Hex("#FFFDF7");
    public static readonly Color Wood = Color.Hex("#C98B52");
    public static readonly Color WoodDark = Color.Hex("#8E5A30");
    public static readonly Color Tile = Color.Hex("#EDE3D3");
    public static readonly Color TileDark = Color.Hex("#D9CBB4");
    public static readonly Color Wall = Color.Hex("#F7D9B5");
    public static readonly Color Ink = Color.Hex("#4A3426");
    public static readonly Color Shade = new(0, 0, 0, 0.55f);
    /// <summary>The warm see-through dark behind the counters at the top and over the screen under a card.</summary>
    public static readonly Color Dim = new(0.1f, 0.07f, 0.05f, 0.55f);
    public static readonly Color Steel = Color.Hex("#B9C3CC");
    public static readonly Color Berry = Color.Hex("#D94C8C");
    public static readonly Color Purple = Color.Hex("#8E63D9");
    public static readonly Color White = Color.white;

    /// <summary>The colours of every confetti burst.</summary>
    public static readonly Color[] Confetti = { Tomato, Sun, Leaf, Sky, Berry, Purple };
}
