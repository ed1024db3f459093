/*
 * Exercises the pickup stage from the stand to the verdict through PickupKitchen, which holds a
 * GameWorld as W. Some tests place the cook in a stand's or the basket's trigger and step frames;
 * others call Pickup directly to skip the wait at the stand. What is carried goes from the carry
 * slots to the basket's drop points, and on the way lowers the manager's counts and rates the
 * pickup. The collector keeps the hand-in count and the carrying state, while the running verdict
 * is in the manager's CollectingStageEvaluation. Leaving the stage adds the penalty for what is
 * still missing.
 */
using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>Picking at the stands, carrying, handing in at the basket, the third hand-in and the pickup verdict.</summary>
public class IngredientCollectionTests
{
    /// <summary>
    /// The bar gains the fill once a frame until it reaches one: 0.3 needs four frames, as three
    /// give only 0.9. The 0.01 case needs 101 and not 100, because a hundred float additions of
    /// 0.01 come out just under one.
    /// </summary>
    [Theory]
    // fill per frame, the end of frame after entering at which the pick completes
    [InlineData(0.25f, 4)]
    [InlineData(0.1f, 10)]
    [InlineData(0.3f, 4)]
    [InlineData(0.01f, 101)]
    [InlineData(GameScene.PickFillPerFrame, 64)]
    public void Staying_at_a_stand_until_the_bar_is_full_picks_its_veggie_once(float fill, int frames)
    {
        using var k = new PickupKitchen();
        k.Bar.IcreaseValue = fill;
        var kind = k.Recipe[0];
        var stand = k.Stand(kind);

        // Placing the cook already accounts for the first frame of filling, which is why the loop
        // below starts at 1 and steps one frame fewer than the expected count.
        k.PutCook(PickupKitchen.Inside(stand));
        Assert.Same(stand, k.Collect.LastEnteredTrigger);
        Assert.True(k.Bar.RadialBarCanvas!.activeSelf);
        for (int i = 1; i < frames; i++)
        {
            Assert.False(k.Collect.IsHolding, $"picked after {i} frames");
            k.Frame();
        }
        Assert.True(k.Collect.IsHolding);
        Assert.Equal(kind, k.Collect.PickedVeggieType);
        // The stand's collider is switched off by the pick, so walking in again cannot trigger it.
        Assert.False(stand.GetComponent<BoxCollider>()!.enabled);
        Assert.False(k.Bar.RadialBarCanvas.activeSelf);
        var carried = k.Collect.PlayerVeggiesPlaceholder!.GetComponentsInChildren<Veggie>();
        Assert.Equal(kind, Assert.Single(carried).VeggieType);
        Assert.Equal(1, k.W.Log.Count("Player has entered the trigger !"));
        Assert.Equal(1, k.W.Log.Count("Counting has finished !"));
        Assert.Equal(frames, k.W.Log.Count("Counting !!!"));

        // A stand that has given its veggie never reacts again.
        k.PutCook(k.Middle);
        k.PutCook(PickupKitchen.Inside(stand));
        // 120 frames outlast the longest hold among the cases, 101, so a second pick would have
        // had time to complete.
        k.Frame(120);
        Assert.Single(k.Collect.PlayerVeggiesPlaceholder.GetComponentsInChildren<Veggie>());
        Assert.Equal(1, k.W.Log.Count("Player has entered the trigger !"));
        Assert.False(k.Bar.RadialBarCanvas.activeSelf);
    }

    [Fact]
    public void Leaving_before_the_bar_is_full_empties_and_hides_it_and_coming_back_starts_again()
    {
        using var k = new PickupKitchen();
        var stand = k.Stand(k.Recipe[1]);
        k.PutCook(PickupKitchen.Inside(stand));
        // With the entering frame that makes 21 of the 64 frames a full hold takes, about 0.33 of
        // the bar.
        k.Frame(20);
        Assert.True(k.Bar.RadialBarImage!.fillAmount > 0.3f);

        k.PutCook(k.Middle);
        Assert.False(k.Bar.RadialBarCanvas!.activeSelf);
        Assert.Equal(0f, k.Bar.RadialBarImage.fillAmount);
        Assert.Equal("0", k.Bar.Counter!.text);
        // 100 frames are more than a whole hold, so a count that went on after the cook left would
        // have finished by now.
        k.Frame(100);
        Assert.False(k.Collect.IsHolding);
        Assert.True(stand.GetComponent<BoxCollider>()!.enabled);

        // Back again: a full hold from empty.
        Assert.Equal(64, k.PickAt(stand.VeggieType));
        Assert.True(k.Collect.IsHolding);
    }

