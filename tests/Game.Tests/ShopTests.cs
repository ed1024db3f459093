/*
 * Tests the shop from a written save through to the file, the buttons and the kitchen models. Most
 * tests write a save, open the shop scene directly with OpenShop, and act by tapping items by
 * name; two go through the launched kitchen and its store icon instead. Items, buttons and saved
 * flags share one index, so flag 2 belongs to item 2 and button 2.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The decoration shop: what can be bought, what a purchase writes, and what the kitchen shows.</summary>
public class ShopTests
{
    /// <summary>
    /// Flags are given in item order; with none passed the array is empty, not null.
    /// </summary>
    static SaveObject Save(int cash, params bool[] flags) => SaveRecords.Record(cash, day: 2, decorations: flags);

    /// <summary>
    /// Loads the scene without going through the kitchen and takes a frame before looking for the
    /// manager. A second call is a new visit and gives the manager to use from then on.
    /// </summary>
    static ShopManager OpenShop(GameWorld w)
    {
        w.Engine.LoadSceneNow(VerdantoGame.ShopSceneIndex);
        w.Step();
        return w.Find<ShopManager>("ShopManager");
    }

    /// <summary>
    /// The two rows sit on either side of the price: 100 buys the item and leaves 0, while 99
    /// leaves the button off, the cash at 99 and the model hidden.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void An_item_can_be_bought_with_exactly_its_price(int cash, bool affordable)
    {
        using var w = new GameWorld();
        w.WriteSave(Save(cash));
        var shop = OpenShop(w);
        Assert.Equal(100, shop.DecorationsItems[0].price);
        Assert.Equal(affordable, shop.DecorationsButtons[0].interactable);
        w.Tap("Plant");
        Assert.Equal(affordable, shop.DecorationsItems[0].sold);
        Assert.Equal(affordable ? 0 : cash, shop.CurrentCurrency);
        Assert.Equal(affordable, shop.DecorationsItems[0].model!.activeSelf);
    }

    [Fact]
    public void Reopening_the_shop_hides_the_plain_objects_that_bought_decorations_replaced()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(0, true, false, true, false, false));
        var shop = OpenShop(w);
        // Not every item replaces something, so those with a plain object are picked out.
        var replaced = shop.DecorationsItems.Where(i => i.DefaultObject is not null).ToList();
        Assert.NotEmpty(replaced);
        foreach (var item in shop.DecorationsItems)
        {
            Assert.Equal(item.sold, item.model!.activeSelf);
            if (item.DefaultObject is { } plain) Assert.True(plain.activeSelf == !item.sold, $"{plain.name} under the {item.name}");
        }
        // With flags 0 and 2 set, the replaced items must include both a sold and an unsold one;
        // otherwise the loop above would have tested only one side of the rule.
        Assert.Contains(replaced, i => i.sold);
        Assert.Contains(replaced, i => !i.sold);
    }

    /// <summary>A mesh's box in its scene's space (the kitchens are not turned; meshes are unit sized).</summary>
    static (System.Numerics.Vector3 min, System.Numerics.Vector3 max) Box(GameObject go)
    {
        // Half the scale each way from the centre: a mesh of scale (2, 1, 4) at the origin reaches
        // from (-1, -0.5, -2) to (1, 0.5, 2). Abs keeps min below max when a scale is negative.
        var t = go.transform;
        var half = System.Numerics.Vector3.Abs(t.lossyScale) / 2;
        return (t.position - half, t.position + half);
    }

    [Fact]
    public void No_decoration_shares_a_face_with_what_it_stands_against_in_the_shop()
    {
        using var w = new GameWorld();
        // Everything is bought, so that all the decoration models stand in the kitchen together.
        w.WriteSave(Save(0, true, true, true, true, true));
        var shop = OpenShop(w);
        var kitchen = w.Find("Kitchen");
        // Passing true takes in inactive objects as well, so hidden plain objects are compared
        // too.
        var meshes = kitchen.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.gameObject).ToList();
        var fights = new List<string>();
        foreach (var item in shop.DecorationsItems)
        {
            var a = Box(item.model!);
            foreach (var other in meshes)
            {
                if (other == item.model) continue;
                var b = Box(other);
                for (int axis = 0; axis < 3; axis++)
                {
                    // Overlapping across the other two axes, with a face at the same depth on this one.
                    bool overlap = true;
                    // Ranges that only touch do not overlap, because of the >= tests.
                    for (int o = 0; o < 3; o++)
                        if (o != axis && (a.min[o] >= b.max[o] || b.min[o] >= a.max[o])) overlap = false;
                    if (!overlap) continue;
                    // Only faces on the same side are compared, min with min and max with max.
                    // With x ranges 0 to 1 and 0.01 to 3, the low faces are 0.01 apart, under the
                    // 0.02 limit, and the pair is listed. An item standing back to back against a
                    // wall is not, as there a min meets a max.
                    if (MathF.Abs(a.min[axis] - b.min[axis]) < 0.02f || MathF.Abs(a.max[axis] - b.max[axis]) < 0.02f)
                        fights.Add($"{item.model!.name} / {other.name} on axis {axis}");
                }
            }
        }
        Assert.True(fights.Count == 0, "faces that would flicker: " + string.Join(", ", fights));
    }

    [Fact]
    public void A_purchase_saves_the_flag_and_the_cash_and_a_new_visit_shows_it_sold()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(420));
        var shop = OpenShop(w);
        w.Tap("Painting");
        var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        // The painting costs 250: 420 - 250 = 170, checked in the file and on the label.
        Assert.Equal(170, saved.PlayerCurrency);
        Assert.Equal(new[] { false, false, true, false, false }, saved.Decorations);
        Assert.Equal("170", shop.CurrentCurrencyText!.text);
        Assert.False(shop.DecorationsItems[2].DefaultObject!.activeSelf);

        // Every item now above the remaining cash is off; none is ever turned back on.
        Assert.Equal(new[] { true, true, false, false, false }, shop.DecorationsButtons.Select(b => b.interactable));
        shop.CurrentCurrency = 1000;
        shop.UpdateButtons();
        Assert.False(shop.DecorationsButtons[4].interactable);

        // From here on the manager is that of a new visit, so what it shows has come from the
        // save.
        shop = OpenShop(w);
        Assert.True(shop.DecorationsItems[2].sold);
        Assert.True(shop.DecorationsItems[2].model!.activeSelf);
        // Child 1 of a button is hidden once its item is sold and shown while it is not.
        Assert.False(shop.DecorationsButtons[2].transform.GetChild(1).gameObject.activeSelf);
        Assert.True(shop.DecorationsButtons[0].transform.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void A_sold_item_is_not_bought_twice()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(1000, true, false, false, false, false));
        var shop = OpenShop(w);
        // A sold item's button stays on while the cash covers its price, so it is the sold flag
        // that has to stop the second purchase.
        Assert.True(shop.DecorationsButtons[0].interactable);
        w.Tap("Plant");
        Assert.Equal(1000, shop.CurrentCurrency);
    }

    [Fact]
    public void A_button_press_on_a_name_no_item_has_is_ignored()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(1000));
        var shop = OpenShop(w);
        var stray = w.Find<Button>("Plant");
        // Found first, then renamed: only the capital differs, which shows that names are matched
        // by case.
        stray.gameObject.name = "plant";
        shop.OnClick_DecorationItem(stray);
        Assert.All(shop.DecorationsItems, i => Assert.False(i.sold));
        Assert.Equal(1000, shop.CurrentCurrency);
    }

    [Fact]
    public void The_shop_opens_from_the_store_icon_and_its_back_button_returns_to_the_kitchen()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(300));
        w.Launch();
        w.Tap("StoreIcon");
        w.Step();
        Assert.Equal(VerdantoGame.ShopSceneIndex, w.Engine.ActiveScene!.buildIndex);
        w.Tap("Lamp");
        // 300 does not cover the lamp, so the tap changes nothing; the rug then takes the whole
        // 300, which is why the kitchen shows 0 below.
        Assert.False(w.Find<ShopManager>("ShopManager").DecorationsItems[4].sold);
        w.Tap("Rug");
        w.Tap("BackButton");
        w.Step();
        Assert.Equal(VerdantoGame.GameSceneIndex, w.Engine.ActiveScene!.buildIndex);
        Assert.Equal("0", w.GM.CashManager!.Text!.text);
        Assert.True(w.Find("Rug").activeSelf);
        Assert.False(w.Find("Plant").activeSelf);
    }

    [Fact]
    public void The_shop_is_prepared_while_the_kitchen_shows_so_its_button_only_swaps_it_in()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(300));
        w.Launch();
        // The second round shows that the shop is prepared again after a return to the kitchen.
        for (int visit = 0; visit < 2; visit++)
        {
            // Ten frames in the kitchen give the shop time to be prepared.
            w.Step(10);
            var icon = w.Find<Button>("StoreIcon");
            // Pressed by hand because the object count has to be read between the release and the
            // frame that acts on it. That frame must change the scene without making a single
            // GameObject.
            Input.Feed.Press(icon.gameObject.rectTransform!.CentreOnScreen());
            w.Step();
            Input.Feed.Release();
            long made = GameObject.MadeCount;
            w.Step();
            Assert.Equal(VerdantoGame.ShopSceneIndex, w.Engine.ActiveScene!.buildIndex);
            Assert.Equal(made, GameObject.MadeCount);
            w.Step();
            Assert.Equal("300", w.Find<ShopManager>("ShopManager").CurrentCurrencyText!.text);
            w.Tap("BackButton");
            w.Step();
            Assert.Equal(VerdantoGame.GameSceneIndex, w.Engine.ActiveScene!.buildIndex);
        }
    }

    [Fact]
    public void The_store_panel_slides_between_its_two_heights()
    {
        using var w = new GameWorld();
        var shop = OpenShop(w);
        shop.CloseStoreUI();
        w.Run(0.6f);
        // Heights are compared to two decimals once 0.6 seconds have let the slide finish.
        Assert.Equal(722f, shop.RectTransform!.anchoredPosition.Y, 2);
        shop.OpenStoreUI();
        w.Run(0.6f);
        Assert.Equal(1160f, shop.RectTransform.anchoredPosition.Y, 2);
    }
}
