using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game.Scenes;

/// <summary>
/// The interface pieces the game shows in several places, each built one way: the "AD" badge on a
/// button an ad pays for, the counter pills at the top (cash, jar), the progress slider, the
/// "No thanks" choice that grows in after a wait.
/// </summary>
public static class Pieces
{
    public static Sprite Coin => Sprite("coin", SpriteShape.Coin, Palette.Sun, Palette.Orange);
    static Sprite AdBadgeSprite => Sprite("ad", SpriteShape.RoundedRect, Palette.Sun, null, 0, 0.5f);

    /// <summary>The yellow "AD" tag on a button's top right corner, <paramref name="inset"/> in from its side.</summary>
    public static void AdBadge(Transform button, float inset)
    {
        var at = At(TopRight, -inset, -10, 90, 54);
        Image(button, "AdBadge", AdBadgeSprite, Color.white, at);
        Text(button, "AdText", "AD", 30, Palette.Ink, at);
    }

    /// <summary>A dark pill with a picture at its left end and a number beside it.</summary>
    public sealed record Counter(Image Pill, Image Icon, Text Number);

    /// <summary>A counter pill; the number sits <paramref name="numberAt"/> inside it, in white at <paramref name="fontSize"/>.</summary>
    public static Counter CounterPill(Transform parent, string name, Placement at, string iconName, Sprite icon, string numberName, float fontSize, Placement numberAt)
    {
        var pill = Image(parent, name, Pill, Palette.Dim, at);
        var image = Image(pill.transform, iconName, icon, Color.white, At(Left, 50, 0, 90, 90));
        var number = Text(pill.transform, numberName, "0", fontSize, Color.white, numberAt);
        return new Counter(pill, image, number);
    }

    /// <summary>The player's cash: a coin and the amount.</summary>
    public static Counter CashPill(Transform parent, Placement at, float fontSize, Placement numberAt) =>
        CounterPill(parent, "CashPill", at, "Coin", Coin, "CashText", fontSize, numberAt);

    /// <summary>
    /// A rounded bar on a light track that fills from the left; the slider's fill image is returned
    /// with it. It starts empty.
    /// </summary>
    public static (Slider Slider, Image Fill) ProgressSlider(Transform parent, string name, Placement at, Color fillColor)
    {
        var node = Node(parent, name, at);
        Image(node.transform, "Background", Pill, Color.Hex("#E4D6C2"), Centred(at.Size.X, at.Size.Y)).rectTransform.Stretch();
        var fillArea = Stretch(node.transform, "FillArea");
        var fill = Image(fillArea.transform, "Fill", Pill, fillColor, Centred(0, 0));
        fill.rectTransform.Stretch();
        var slider = node.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.SetValueWithoutNotify(0);
        return (slider, fill);
    }

    /// <summary>
    /// A "No thanks" button on a holder that starts at zero scale: the stage grows it in once the
    /// player has had time to take the offer. The holder is returned.
    /// </summary>
    public static GameObject NoThanks(Transform parent, string name, float w, float h, Action onClick, float labelSize)
    {
        var holder = Node(parent, name, Centred(w, h));
        holder.transform.localScale = Vector3.Zero;
        Button(holder.transform, "NoThanks", "No thanks", Palette.WoodDark, Centred(w, h), onClick, labelSize);
        return holder;
    }
}