    [Fact]
    public void Only_the_cook_sets_a_stand_or_the_basket_going()
    {
        using var k = new PickupKitchen();
        var visitor = new GameObject("Visitor", k.W.Find("PickupScene").transform);
        visitor.tag = "Player"; // tags are exact: "player" only
        visitor.AddComponent<SphereCollider>().radius = 0.5f;
        visitor.transform.position = PickupKitchen.Inside(k.Stand(k.Recipe[0])) + Vector3.UnitY;
        // 80 frames are longer than the 64 a pick takes, so a stand that accepted the visitor
        // would have shown it.
        k.Frame(80);
        Assert.Equal(0, k.W.Log.Count("Player has entered the trigger !"));
        Assert.False(k.Bar.RadialBarCanvas!.activeSelf);
        // Set by hand because arriving with nothing carried is not a hand-in. Without it the
        // basket would ignore the visitor for that reason, and the check would say nothing about
        // who may deliver.
        k.Collect.IsHolding = true;
        visitor.transform.position = k.Basket + Vector3.UnitY;
        k.Frame(3);
        Assert.Equal(0, k.Collect.HandIns);
    }

    [Fact]
    public void Picks_stack_in_the_carry_slots_in_order_and_reuse_them_from_the_first()
    {
        using var k = new PickupKitchen();
        var slots = k.Collect.PickedVeggiesPostions;
        var veggie = k.Stand(k.Recipe[0]).VeggieToPick!;
        // The same veggie can be picked repeatedly because Pickup adds a new child to the holder
        // each time. Two more than there are slots forces the slots to be reused.
        for (int i = 0; i < slots.Length + 2; i++) k.Collect.Pickup(veggie);
        var holder = k.Collect.PlayerVeggiesPlaceholder!.transform;
        // The holder is a child of the cook, so the load moves with him.
        Assert.Same(k.Cook.GetChild(0), holder);
        Assert.Equal(slots.Length + 2, holder.childCount);
        // With n slots, veggie n sits where veggie 0 does and veggie n + 1 where veggie 1 does, so
        // the next index ends at 2.
        for (int i = 0; i < holder.childCount; i++)
            Assert.True(Vector3.Distance(slots[i % slots.Length].transform.position, holder.GetChild(i).position) < 1e-4f, $"veggie {i}");
        Assert.Equal(2, k.Collect.PickedVeggiesIndex);
    }

    [Fact]
    public void The_basket_takes_the_whole_load_counts_each_veggie_and_keeps_it()
    {
        using var k = new PickupKitchen();
        var gm = k.W.GM;
        var first = gm.ProgressIndicators[0];
        var second = gm.ProgressIndicators[1];

        // Nothing carried: not a hand-in.
        k.Deliver();
        Assert.Equal(0, k.Collect.HandIns);
        Assert.Equal(0, k.Collect.Deliveries);

        k.PickAt(k.Recipe[0]);
        k.PickAt(k.Recipe[1]);
        // Picking leaves the count alone; it drops only when the veggie reaches the basket.
        Assert.Equal(1, first.Number);
        k.PutCook(k.Basket);
        Assert.False(k.Collect.IsHolding);
        Assert.Equal(0, k.Collect.PickedVeggiesIndex);
        // Two veggies handed in on one visit make one hand-in, although each lowers its own count.
        Assert.Equal(1, k.Collect.HandIns);
        Assert.Equal(0, first.Number);
        Assert.Equal(0, second.Number);
        Assert.False(first.Text!.gameObject.activeSelf);
        Assert.Same(k.Collect.GreenTickSprite, first.TextBackgroundImage!.sprite);
        Assert.Equal(2, k.W.Log.Count("Hi"));
        Assert.Equal(0, k.Collect.PlayerVeggiesPlaceholder!.transform.childCount);
        var basket = k.Collect.InstantiatedVeggiesParent!;
        var kept = basket.GetComponentsInChildren<Veggie>();
        Assert.Equal(new[] { k.Recipe[0], k.Recipe[1] }, kept.Select(v => v.VeggieType));
        // The whole load lands on the first drop point: the point moves on per hand-in, not per
        // veggie.
        Assert.All(kept, v => Assert.True(Vector3.Distance(k.Collect.Points[0].transform.position, v.transform.position) < 1e-4f));
        // Two of the three ordered veggies are in, so the stage is not finished.
        Assert.False(k.W.UI.FinishCanvas.activeSelf);

        // The cook walks off: the basket's contents stay where they fell.
        var at = kept[0].transform.position;
        k.PutCook(k.Middle + new Vector3(1, 0, 0));
        Assert.Equal(at, kept[0].transform.position);
    }

