/*
 * Checks the layout of the pickup kitchen by geometry and by putting the cook into it.
 * PickupKitchen launches the game and advances one physics step per placement, which is what lets
 * a zone notice the cook. The first test measures the distances between zones; the others move the
 * cook from stand to stand and over the basket, and watch the last entered trigger, the radial bar
 * and the delivery count.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The kitchen's stands and basket as the cook meets them: one zone at a time, wherever it walks.</summary>
public class PickupPlaceTests
{
    /// <summary>
    /// Gathers the stands and the basket with their names, which are needed only to tell which pair
    /// is at fault when the check fails.
    /// </summary>
    static List<(string name, BoxCollider zone)> Zones(PickupKitchen k)
    {
        var zones = new List<(string, BoxCollider)>();
        foreach (var stand in k.W.Find("Stands").GetComponentsInChildren<IngredientTrigger>(true))
            zones.Add((stand.gameObject.name, stand.GetComponent<BoxCollider>()!));
        zones.Add(("Basket", k.W.Find<BasketTrigger>("Basket").GetComponent<BoxCollider>()!));
        return zones;
    }

    /// <summary>Distance between two boxes seen from above (0 where they overlap).</summary>
    static float Gap((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b)
    {
        // At most one of the two differences is positive, the one on the side where the boxes lie
        // apart. With a from 0 to 1 and b from 3 to 4 they are -4 and 2, so dx is 2; overlapping
        // boxes give two negatives and dx is 0.
        float dx = MathF.Max(0, MathF.Max(a.min.X - b.max.X, b.min.X - a.max.X));
        float dz = MathF.Max(0, MathF.Max(a.min.Z - b.max.Z, b.min.Z - a.max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Every_zone_is_clear_of_every_other_by_more_than_the_cook_is_wide()
    {
        using var k = new PickupKitchen();
        // The cook touches a zone within one radius on either side, so a gap wider than two radii
        // means it can't touch two zones at once.
        var cookWidth = 2 * k.Cook.gameObject.GetComponent<CapsuleCollider>()!.radius;
        var zones = Zones(k);
        Assert.Equal(8, zones.Count);
        // Collects the close pairs before failing, so one run lists them all.
        var tooClose = new List<string>();
        for (int i = 0; i < zones.Count; i++)
            for (int j = i + 1; j < zones.Count; j++)
            {
                var gap = Gap(zones[i].zone.bounds, zones[j].zone.bounds);
                // A gap of exactly the cook's width counts as too close, since the cook would then
                // just touch both zones.
                if (gap <= cookWidth) tooClose.Add($"{zones[i].name} / {zones[j].name}: {gap:0.00}");
            }
        Assert.True(tooClose.Count == 0, $"zones closer than the cook's width {cookWidth}: " + string.Join(", ", tooClose));
    }

    public static TheoryData<VeggieType, VeggieType> Neighbours => new()
    {
        { VeggieType.Parsley, VeggieType.Cucumber },
        { VeggieType.Mint, VeggieType.GemLettuces },
        { VeggieType.Cucumber, VeggieType.Radish },
        { VeggieType.Tomato, VeggieType.SpringOnion },
    };

    /// <summary>
    /// Compares the picked kind with the neighbour's, so a bar or pick still tied to the stand just
    /// left would be caught.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Walking_straight_from_a_stand_into_its_neighbour_shows_the_neighbours_bar_and_picks_there(VeggieType from, VeggieType to)
    {
        using var k = new PickupKitchen();
        var first = k.Stand(from);
        var next = k.Stand(to);
        k.PutCook(PickupKitchen.Inside(first));
        // Makes sure the walk really begins inside the first zone; otherwise the change to the
        // neighbour would prove nothing.
        Assert.Same(first, k.Collect.LastEnteredTrigger);

        // Stepped a little each frame, as a walk would carry it (walls and crates aside).
        var start = PickupKitchen.Inside(first);
        var end = PickupKitchen.Inside(next);
        for (float t = 0; t <= 1; t += 0.04f) k.PutCook(Vector3.Lerp(start, end, t));
        // Adding 0.04 again and again in floats may step just past 1 and skip the last point, so
        // the end is set explicitly.
        k.PutCook(end);
        Assert.Same(next, k.Collect.LastEnteredTrigger);
        Assert.True(k.Bar.RadialBarCanvas!.activeSelf, "the neighbour's bar is hidden");
        // Eighty frames of 0.02 seconds give the pick 1.6 seconds to complete.
        k.Frame(80);
        Assert.Equal(to, k.Collect.PickedVeggieType);
        // A stand switches its collider off once it has given its veggie, the same sign PickAt
        // waits for.
        Assert.False(next.GetComponent<BoxCollider>()!.enabled);
    }

    /// <summary>
    /// One ingredient is picked first so that there is something to hand in. The cook then crosses
    /// the basket at many spots, and the delivery count must stay at one because nothing is left to
    /// deliver.
    /// </summary>
    [Fact]
    public void Handing_in_anywhere_at_the_basket_starts_no_pick()
    {
        using var k = new PickupKitchen();
        k.PickAt(k.Recipe[0]);
        var basket = k.W.Find<BasketTrigger>("Basket").GetComponent<BoxCollider>()!.bounds;
        // The grid reaches one radius beyond the zone on each side, because the cook's edge
        // touches it before its middle is inside.
        var reach = k.Cook.gameObject.GetComponent<CapsuleCollider>()!.radius;
        // Every spot where the cook touches the basket's zone, a grid of them.
        for (float x = basket.min.X - reach; x <= basket.max.X + reach; x += 0.1f)
            for (float z = basket.min.Z - reach; z <= basket.max.Z + reach; z += 0.1f)
            {
                k.PutCook(new Vector3(x, 0, z));
                Assert.False(k.Bar.RadialBarCanvas!.activeSelf, $"a pick started at ({x:0.0}, {z:0.0}) in the basket");
            }
        Assert.Equal(1, k.Collect.Deliveries);
    }
}
