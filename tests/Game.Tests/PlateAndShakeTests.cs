/*
 * Tests how slices are laid on a plate and how an object shakes. The plate tests either build a
 * small plate of their own or use the one on the kitchen table, add cut kinds to the game
 * manager's list and count or compare the plate's children. The shake tests start a shake and step
 * the world frame by frame, measuring the distance from the pose held when it began. Both need a
 * launched world before their objects are created.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The plate of chopped salad and the shake of an object.</summary>
public class PlateAndShakeTests
{
    /// <summary>A bare plate of six spawn points on a scaled parent, in the running day.</summary>
    static Plate BarePlate(bool increaseScale)
    {
        var go = new GameObject("TestPlate");
        go.transform.position = new Vector3(3, 1, 2);
        // The half scale makes a difference between local and world size visible: a slice that
        // keeps its world size must have twice the local scale.
        go.transform.localScale = new Vector3(0.5f);
        var plate = go.AddComponent<Plate>();
        plate.IncreaseScale = increaseScale;
        // The points are children of the plate, so it begins with six children and slices are
        // counted from there. Point i lies at world x = 3 + 0.5 * i.
        plate.SpawnPoints = Enumerable.Range(0, 6)
            .Select(i =>
            {
                var p = new GameObject("Point" + i, go.transform);
                p.transform.localPosition = new Vector3(i, 0, 0);
                return p.transform;
            })
            .ToArray();
        return plate;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_slices_of_each_cut_kind_lie_on_their_points_in_the_order_first_cut(bool increaseScale)
    {
        using var w = new GameWorld().Launch();
        var plate = BarePlate(increaseScale);
        // Nothing has been cut yet, so this call must add nothing.
        plate.PreparePlate();
        Assert.Equal(6, plate.transform.childCount);

        var order = new[] { VeggieType.Radish, VeggieType.Tomato, VeggieType.Mint };
        // Tomato is added twice, and the second time must not bring another pair: three kinds with
        // two slices each make 6, and with the points 12 children.
        foreach (var kind in order.Concat(new[] { VeggieType.Tomato })) w.GM.AddItemToList(kind);
        plate.PreparePlate();
        Assert.Equal(12, plate.transform.childCount);
        for (int i = 0; i < 6; i++)
        {
            // Slices come after the six points in child order, so slice i is child 6 + i. Dividing
            // i by 2 gives its kind: 0 and 1 are radish, 2 and 3 tomato, 4 and 5 mint.
            var slice = plate.transform.GetChild(6 + i);
            var template = plate.GetSliceObject(order[i / 2])!;
            Assert.Equal(template.GetComponent<MeshRenderer>()!.color, slice.gameObject.GetComponent<MeshRenderer>()!.color);
            Assert.Equal(0, Vector3.Distance(plate.SpawnPoints[i].position, slice.position), 3);
            Assert.Equal(template.transform.rotation, slice.rotation);
            // Parented keeping the world size: twice the template's size in the plate's half scale, doubled again when asked.
            var expected = template.transform.localScale * 2 * (increaseScale ? 2 : 1);
            Assert.Equal(0, Vector3.Distance(expected, slice.localScale), 4);
        }
    }

    /// <summary>
    /// With its record removed, corn can still be on the list of cut kinds. PreparePlate has to
    /// pass over it without a slice or an exception, so only the six points remain.
    /// </summary>
    [Fact]
    public void A_kind_without_a_record_has_no_slice_and_each_kind_finds_its_own()
    {
        using var w = new GameWorld().Launch();
        var plate = BarePlate(false);
        foreach (var v in w.GM.Veggies) Assert.Same(v.Slice, plate.GetSliceObject(v.VeggieType));
        w.GM.Veggies.RemoveAll(v => v.VeggieType == VeggieType.Corn);
        Assert.Null(plate.GetSliceObject(VeggieType.Corn));
        w.GM.AddItemToList(VeggieType.Corn);
        plate.PreparePlate();
        Assert.Equal(6, plate.transform.childCount);
    }

    [Fact]
    public void The_table_plate_is_served_once_when_every_bar_is_full()
    {
        using var w = new GameWorld().Launch();
        // The stages are entered in their playing order, pickup and then cutting, before the plate
        // and the spawn list are read.
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        var plate = w.Find<Plate>("ChoppedPlate");
        // The table plate's own children are counted first, as the slices are measured against
        // this number.
        int bare = plate.transform.childCount;
        // Copied to an array so that the loop doesn't depend on the spawn list while the game
        // runs.
        var kinds = w.GM.SpawnList.Select(e => e.Veggie.VeggieType).ToArray();
        foreach (var kind in kinds)
        {
            w.GM.AddItemToList(kind);
            w.Step();
            // The check comes before this kind's bar is filled, so even in the last round one bar
            // is still short and the plate must be bare.
            Assert.Equal(bare, plate.transform.childCount);
            w.GM.UpdateProgressIndicators(kind, 1f);
        }
        // Three frames rather than one, so that serving again on each frame would show up as too
        // many slices.
        w.Step(3);
        Assert.Equal(bare + 2 * kinds.Length, plate.transform.childCount);
        // Two slices per bar need two points per bar; fewer would leave slices without a place.
        Assert.True(plate.SpawnPoints.Length >= 2 * w.GM.ChoppingProgressIndicators.Count);
    }

    /// <summary>
    /// The object starts turned and away from the origin, so a shake around zero or around no
    /// rotation would be noticed. The caller owns the returned world and must dispose it.
    /// </summary>
    static (GameWorld, ObjectShake) Shaker()
    {
        var w = new GameWorld().Launch();
        var go = new GameObject("Shaker");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.eulerAngles = new Vector3(0, 40, 10);
        return (w, go.AddComponent<ObjectShake>());
    }

    [Fact]
    public void A_shake_jitters_for_150_frames_within_its_dying_strength_then_stays_put()
    {
        var (w, shake) = Shaker();
        using var _ = w;
        Assert.Equal(0.3f, shake.shake_intensity);
        Assert.Equal(0.002f, shake.shake_decay);
        var t = shake.transform;
        var origin = t.position;
        var originRotation = t.rotation;
        shake.Shake();
        int moving = 0;
        var last = t.position;
        // Strength falls by 0.002 per frame from 0.3, and 0.3 / 0.002 = 150 frames. Frame 0 may
        // reach 0.3 and frame 149 only 0.002; the 50 frames after that must not move the object.
        for (int frame = 0; frame < 200; frame++)
        {
            float strength = 0.3f - 0.002f * frame;
            w.Step();
            if (t.position != last) moving++;
            // The small allowance covers rounding in the repeated subtraction and in the distance.
            if (frame < 150) Assert.InRange(Vector3.Distance(origin, t.position), 0, strength + 1e-4f);
            last = t.position;
        }
        Assert.Equal(150, moving);
        Assert.False(shake.IsShaking);
        // The object keeps its last jittered pose and is not put back where it started.
        Assert.NotEqual(origin, t.position);
        Assert.NotEqual(originRotation, t.rotation);
    }

    [Fact]
    public void Shaking_again_starts_over_at_full_strength_around_the_pose_of_that_moment()
    {
        var (w, shake) = Shaker();
        using var _ = w;
        shake.Shake();
        // After 140 frames the strength is down to about 0.3 - 0.28 = 0.02.
        w.Step(140);
        var t = shake.transform;
        // Taken before the second call, because the new jitter is centred on the pose at that
        // moment and not on the first origin.
        var pose = t.position;
        shake.Shake();
        float furthest = 0;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(pose, t.position));
        }
        // Near the end of the first shake the jitter stayed under 0.02; the new one reaches far beyond.
        Assert.True(furthest > 0.1f, $"the new shake only reached {furthest}");
        Assert.InRange(furthest, 0, 0.3f);
        // 30 + 120 = 150 frames, just the length of one full shake. Strength added to the
        // remaining 0.02 would last about 160 and still be running here.
        w.Step(120);
        Assert.False(shake.IsShaking);
    }
}