    [Fact]
    public void Drop_points_are_used_in_order_then_at_random()
    {
        using var k = new PickupKitchen();
        var points = k.Collect.Points.Select(p => p.transform.position).ToArray();
        // A kind outside the order leaves the pickup counts untouched, however many times it is
        // thrown.
        var veggie = k.Stand(k.Unneeded).VeggieToPick!;
        var landed = new List<Vector3>();
        for (int i = 0; i < points.Length + 3; i++)
        {
            k.Collect.Pickup(veggie);
            // Taken while the copy is still under the cook. The reference stays valid when Throw
            // moves the copy, so its position can be read afterwards.
            var copy = k.Collect.PlayerVeggiesPlaceholder!.transform.GetChild(0);
            k.Collect.Throw();
            landed.Add(copy.position);
        }
        for (int i = 0; i < points.Length; i++) Assert.True(Vector3.Distance(points[i], landed[i]) < 1e-4f, $"delivery {i}");
        // Past the last point the choice is random, so only membership in the set of points can be
        // checked.
        Assert.All(landed.Skip(points.Length), p => Assert.Contains(points, q => Vector3.Distance(p, q) < 1e-4f));
        // The message is logged for the drops made in order and not for the three random ones,
        // hence one per point.
        Assert.Equal(points.Length, k.W.Log.Count("Hi"));
    }

    [Fact]
    public void The_third_hand_in_finishes_the_stage_whatever_was_delivered()
    {
        using var k = new PickupKitchen();
        var wrong = k.Unneeded;
        // A snapshot of the counts, taken before the deliveries, to compare with afterwards.
        var row = k.W.GM.ProgressIndicators.Select(p => p.Number).ToArray();
        for (int i = 1; i <= 3; i++)
        {
            k.Collect.Pickup(k.Stand(wrong).VeggieToPick!);
            k.Deliver();
            // The finish canvas must stay hidden after hand-ins one and two and appear on the
            // third, even though nothing ordered has arrived.
            Assert.Equal(i == 3, k.W.UI.FinishCanvas.activeSelf);
        }
        // A kind the order does not ask for changes no count and completes nothing.
        Assert.Equal(row, k.W.GM.ProgressIndicators.Select(p => p.Number).ToArray());
        // Confetti goes with a complete order, not with running out of hand-ins.
        Assert.False(k.Collect.RightConfettiBlast!.isPlaying);
    }

