/*
 * Checks single facts about what the screens show: the target bar's colour, the coin flight, the
 * salad picture, the warning words' contrast and the folding receipt. Tests of the donation screen
 * write a save, launch, go to the earning choices, wait, and tap ThanksButton, in that order;
 * AtTheDonation does this for two of them. Timed effects are checked by running the world for a
 * set time and comparing positions or states.
 */
using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;

namespace Verdanto.Game.Tests;

/// <summary>What the screen audit cannot see by itself: colours, pictures and the cash flight.</summary>
public class ScreenMendTests
{
    static SaveObject Save(int day, int jar) => SaveRecords.Record(100, jar, day);

    /// <summary>
    /// The caller owns the world it gets back and must dispose it. The 2.5 seconds let ThanksButton
    /// come up before it is tapped.
    /// </summary>
    static GameWorld AtTheDonation(int day, int jar)
    {
        var w = new GameWorld();
        w.WriteSave(Save(day, jar));
        w.Launch();
        w.ReachEarningChoices();
        w.Run(2.5f);
        w.Tap("ThanksButton");
        Assert.True(w.UI.DonationCanvas.activeSelf);
        return w;
    }

    [Fact]
    public void The_target_bar_turns_green_when_the_jar_fills_and_no_tint_darkens_it()
    {
        using var w = AtTheDonation(3, 480);
        var bar = w.GM.DonationManager!.BarImage!;
        // Before: the red bar is its own picture, shown untinted.
        Assert.Equal(Color.white, bar.color);
        // Leaves time for the day's donation to take the jar from 480 to its target and for the
        // bar to change.
        w.Run(8);
        Assert.Same(w.GM.DonationManager.GreenBarSprite, bar.sprite);
        // What shows is the sprite's colour times the tint: green stays green.
        var shown = bar.sprite!.Primary * bar.color;
        // Green must beat red by 30 percent and also be above blue: with red at 0.4, green has to
        // be over 0.52.
        Assert.True(shown.g > shown.r * 1.3f && shown.g > shown.b, $"the bar shows {shown}");
    }

    [Fact]
    public void Paying_the_day_flies_coins_from_the_earned_amount_to_the_cash_counter()
    {
        using var w = AtTheDonation(1, 0);
        var flight = w.Find<CashAnimation>("CashFlight");
        Assert.True(flight.gameObject.activeInHierarchy);
        var target = w.Find("CashPill").transform.GetChild(0);
        Assert.Same(target.gameObject, flight.DestinationPosition);
        var coin = flight.CashImages[0];
        // Vector3 is a struct, so this keeps the starting place while the coin moves on.
        var from = coin.transform.position;
        w.Run(1.3f);
        Assert.True(coin.activeSelf, "the coins take off a second after the donation screen opens");
        w.Run(1f);
        // About 2.3 seconds in, less than a tenth of the way may be left: a coin that began 500
        // away has to be within 50.
        Assert.True(Vector3.Distance(coin.transform.position, target.position) < Vector3.Distance(from, target.position) * 0.1f,
            $"the coin went from {from} to {coin.transform.position}, the counter is at {target.position}");
    }

    [Fact]
    public void The_pickup_shows_the_days_salad_as_the_order_card_does()
    {
        using var w = new GameWorld().Launch();
        w.Tap("StartButton");
        w.Step();
        var recipe = w.GM.OrderManager!.GeneratedRecipe!;
        // Compares references, so an equal-looking copy of the picture would fail.
        Assert.Same(recipe.RecipeSprite, w.UI.PickupStageSaladImage!.sprite);
        Assert.True(w.UI.PickupStageSaladImage.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Every_warning_word_stands_out_from_its_outline_pale_veggies_too()
    {
        using var w = new GameWorld().Launch();
        var word = w.UI.WarningWord!;
        foreach (var kind in VeggieKinds.All)
        {
            word.color = kind.Body;
            // Read after the colour is set, so that each veggie is measured against the outline it
            // gets.
            var outline = word.OutlineColor()!.Value;
            Assert.True(Color.Contrast(kind.Body, outline) >= 3f, $"{kind.Name}: {Color.Contrast(kind.Body, outline):0.0}:1");
        }
    }
}

/// <summary>
/// Follows the receipt on the donation screen through closing and reopening, checking both the
/// manager's flag and what is really active on screen.
/// </summary>
public class ReceiptTests
{
    [Fact]
    public void The_receipt_closes_to_its_header_above_the_banner_and_opens_again()
    {
        using var w = new GameWorld();
        w.WriteSave(SaveRecords.Record(100, 0, 4));
        w.Launch();
        w.ReachEarningChoices();
        w.Run(2.5f);
        w.Tap("ThanksButton");
        w.Run(3);
        var dm = w.GM.DonationManager!;
        Assert.True(dm.ReceiptOpen);
        Span<Vector2> c = stackalloc Vector2[4];
        // The banner height is in canvas units; the canvas scale turns it into the pixels that the
        // corners below are given in.
        float bannerTop = LocalAdScreens.BannerHeight * w.Find("DonationCanvas").GetComponent<Canvas>()!.scaleFactor;

        w.Tap("ReceiptButton");
        w.Run(1);
        Assert.False(dm.ReceiptOpen);
        Assert.False(w.Find("WebsiteButton").activeInHierarchy, "closed, only the header shows");
        w.Find("ReceiptButton").rectTransform!.GetScreenCorners(c);
        // Corners 0 and 2 are opposite, so the smaller Y of the two is the lower edge.
        Assert.True(MathF.Min(c[0].Y, c[2].Y) >= bannerTop, $"the closed arrow's foot {MathF.Min(c[0].Y, c[2].Y)} is under the banner's top {bannerTop}");

        w.Tap("ReceiptButton");
        w.Run(1);
        Assert.True(dm.ReceiptOpen);
        Assert.True(w.Find("WebsiteButton").activeInHierarchy);
    }
}
