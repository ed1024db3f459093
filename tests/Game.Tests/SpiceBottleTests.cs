/*
 * Plays the dressing stage with simulated touches and checks how bottles leave the shelf, what
 * they do over the salad and how wrong choices are rated. A test builds a Table, which walks a
 * fresh world through pickup, cutting and lemon into dressing, then taps bottles and steps the
 * world until a flag changes. The bottles share one lock, CanAddSpices on the game manager: it is
 * false while a bottle is out and true again once that bottle is home. The rating follows from a
 * static count of wrong presses, which outlives a single Table.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The dressing table: bottles out one at a time, what each kind does over the salad, and the rating of wrong dressings.</summary>
public class SpiceBottleTests
{
    /// <summary>
    /// Owns the world it launches, so a test holds it with using and the world is disposed even
    /// when an assertion throws.
    /// </summary>
    sealed class Table : IDisposable
    {
        public readonly GameWorld W;

        /// <summary>
        /// The recipe is replaced before any stage starts, so the stages run with it in place. The
        /// callback runs after the lemon stage but before the change to dressing, which lets a test
        /// leave behind state that the start of dressing has to deal with.
        /// </summary>
        public Table(DressingType[]? recipe = null, Action<Table>? beforeDressing = null)
        {
            W = new GameWorld().Launch();
            if (recipe is not null) W.GM.OrderManager!.GeneratedRecipe!.RecipeDressings = recipe;
            W.Flow.StartPickupState();
            W.Flow.StartCuttingState();
            W.Flow.StartLemonState();
            W.Step();
            beforeDressing?.Invoke(this);
            W.Flow.ChangeTransitionState(TransitionStates.DressingState);
            // The salad falls about one second after dressing starts; 1.5 seconds gets past that
            // before the first tap.
            W.Run(1.5f);
        }

        public SpiceBottle Bottle(string label) => W.Find<SpiceBottle>(label + "Bottle");

        /// <summary>
        /// The projected Z is depth, not a screen coordinate, so it is dropped.
        /// </summary>
        public static Vector2 ScreenOf(Vector3 world)
        {
            var s = Camera.main!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>
        /// The collider's centre is in the bottle's local space, so it goes through TransformPoint
        /// first. Aiming there rather than at the transform's origin makes the tap land on the part
        /// that can be hit.
        /// </summary>
        public static Vector2 ScreenOf(SpiceBottle b) => ScreenOf(b.transform.TransformPoint(b.GetComponent<BoxCollider>()!.center));

        /// <summary>A finger's tap on a bottle on the shelf.</summary>
        public void Press(SpiceBottle b) => TapAt(ScreenOf(b));

        /// <summary>
        /// Press and release get a step of their own, so the game sees one frame with the finger
        /// down and one with it lifted. A tap therefore costs two frames, which the timing checks
        /// leave room for.
        /// </summary>
        public void TapAt(Vector2 at)
        {
            Input.Feed.Press(at);
            W.Step();
            Input.Feed.Release();
            W.Step();
        }

        /// <summary>
        /// Checks the button first, so a hidden one fails with a clear message instead of as a tap
        /// that did nothing.
        /// </summary>
        public void PressReturn(SpiceBottle b)
        {
            Assert.True(b.ReturnButton!.activeSelf, "the return button is not shown");
            TapAt(ScreenOf(b.ReturnButton.transform.position));
        }

        /// <summary>
        /// Compared with a small tolerance, because a bottle gets here by moving and floats need
        /// not match exactly.
        /// </summary>
        public bool AtHome(SpiceBottle b) => Vector3.Distance(b.transform.position, b.SweeterInitialPos!.position) < 1e-3f;
        public bool AtWork(SpiceBottle b) => Vector3.Distance(b.transform.position, b.SweeterFinalPos!.position) < 1e-3f;

        /// <summary>
        /// Tests the condition before each step, so it takes no step if the condition already
        /// holds. The limit counts frames rather than reading the game clock, so a wait also ends
        /// when time is stopped.
        /// </summary>
        public void RunUntil(Func<bool> done, float limit = 10f)
        {
            for (float t = 0; t < limit && !done(); t += GameWorld.Frame) W.Step();
            Assert.True(done(), "timed out");
        }

        public int Sweets => W.Find("Sweets").transform.childCount;
        public bool EndShown => W.UI.DressingStageEndCanvas.activeSelf;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Labels pressed in order and the rating expected with sumac and olive oil in the recipe. No
    /// wrong press gives good, one bad, two verybad. Pressing Cinnamon twice counts twice, though
    /// it is already out; Sumac, Salt, Oil holds one wrong press, the salt, and gives bad.
    /// </summary>
    public static TheoryData<string[], EvaluationType> Presses => new()
    {
        { Array.Empty<string>(), EvaluationType.good },
        { new[] { "Sumac" }, EvaluationType.good },
        { new[] { "Sumac", "Oil" }, EvaluationType.good },
        { new[] { "Cinnamon" }, EvaluationType.bad },
        { new[] { "Cinnamon", "Cinnamon" }, EvaluationType.verybad },
        { new[] { "Cinnamon", "Pepper" }, EvaluationType.verybad },
        { new[] { "Sumac", "Salt", "Oil" }, EvaluationType.bad },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Every_press_on_a_bottle_the_recipe_lacks_lowers_the_rating_even_while_another_is_out(string[] presses, EvaluationType rating)
    {
        using var t = new Table(new[] { DressingType.Sumac, DressingType.OliveOil });
        foreach (var label in presses) t.Press(t.Bottle(label));
        Assert.Equal(rating, t.W.GM.DressingStageEvaluation);
        // Only the first bottle pressed left the shelf; the lock stays taken while it is out.
        if (presses.Length > 0)
        {
            Assert.False(t.W.GM.CanAddSpices);
            // Time for the first bottle to travel to its working place.
            t.W.Run(0.6f);
            Assert.True(t.AtWork(t.Bottle(presses[0])));
            // A repeated label is the bottle that is out, so it is left out of the check for
            // bottles still at home.
            foreach (var other in presses.Skip(1).Where(p => p != presses[0])) Assert.True(t.AtHome(t.Bottle(other)));
        }
        else Assert.True(t.W.GM.CanAddSpices);
    }

    [Fact]
    public void Wrong_presses_of_an_earlier_day_do_not_count_today()
    {
        // Four wrong presses are planted just before dressing starts. Carried over, one more would
        // make five and rate verybad; bad and a count of 1 show that the start of dressing clears
        // it.
        using var t = new Table(new[] { DressingType.Sumac }, _ => SpiceBottle.WrongDressingCount = 4);
        t.Press(t.Bottle("Cinnamon"));
        Assert.Equal(EvaluationType.bad, t.W.GM.DressingStageEvaluation);
        Assert.Equal(1, SpiceBottle.WrongDressingCount);
    }

    [Fact]
    public void A_shaker_drops_its_batches_at_its_rate_then_goes_home_frees_the_lock_and_offers_to_serve()
    {
        using var t = new Table();
        var salt = t.Bottle("Salt");
        salt.MaxSpawnedSweets = 10;
        salt.spawningRate = 0.09f;
        int points = salt.SpawnPoints.Length;
        Assert.False(t.EndShown);
        t.Press(salt);
        t.RunUntil(() => salt.arrived);
        Assert.True(salt.CanInstantiate);
        Assert.True(salt.ReturnButton!.activeSelf);
        // Ten batches have nine gaps between them, so at least 0.81 seconds pass. The upper bound
        // is 0.9 seconds plus three frames, since a batch can only drop on a frame.
        double start = Time.timeAsDouble;
        t.RunUntil(() => salt.Finished);
        double took = Time.timeAsDouble - start;
        // Ten batches a frame-bound 0.09 seconds apart.
        Assert.InRange(took, 9 * 0.09, 10 * 0.09 + 3 * GameWorld.Frame);
        // A batch drops one sweet per spawn point: with three points, ten batches would make
        // thirty.
        Assert.Equal(10 * points, t.Sweets);
        Assert.False(salt.CanInstantiate);
        Assert.False(salt.ReturnButton.activeSelf);
        // Running empty does not free the lock; that waits until the shaker is back on the shelf.
        Assert.False(t.W.GM.CanAddSpices);

        t.RunUntil(() => t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(salt));
        Assert.True(t.EndShown);
        // The trip home also clears the count and the finished flag, so neither carries over to
        // the next use.
        Assert.Equal(0, salt.NumberOfSpawnedSweets);
        Assert.False(salt.Finished);
        // One more second shows that no late batch follows.
        t.W.Run(1f);
        Assert.Equal(10 * points, t.Sweets);
        // The sweets have settled on the salad.
        foreach (var sweet in t.W.Find("Sweets").GetComponentsInChildren<FallingSweet>(true))
            Assert.False(sweet.enabled);

        // The bar at the foot of the screen leaves the other bottles in reach.
        var oil = t.Bottle("Oil");
        // Serving is tried with the oil out and the lock taken, to show that it does not wait for
        // the bottle.
        t.Press(oil);
        Assert.False(t.W.GM.CanAddSpices);
        t.W.Tap("ServeButton");
        Assert.False(t.EndShown);
        Assert.False(t.W.Flow.DressingScene.activeSelf);
    }

    [Fact]
    public void A_grinder_turns_its_handle_only_while_the_finger_is_down_and_sets_it_straight_going_home()
    {
        using var t = new Table();
        var pepper = t.Bottle("Pepper");
        // High enough that the grinder does not run empty and go home during the holds.
        pepper.MaxSpawnedSweets = 1000;
        var handle = pepper.Handle!.transform;
        t.Press(pepper);
        t.RunUntil(() => pepper.arrived);
        var aside = new Vector2(100, 100);

        Input.Feed.Press(aside);
        t.W.Run(0.5f);
        var turned = handle.localRotation;
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.99 means a turn of more than about 16 degrees.
        Assert.True(Quaternion.Dot(turned, Quaternion.Identity) < 0.99f, "the handle did not turn");
        Input.Feed.Release();
        t.W.Step();
        // Read one step after the release, so the frame that handles the release is not mistaken
        // for further turning.
        var stopped = handle.localRotation;
        t.W.Run(0.5f);
        Assert.True(Quaternion.Dot(stopped, handle.localRotation) > 0.99999f, "the handle kept turning");
        // Grind stays true with the finger up, so it does not tell whether the handle is turning
        // now.
        Assert.True(pepper.Grind);

        Input.Feed.Press(aside);
        t.W.Run(0.3f);
        Assert.True(Quaternion.Dot(stopped, handle.localRotation) < 0.999f, "the next hold did not turn it");
        Input.Feed.Release();
        t.W.Step();

        t.PressReturn(pepper);
        // Checked right after the tap, while the lock is still to be freed: the handle is
        // straightened as the return begins, not on arrival.
        Assert.Equal(Vector3.Zero, handle.eulerAngles);
        Assert.True(pepper.Grind);
        t.RunUntil(() => t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(pepper));
        Assert.True(t.EndShown);
    }

    [Fact]
    public void A_liquid_bottle_pours_for_six_seconds_without_sweets_and_goes_home()
    {
        using var t = new Table();
        var oil = t.Bottle("Oil");
        t.Press(oil);
        t.RunUntil(() => oil.arrived);
        Assert.True(oil.LiquidVFX!.isPlaying);
        Assert.True(oil.SparkleEffect!.isPlaying);
        // The pour is already playing on arrival, so its six seconds are measured from here.
        double start = Time.timeAsDouble;
        t.RunUntil(() => !oil.LiquidVFX.isPlaying, 8);
        Assert.InRange(Time.timeAsDouble - start, 6.0, 6.0 + 3 * GameWorld.Frame);
        Assert.Equal(0, t.Sweets);
        Assert.False(oil.SparkleEffect.isPlaying);
        t.RunUntil(() => t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(oil));
        Assert.True(t.EndShown);
    }

    [Fact]
    public void Returning_a_pouring_bottle_early_ends_its_pour_so_it_cannot_free_the_lock_of_the_next_bottle()
    {
        using var t = new Table();
        var oil = t.Bottle("Oil");
        var salt = t.Bottle("Salt");
        // Keeps the salt from running empty, so only a leftover of the oil's pour could free the
        // lock early.
        salt.MaxSpawnedSweets = 1000;
        t.Press(oil);
        t.RunUntil(() => oil.arrived);
        // Returning the oil after one second leaves about five seconds of its pour unspent, which
        // run out while the salt is at work.
        t.W.Run(1f);
        t.PressReturn(oil);
        Assert.False(oil.LiquidVFX!.isPlaying);
        Assert.False(oil.Pouring);
        t.RunUntil(() => t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(oil));

        t.Press(salt);
        t.RunUntil(() => salt.arrived);
        // Well past the oil's six seconds: the salt is still out and the lock still taken.
        t.W.Run(6f);
        Assert.True(t.AtWork(salt));
        Assert.False(t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(oil));
        // Tries the lock in practice: with the salt out, a third bottle must stay on the shelf.
        t.Press(t.Bottle("Lemon"));
        t.W.Run(1f);
        Assert.True(t.AtHome(t.Bottle("Lemon")));
    }

    [Fact]
    public void A_press_over_the_interface_rates_but_moves_nothing()
    {
        // With sea salt alone in the recipe, Cinnamon is the one wrong press and the result is
        // bad, although the cover keeps both bottles at home.
        using var t = new Table(new[] { DressingType.Seasalt });
        var blocker = Scenes.Ui.Canvas("Blocker", 99);
        Scenes.Ui.FullImage(blocker.transform, "Cover", null, new Color(0, 0, 0, 0.1f));
        t.W.Step();
        t.Press(t.Bottle("Cinnamon"));
        t.Press(t.Bottle("Salt"));
        t.W.Run(1f);
        Assert.Equal(EvaluationType.bad, t.W.GM.DressingStageEvaluation);
        Assert.True(t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(t.Bottle("Salt")));
        Assert.True(t.AtHome(t.Bottle("Cinnamon")));
    }

    [Fact]
    public void The_salt_shaker_follows_the_finger_inside_its_range_and_stops_at_the_edge()
    {
        using var t = new Table();
        var salt = t.Bottle("Salt");
        salt.MaxSpawnedSweets = 1000;
        var drag = salt.GetComponent<DragObject>()!;
        // Dragging is off on the shelf, on from arrival, and off again once the return button is
        // tapped.
        Assert.False(drag.enabled);
        t.Press(salt);
        t.RunUntil(() => salt.arrived);
        Assert.True(drag.enabled);
        var start = salt.transform.position;

        // A new touch a little way from where the last one ended does not make the shaker jump.
        var finger = new Vector2(300, 400);
        // This touch only leaves a last finger position behind. The next one starts 30 by 10
        // pixels away, and its first frame must set a new reference point rather than move the
        // shaker by that gap.
        Input.Feed.Press(finger);
        t.W.Step();
        Input.Feed.Release();
        t.W.Step();
        start = salt.transform.position;
        finger += new Vector2(30, 10);
        Input.Feed.Press(finger);
        t.W.Step();
        Assert.Equal(start, salt.transform.position);

        finger += new Vector2(20, 0);
        Input.Feed.Move(finger);
        t.W.Step();
        var moved = salt.transform.position;
        // World X runs against the finger by the factor DragSpeed: 20 pixels to the right change X
        // by minus 20 times DragSpeed.
        Assert.Equal(start.X - 20 * drag.DragSpeed, moved.X, 4);
        Assert.Equal(start.Y, moved.Y, 4);
        Assert.Equal(start.Z, moved.Z, 4);

        for (int i = 0; i < 200; i++)
        {
            // The sign makes X grow whichever sign DragSpeed has: at 0.01 the finger goes left and
            // X gains 0.2 a step, up to the edge.
            finger += new Vector2(20 * MathF.Sign(-drag.DragSpeed), 0);
            Input.Feed.Move(finger);
            t.W.Step();
            Assert.InRange(salt.transform.position.X, drag.MinPosX, drag.MaxPosX);
        }
        float edge = salt.transform.position.X;
        // The shaker may stop up to one step short of the limit, so the check allows a gap of one
        // step's travel and a little rounding.
        Assert.True(drag.MaxPosX - edge < 20 * MathF.Abs(drag.DragSpeed) + 1e-4f);
        Input.Feed.Release();
        t.W.Step();

        t.PressReturn(salt);
        Assert.False(drag.enabled);
        t.RunUntil(() => t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(salt));
    }

    [Fact]
    public void A_special_sweeter_takes_the_lock_on_a_press_and_leaves_only_when_sent()
    {
        using var t = new Table();
        var burghul = t.Bottle("Burghul");
        burghul.IsSpecialSweeter = true;
        t.Press(burghul);
        // For a special sweeter the press takes the lock but starts no movement; MoveSweeter has
        // to be called to send it out.
        t.W.Run(1f);
        Assert.False(t.W.GM.CanAddSpices);
        Assert.True(t.AtHome(burghul));
        burghul.MoveSweeter();
        t.RunUntil(() => burghul.arrived);
        Assert.True(burghul.CanInstantiate);
    }
}