    [Fact]
    public void A_complete_order_finishes_the_stage_with_confetti_at_the_first_hand_in()
    {
        using var k = new PickupKitchen();
        foreach (var kind in k.Recipe) k.PickAt(kind);
        k.Deliver();
        // The three veggies go in on one visit, so the canvas below comes from the complete order
        // and not from the third hand-in.
        Assert.Equal(1, k.Collect.HandIns);
        Assert.True(k.W.UI.FinishCanvas.activeSelf);
        Assert.True(k.Collect.RightConfettiBlast!.isPlaying);
        Assert.True(k.Collect.LeftConfettiBlast!.isPlaying);
        Assert.Equal(EvaluationType.good, k.W.GM.CollectingStageEvaluation);
        Assert.True(k.Clock.IsCounting, "finishing the order does not stop the clock");

        k.W.Tap("FinishNextButton");
        Assert.True(k.W.Find("CuttingScene").activeSelf);
        Assert.False(k.W.Find("PickupScene").activeSelf);
        // Time must run at its normal rate once the cutting stage is open.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The verdict only gets worse, from good to bad to very bad. For 0, 0, 1 the first veggie is
    /// right, the second is an extra and makes it bad, and the right one after it does not lift it.
    /// Missing veggies do not count yet, as the stage has not been left.
    /// </summary>
    public static TheoryData<string, int[], EvaluationType> Verdicts => new()
    {
        // deliveries, each a list of recipe indexes (-1: a kind the order does not ask for), the verdict after them
        { "every veggie once", new[] { 0, 1, 2 }, EvaluationType.good },
        { "a veggie twice", new[] { 0, 0 }, EvaluationType.bad },
        { "an unneeded veggie", new[] { 1, -1 }, EvaluationType.verybad },
        { "very bad stays very bad", new[] { -1, 0, 0 }, EvaluationType.verybad },
        { "an extra is not forgiven by a right veggie after it", new[] { 0, 0, 1 }, EvaluationType.bad },
        { "an extra then an unneeded veggie", new[] { 2, 2, -1 }, EvaluationType.verybad },
    };

    /// <summary>
    /// The first argument only labels the case in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Each_delivered_veggie_rates_the_pickup_after_it_is_counted(string _, int[] deliveries, EvaluationType verdict)
    {
        using var k = new PickupKitchen();
        foreach (var i in deliveries)
        {
            var kind = i < 0 ? k.Unneeded : k.Recipe[i];
            k.Collect.Pickup(k.Stand(kind).VeggieToPick!);
            k.Deliver();
        }
        Assert.Equal(verdict, k.W.GM.CollectingStageEvaluation);
    }

    /// <summary>
    /// Leaving adds a rating for what is missing: one of three is within half the order and gives
    /// bad, two of three is more than half and gives very bad. It is combined with the verdict so
    /// far by keeping the worse, so a whole order with an unneeded veggie stays very bad.
    /// </summary>
    public static TheoryData<string, int[], EvaluationType> Endings => new()
    {
        // deliveries of the day-1 order of three (recipe indexes, -1: unneeded), the verdict once the stage is left
        { "the whole order", new[] { 0, 1, 2 }, EvaluationType.good },
        { "one of three missing", new[] { 0, 1 }, EvaluationType.bad },
        { "two of three missing", new[] { 2 }, EvaluationType.verybad },
        { "nothing delivered", new int[0], EvaluationType.verybad },
        { "only an unneeded veggie", new[] { -1 }, EvaluationType.verybad },
        { "an extra and one missing stays bad", new[] { 0, 0, 1 }, EvaluationType.bad },
        { "an unneeded veggie with the rest stays very bad", new[] { 0, 1, 2, -1 }, EvaluationType.verybad },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Leaving_the_stage_with_needed_veggies_missing_rates_it_by_how_much_is_missing(string _, int[] deliveries, EvaluationType verdict)
    {
        using var k = new PickupKitchen();
        // The cases use recipe indexes 0 to 2 and reckon in thirds, so they hold only for an order
        // of three.
        Assert.Equal(3, k.Recipe.Length);
        foreach (var i in deliveries)
        {
            k.Collect.Pickup(k.Stand(i < 0 ? k.Unneeded : k.Recipe[i]).VeggieToPick!);
            k.Deliver();
        }
        // Out of time and on without more time, as the time-out's control does.
        k.Clock.OnclickNext();
        Assert.True(k.W.Find("CuttingScene").activeSelf);
        Assert.Equal(verdict, k.W.GM.CollectingStageEvaluation);
    }

    /// <summary>
    /// The day 2 order has four veggies: two missing is exactly half and still bad, three is over
    /// half. On day 8 the limit lies between three and four missing.
    /// </summary>
    [Theory]
    [InlineData(8, 3, EvaluationType.bad)]
    [InlineData(8, 4, EvaluationType.verybad)]
    [InlineData(2, 2, EvaluationType.bad)]
    [InlineData(2, 3, EvaluationType.verybad)]
    public void Up_to_half_of_a_bigger_order_missing_is_bad_and_more_is_very_bad(int day, int missing, EvaluationType verdict)
    {
        using var w = new GameWorld();
        w.WriteSave(SaveRecords.Record(day: day));
        w.Launch();
        w.Flow.StartPickupState();
        var recipe = w.GM.OrderManager!.GeneratedRecipe!.RecipeVeggies;
        // Hands in all but the first veggies of the recipe, as many as the case wants missing.
        // UpdateUI is called directly, so nothing is carried and no hand-ins have to be made.
        foreach (var kind in recipe.Skip(missing)) CollectIngridentsManager.Instance!.UpdateUI(kind);
        // Leaving the pickup is what rates the missing veggies, so the verdict is read after this
        // call.
        w.Flow.StartCuttingState();
        Assert.Equal(verdict, w.GM.CollectingStageEvaluation);
    }

    [Fact]
    public void Hidden_indicators_stand_for_no_kind_so_a_delivery_never_counts_on_one()
    {
        using var k = new PickupKitchen();
        var row = k.W.GM.ProgressIndicators;
        var hidden = row.Where(p => !p.gameObject.activeSelf).ToList();
        Assert.Equal(row.Count - k.Recipe.Length, hidden.Count);
        // A hidden indicator holds a value outside the enum, so a search by kind cannot land on
        // it.
        Assert.All(hidden, p => Assert.DoesNotContain(p.VeggieType, Enum.GetValues<VeggieType>()));
        // The whole chopping row is still blank here, because the cutting stage has not started.
        Assert.All(k.W.GM.ChoppingProgressIndicators, p => Assert.DoesNotContain(p.VeggieType, Enum.GetValues<VeggieType>()));

        // Tomato is the kind a blank indicator would read as; it is not on the day-1 order twice.
        var tomato = row.Single(p => p.gameObject.activeSelf && p.VeggieType == VeggieType.Tomato);
        // The first tomato takes the visible count from 1 to 0 and the second to -1. The second is
        // an extra, which is why the verdict is bad.
        for (int i = 0; i < 2; i++)
        {
            k.Collect.Pickup(k.Stand(VeggieType.Tomato).VeggieToPick!);
            k.Deliver();
        }
        Assert.Equal(-1, tomato.Number);
        Assert.All(hidden, p => Assert.Equal(1, p.Number));
        Assert.Equal(EvaluationType.bad, k.W.GM.CollectingStageEvaluation);
    }

    [Fact]
    public void Ingredient_buttons_collect_in_tap_order_fill_the_icon_strip_and_count_as_hand_ins()
    {
        using var k = new PickupKitchen();
        var canvas = k.W.Find("JoystickCanvas").transform;
        var strip = GameObject.CreateUI("Strip", canvas).AddComponent<CollectedIngredientsHorizontalGroup>();
        var template = GameObject.CreateUI("Icon", strip.transform);
        template.rectTransform!.sizeDelta = new Vector2(100, 100);
        template.AddComponent<Image>();
        // The template stays inactive, so the icons made from it have to be switched on, which is
        // checked below.
        template.SetActive(false);
        strip.ImageTemplate = template;
        k.Collect.CollectedIngredientsHorizontalGroup = strip;

        // The list holds a repeat and an unneeded kind, to show that taps are recorded as they
        // come, neither filtered nor merged.
        var kinds = new[] { k.Recipe[0], k.Unneeded, k.Recipe[0] };
        var sprites = new List<Sprite>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var go = GameObject.CreateUI("Button" + i, canvas);
            var sprite = new Sprite("icon" + i, SpriteShape.Circle, Color.white);
            sprites.Add(sprite);
            go.AddComponent<Image>().sprite = sprite;
            var button = go.AddComponent<IngredientButton>();
            button.VeggieType = kinds[i];
            button.OnclickIngredientButton();
            // Each tap is a hand-in of its own, so the third one finishes the stage.
            Assert.Equal(i == 2, k.W.UI.FinishCanvas.activeSelf);
        }
        Assert.Equal(kinds, k.Collect.CollectedIngredients);
        Assert.Equal(3, k.Collect.HandIns);
        // Child 0 of the strip is the template, so the three icons are children 1 to 3.
        var icons = Enumerable.Range(1, 3).Select(i => strip.transform.GetChild(i)).ToArray();
        Assert.Equal(sprites, icons.Select(t => t.gameObject.GetComponent<Image>()!.sprite));
        Assert.All(icons, t => Assert.True(t.gameObject.activeSelf));
        // Later icons lie further right, so the strip reads in tap order.
        Assert.True(icons[1].gameObject.rectTransform!.anchoredPosition.X > icons[0].gameObject.rectTransform!.anchoredPosition.X);
    }
}
