/*
 * Drives the cutting stage frame by frame and checks what comes onto the conveyor, how fast it
 * runs and how the stage ends. StartPickupState fills the spawn list from the recipe and
 * StartCuttingState sets the conveyor going, so the tests call them in that order. ConveyorWatch
 * steps the world and records each new child of the belt together with the game's counters after
 * that frame. CuttingEveryFrame sets the interval to zero to get a dense run of objects, and
 * FillBar fills progress bars without any cutting. Both work on the live game manager, so the
 * world is shared state within a test.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The cutting stage's conveyor: the spawn list, veggies and obstacles, the speed steps and the end of the stage.</summary>
public class ConveyorTests
{
    /// <summary>One object that came onto the conveyor: its kind (null for an obstacle) and the gap the game wanted then.</summary>
    sealed record Spawn(GameObject Copy, VeggieType? Kind, int RateAfter, int NumbersLeftAfter);

    /// <summary>Watches the conveyor frame by frame and notes every new object on it, in order.</summary>
    sealed class ConveyorWatch
    {
        readonly GameWorld w;
        /// <summary>
        /// Holds every object ever noted, so one that stays on the belt is recorded once, and
        /// Spawns keeps its record after it has been destroyed.
        /// </summary>
        readonly HashSet<GameObject> seen = new();
        public readonly List<Spawn> Spawns = new();
        /// <summary>
        /// Raised by Step alone, so objects already on the belt when the watch was made do not
        /// count towards it.
        /// </summary>
        public int MostInOneFrame;

        public ConveyorWatch(GameWorld w)
        {
            this.w = w;
            // Records whatever is on the belt already, so that the first step does not take it for
            // new.
            Note();
        }

        Transform Belt => w.GM.SpawnedVeggiesParent!.transform;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                w.Step();
                MostInOneFrame = Math.Max(MostInOneFrame, Note());
            }
        }

        /// <summary>
        /// Rounds up to whole frames, so a run never ends short of the time asked but may pass it
        /// by part of a frame.
        /// </summary>
        public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / GameWorld.Frame));

        /// <summary>Steps until the spawn list is used up; fails if it takes longer than <paramref name="frames"/>.</summary>
        public void UntilListUsedUp(int frames = 200)
        {
            for (int i = 0; i < frames && !ListUsedUp(w); i++) Step();
            Assert.True(ListUsedUp(w), "the conveyor never brought every veggie");
        }

        /// <summary>
        /// Scans the belt's children and returns how many were not seen before.
        /// </summary>
        int Note()
        {
            int fresh = 0;
            for (int i = 0; i < Belt.childCount; i++)
            {
                var go = Belt.GetChild(i).gameObject;
                if (!seen.Add(go)) continue;
                fresh++;
                var v = go.GetComponent<Veggie>();
                // A copy without a Veggie component gets a null kind and counts as an obstacle.
                // The gap and the sum are read after the frame, so they belong to this one object
                // only as long as no more than one comes per frame.
                Spawns.Add(new Spawn(go, v?.VeggieType, w.GM.ObstacleRate, w.GM.SpawnList.Sum(e => e.Number)));
            }
            return fresh;
        }
    }

    /// <summary>
    /// The count check matters because All is true for an empty list, and the list is empty until
    /// the pickup stage begins.
    /// </summary>
    static bool ListUsedUp(GameWorld w) => w.GM.SpawnList.Count > 0 && w.GM.SpawnList.All(e => e.Number <= 0);

    /// <summary>
    /// Day 1 (three kinds) into its cutting stage, with the conveyor spawning every frame from its
    /// first object on (which comes when the running interval next runs out).
    /// </summary>
    static (GameWorld, ConveyorWatch) CuttingEveryFrame()
    {
        var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        var watch = new ConveyorWatch(w);
        w.Flow.StartCuttingState();
        // The zero takes effect once the interval already running is over, which is why the loop
        // below waits for the first object. The caller owns the returned world and must dispose
        // it.
        w.GM.CurrentSpawnRate = 0;
        for (int i = 0; i < 200 && watch.Spawns.Count == 0; i++) watch.Step();
        Assert.Single(watch.Spawns);
        return (w, watch);
    }

    /// <summary>
    /// Takes a position in the spawn list, not a kind, and adds a full share of 1, which fills an
    /// empty bar in one call.
    /// </summary>
    static void FillBar(GameWorld w, int index) =>
        w.GM.UpdateProgressIndicators(w.GM.SpawnList[index].Veggie.VeggieType, 1f);

    [Fact]
    public void The_spawn_list_holds_six_of_each_recipe_veggie_in_recipe_order()
    {
        using var w = new GameWorld().Launch();
        Assert.Empty(w.GM.SpawnList);
        w.Flow.StartPickupState();
        var recipe = w.GM.OrderManager!.GeneratedRecipe!;
        Assert.Equal(3, recipe.RecipeVeggies.Length);
        Assert.Equal(recipe.RecipeVeggies, w.GM.SpawnList.Select(e => e.Veggie.VeggieType));
        Assert.All(w.GM.SpawnList, e => Assert.Equal(6, e.Number));
        Assert.All(w.GM.SpawnList, e => Assert.Contains(e.Veggie, w.GM.Veggies));

        // The list is added to, not rebuilt.
        w.GM.FillVeggiesList();
        // A second fill repeats the recipe's kinds behind the first ones, giving six entries
        // instead of three.
        Assert.Equal(recipe.RecipeVeggies.Concat(recipe.RecipeVeggies), w.GM.SpawnList.Select(e => e.Veggie.VeggieType));
    }

    [Fact]
    public void Each_kind_finds_its_own_template_and_a_kind_without_one_rides_as_the_first()
    {
        using var w = new GameWorld().Launch();
        var gm = w.GM;
        foreach (VeggieType kind in Enum.GetValues<VeggieType>())
        {
            int i = gm.GetVeggieByName(kind);
            Assert.Equal(kind, gm.Veggies[i].VeggieType);
            // No earlier template may have the same kind, so the lookup has to return the first
            // match.
            Assert.DoesNotContain(gm.Veggies.Take(i), v => v.VeggieType == kind);
        }

        // The template goes before the pickup stage starts, because that is when the list is
        // filled and the lookup result used.
        gm.Veggies.RemoveAll(v => v.VeggieType == VeggieType.Tomato);
        // Index 0 is also the answer for a kind that has no template, so it cannot be told apart
        // from a real match on the first one. The recipe still asks for tomatoes, and its entry
        // gets six copies of the first template.
        Assert.Equal(0, gm.GetVeggieByName(VeggieType.Tomato));
        w.Flow.StartPickupState();
        int tomato = Array.IndexOf(gm.OrderManager!.GeneratedRecipe!.RecipeVeggies, VeggieType.Tomato);
        Assert.Same(gm.Veggies[0], gm.SpawnList[tomato].Veggie);
        Assert.Equal(6, gm.SpawnList[tomato].Number);
    }

    [Fact]
    public void Nothing_comes_onto_the_conveyor_before_the_cutting_stage()
    {
        using var w = new GameWorld().Launch();
        int rate = w.GM.ObstacleRate;
        Assert.InRange(rate, 5, 9);
        Assert.False(w.GM.SpawnVeggies);
        Assert.False(w.GM.StartSpeeding);
        w.Flow.StartPickupState();
        // With an interval of zero an open conveyor would bring an object each frame, so forty
        // quiet seconds show that the stage holds it back and not the timer.
        w.GM.CurrentSpawnRate = 0;
        w.Run(40);
        Assert.Equal(0, w.GM.SpawnedVeggiesParent!.transform.childCount);
        Assert.Equal(0, w.GM.NumberOfSpawnedObjects);
        Assert.Equal(rate, w.GM.ObstacleRate);
        Assert.All(w.GM.SpawnList, e => Assert.Equal(6, e.Number));
        Assert.Equal(w.GM.StartSpeed, w.GM.CurrentSpeed);
    }

    [Fact]
    public void Eighteen_veggies_come_with_an_obstacle_in_every_fifth_to_ninth_slot()
    {
        var (w, watch) = CuttingEveryFrame();
        using var _ = w;
        // The first object is already out, but the gap is at least 5, so it was a veggie and this
        // is still the gap that was in force when it came.
        int rate = w.GM.ObstacleRate;
        watch.UntilListUsedUp();
        // One more second would reveal anything that came after the last veggie; the last record
        // must still be a veggie.
        watch.Run(1);

        var spawns = watch.Spawns;
        Assert.Equal(1, watch.MostInOneFrame);
        var veggies = spawns.Where(s => s.Kind is not null).ToList();
        Assert.Equal(18, veggies.Count);
        foreach (var kind in w.GM.OrderManager!.GeneratedRecipe!.RecipeVeggies)
            Assert.Equal(6, veggies.Count(s => s.Kind == kind));
        Assert.NotNull(spawns[^1].Kind);
        Assert.False(w.GM.SpawnVeggies);

        // With a gap r the objects come as r - 1 veggies and then an obstacle; each obstacle draws the next gap.
        int slot = 0, left = 18;
        foreach (var s in spawns)
        {
            slot++;
            // With a gap of 5, slots 1 to 4 are veggies and bring the numbers left from 18 to 14.
            // Slot 5 is an obstacle, which leaves the 14 untouched and draws the gap for the next
            // round.
            if (slot == rate)
            {
                Assert.Null(s.Kind);
                Assert.Equal(left, s.NumbersLeftAfter);
                Assert.InRange(s.RateAfter, 5, 9);
                Assert.Contains(w.GM.Obstacles, o => o.name == s.Copy.name);
                rate = s.RateAfter;
                slot = 0;
            }
            else
            {
                Assert.NotNull(s.Kind);
                Assert.Equal(--left, s.NumbersLeftAfter);
            }
        }
        // Even with the widest gap, 9, an obstacle follows every eight veggies, so 18 veggies
        // bring at least two.
        Assert.True(spawns.Count(s => s.Kind is null) >= 2);
    }

    [Fact]
    public void A_copy_starts_at_its_template_and_rides_with_the_conveyor()
    {
        var (w, watch) = CuttingEveryFrame();
        using var _ = w;
        var copy = Assert.Single(watch.Spawns).Copy;
        var template = w.GM.Veggies.First(v => v.VeggieType == copy.GetComponent<Veggie>()!.VeggieType).transform;
        Assert.Same(w.GM.SpawnedVeggiesParent!.transform, copy.transform.parent);
        // The copy may already have ridden for the frame in which it came, so it can be ahead of
        // its template by up to one frame of travel.
        Assert.InRange(copy.transform.position.X - template.position.X, -1e-4f, w.GM.CurrentSpeed * GameWorld.Frame + 1e-4f);
        Assert.Equal(template.position.Y, copy.transform.position.Y, 4);
        Assert.Equal(template.position.Z, copy.transform.position.Z, 4);
        Assert.Equal(template.rotation, copy.transform.rotation);

        // No further objects are needed; the belt itself keeps moving, so the copy's path can be
        // measured.
        w.GM.SpawnVeggies = false;
        var start = copy.transform.position;
        w.Step(30);
        var moved = copy.transform.position - start;
        Assert.Equal(w.GM.CurrentSpeed * 30 * GameWorld.Frame, moved.X, 3);
        Assert.Equal(0f, moved.Y);
        Assert.Equal(0f, moved.Z);

        // What rides past removes itself seven seconds after it came.
        w.Run(DestroySpawnedObject.Lifetime - 0.6f);
        Assert.False(copy.IsDestroyed);
        w.Run(0.2f);
        Assert.True(copy.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Each_speed_step_adds_to_the_speed_and_takes_a_fifth_of_a_second_off_the_interval(int steps)
    {
        using var w = new GameWorld().Launch();
        var gm = w.GM;
        w.Flow.StartPickupState();
        // Ten seconds in the pickup stage must not count towards the first speed step.
        w.Run(10);
        Assert.Equal(gm.StartSpeed, gm.CurrentSpeed);
        w.Flow.StartCuttingState();
        // Stops a tenth of a second before the last step and then goes a tenth past it. For two
        // steps the speed has one increase at first and two afterwards, and the interval is 0.4
        // shorter.
        w.Run(steps * gm.SpeedRate - 0.1f);
        Assert.Equal(gm.StartSpeed + (steps - 1) * gm.SpeedIcreaseValue, gm.CurrentSpeed, 4);
        w.Run(0.2f);
        Assert.Equal(gm.StartSpeed + steps * gm.SpeedIcreaseValue, gm.CurrentSpeed, 4);
        Assert.Equal(gm.StartSpawnRate - 0.2f * steps, gm.CurrentSpawnRate, 4);
        // The belt's own mover must get the new speed, since the objects are its children and ride
        // with it.
        Assert.Equal(gm.CurrentSpeed, gm.SpawnedVeggiesParent!.GetComponent<MovingObject>()!.Speed);

        var belt = gm.SpawnedVeggiesParent.transform;
        var before = belt.position;
        w.Step(12);
        Assert.Equal(gm.CurrentSpeed * 12 * GameWorld.Frame, belt.position.X - before.X, 3);
        Assert.Equal(before.Y, belt.position.Y);
    }

    [Fact]
    public void The_interval_has_no_floor_and_at_zero_or_below_one_object_comes_each_frame()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.GM.SpawnVeggies = false;
        // Starting below zero shows that nothing clamps the interval: one step takes it from -0.6
        // to -0.8. Spawning is off meanwhile, so the belt does not fill up.
        w.GM.CurrentSpawnRate = -0.6f;
        w.Run(w.GM.SpeedRate + 0.05f);
        Assert.Equal(-0.8f, w.GM.CurrentSpawnRate, 4);

        w.GM.SpawnVeggies = true;
        var watch = new ConveyorWatch(w);
        watch.Step(10);
        // However negative the interval is, there is no catching up: ten frames bring ten objects.
        Assert.Equal(10, watch.Spawns.Count);
        Assert.Equal(1, watch.MostInOneFrame);
    }

    [Fact]
    public void Stopped_time_stops_the_spawns_and_the_speed_steps()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        var watch = new ConveyorWatch(w);
        w.Flow.StartCuttingState();
        Time.timeScale = 0;
        watch.Run(20);
        // The time scale is static, so it has to be set back before the clock is needed again.
        Time.timeScale = 1;
        Assert.Empty(watch.Spawns);
        Assert.Equal(w.GM.StartSpeed, w.GM.CurrentSpeed);
        watch.Run(w.GM.StartSpawnRate + 0.05f);
        // The first object needs a full interval of running time, so the twenty stopped seconds
        // counted for nothing.
        Assert.Single(watch.Spawns);
    }

    [Theory]
    // bars left short when the last veggie comes, seconds after it when they are filled, whether the stage fails
    [InlineData(0, null, false)]
    [InlineData(1, 2.5f, false)]
    [InlineData(1, null, true)]
    [InlineData(2, 3.5f, true)]
    public void The_last_veggie_with_a_bar_short_fails_the_stage_three_seconds_later(int shortBars, float? fillAfter, bool fails)
    {
        var (w, watch) = CuttingEveryFrame();
        using var _ = w;
        var gm = w.GM;
        int bars = gm.SpawnList.Count;
        // Fills bars from the front of the list, so the short ones are the last shortBars entries;
        // RunTo fills exactly those.
        for (int i = 0; i < bars - shortBars; i++) FillBar(w, i);
        watch.UntilListUsedUp();
        Assert.False(gm.SpawnVeggies);
        int spawned = watch.Spawns.Count;

        // Seconds since the last veggie; the bars short are filled at fillAfter.
        float since = 0;
        void RunTo(float t)
        {
            // Splits the run when the fill time lies inside it. With a fill at 2.5, RunTo(2.9)
            // runs 2.5 seconds, fills, and runs 0.4 more. With 3.5 the first two calls pass
            // without a fill, and it comes during RunTo(4.9), too late to prevent the failure. The
            // strict lower bound keeps a later call from filling again.
            if (fillAfter is { } at && since < at && at <= t)
            {
                watch.Run(at - since);
                since = at;
                for (int i = bars - shortBars; i < bars; i++) FillBar(w, i);
            }
            if (t > since) watch.Run(t - since);
            since = Math.Max(since, t);
        }

        RunTo(2.9f);
        Assert.False(gm.UIManager!.FailedCanvas.activeSelf);
        Assert.Equal(0, w.Log.Count("Failed !"));
        RunTo(3.1f);
        Assert.Equal(fails, gm.UIManager.FailedCanvas.activeSelf);
        Assert.Equal(fails ? 1 : 0, w.Log.Count("Failed !"));

        // The failed screen's no-thanks controls grow in two seconds after it.
        var noThanks = gm.UIManager.ChoppingNoThanksButtons.transform;
        // The failure comes at three seconds and the controls wait two more, so at 4.9 their scale
        // is still zero and at 5.6 it has reached its end.
        RunTo(4.9f);
        Assert.Equal(0f, noThanks.localScale.X);
        RunTo(5.6f);
        Assert.Equal(fails ? 1f : 0f, noThanks.localScale.X, 3);
        Assert.Equal(fails, gm.UIManager.FailedCanvas.activeSelf);
        // Neither filling bars late nor failing may bring more objects.
        Assert.Equal(spawned, watch.Spawns.Count);
    }

    [Fact]
    public void Once_every_bar_is_full_each_veggie_brings_the_transition_screen_and_confetti_again()
    {
        var (w, watch) = CuttingEveryFrame();
        using var _ = w;
        var gm = w.GM;
        var confetti = gm.VfxManager!.ConfettiShowerRainbow!;
        var transition = gm.UIManager!.DressingStateTransitionCanvas;
        // A veggie that comes while the bars are empty must not bring up the screen.
        watch.Step();
        Assert.False(transition.activeSelf);
        Assert.False(confetti.isPlaying);

        for (int i = 0; i < gm.SpawnList.Count; i++) FillBar(w, i);
        Assert.True(transition.activeSelf);
        // Filling the last bar has already shown the screen, so it is hidden by hand to prove that
        // the next veggie shows it by itself.
        transition.SetActive(false);
        // The next veggie (an obstacle may come first) shows it again.
        int veggies = watch.Spawns.Count(s => s.Kind is not null);
        // Two obstacles never come in a row, as the gap is at least 5, so a veggie is due within
        // two frames; the third is spare.
        for (int i = 0; i < 3 && watch.Spawns.Count(s => s.Kind is not null) == veggies; i++) watch.Step();
        Assert.True(transition.activeSelf);
        Assert.True(confetti.isPlaying);

        watch.UntilListUsedUp();
        // Runs past the three-second check that the last veggie starts, which must find every bar
        // full.
        watch.Run(3.5f);
        Assert.False(gm.UIManager.FailedCanvas.activeSelf);
        Assert.Equal(0, w.Log.Count("Failed !"));
    }

    [Fact]
    public void An_obstacle_starts_no_end_check()
    {
        var (w, watch) = CuttingEveryFrame();
        using var _ = w;
        var gm = w.GM;
        var transition = gm.UIManager!.DressingStateTransitionCanvas;
        for (int i = 0; i < gm.SpawnList.Count; i++) FillBar(w, i);
        // Step up to the frame before the first obstacle, hide the screen, then let the obstacle come.
        while (gm.NumberOfSpawnedObjects < gm.ObstacleRate - 1) watch.Step();
        transition.SetActive(false);
        watch.Step();
        Assert.Null(watch.Spawns[^1].Kind);
        Assert.False(transition.activeSelf);
        // The object after an obstacle is a veggie, and its end check brings the screen back.
        watch.Step();
        Assert.NotNull(watch.Spawns[^1].Kind);
        Assert.True(transition.activeSelf);
    }

    [Fact]
    public void A_granted_retry_empties_the_bars_refills_the_list_and_restarts_the_conveyor()
    {
        var (w, watch) = CuttingEveryFrame();
        using var _ = w;
        var gm = w.GM;
        FillBar(w, 0);
        // One full and one half-full bar give the retry a count, values and flags to put back.
        w.GM.UpdateProgressIndicators(gm.SpawnList[1].Veggie.VeggieType, 0.5f);
        watch.UntilListUsedUp();
        // A whole speed step makes sure that speed and interval differ from their starting values
        // before the retry; the 3.1 seconds then pass the fail check.
        watch.Run(gm.SpeedRate);
        watch.Run(3.1f);
        Assert.True(gm.UIManager!.FailedCanvas.activeSelf);
        Assert.NotEqual(gm.StartSpeed, gm.CurrentSpeed);

        // No ad manager, or an ad closed before its end: the failed screen stays.
        gm.OnclickRetryButton();
        var ads = StandInAds.Install(watched: false);
        w.Tap("RetryButton");
        Assert.True(gm.UIManager.FailedCanvas.activeSelf);

        ads.WatchedToTheEnd = true;
        gm.OnclickRetryButton();
        // One request comes from the tapped button, which was refused its reward, and one from the
        // direct call that was granted it.
        Assert.Equal(new[] { RewardType.RetryChoppingLevel, RewardType.RetryChoppingLevel }, ads.RewardedAsked);
        Assert.False(gm.UIManager.FailedCanvas.activeSelf);
        Assert.Equal(0, gm.NumberOfFilledBars);
        Assert.All(gm.ChoppingProgressIndicators, p => Assert.Equal(0f, p.ProgressBar!.value));
        Assert.All(gm.ChoppingProgressIndicators, p => Assert.True(p.canUpdateProgressBar));
        Assert.All(gm.SpawnList, e => Assert.Equal(6, e.Number));
        Assert.True(gm.SpawnVeggies);
        Assert.True(gm.StartSpeeding);
        Assert.Equal(gm.StartSpeed, gm.CurrentSpeed);
        Assert.Equal(gm.StartSpawnRate, gm.CurrentSpawnRate);

        int before = watch.Spawns.Count;
        watch.Run(gm.StartSpawnRate * 3);
        // Three intervals should bring three objects; one more or less is allowed for where the
        // timer stands at either end.
        Assert.InRange(watch.Spawns.Count - before, 2, 4);
    }
}
