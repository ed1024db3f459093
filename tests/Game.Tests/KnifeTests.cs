/*
 * Tests the cutting stage's knife on a conveyor that is stopped and empty, so that each test
 * decides what lies under the blade. Table launches the world, opens the stage, halts the belt and
 * throws away the pulses and sounds of the setup. Tests put copies of the game's veggies or
 * obstacles on the belt, press on the table and step the world, then read the knife, the slices,
 * the progress bars, the stage's rating and the recorded haptics and sounds. Hold and Release only
 * queue input and need a step after them, while Stroke does its own stepping. Input, haptics and
 * audio are reached through statics, so each Table is disposed at the end of its test.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The knife of the cutting stage: chopping by holding, cutting slices loose, obstacles and the bread, the penalty, the ticks.</summary>
public class KnifeTests
{
    /// <summary>
    /// Day 1 in its cutting stage with the conveyor stopped and empty: the test lays veggies and
    /// obstacles under the blade itself and holds the pointer on the table.
    /// </summary>
    sealed class Table : IDisposable
    {
        public readonly GameWorld W = new GameWorld().Launch();
        public readonly Knife Knife;
        public readonly Transform Belt;
        /// <summary>
        /// Field initialisers run in the order they are written, so the world above is launched
        /// before the library is read. The cast fails at once if some other library is in place.
        /// </summary>
        public readonly RecordedHaptics Haptics = (RecordedHaptics)Game.Haptics.Library;
        /// <summary>
        /// A spot where no screen element lies as long as no canvas is open; a press on one would
        /// not reach the knife.
        /// </summary>
        public static readonly Vector2 OnTable = new(540, 860);

        public Table()
        {
            W.Flow.StartPickupState();
            W.Flow.StartCuttingState();
            // Spawning and speeding up are switched off after the stage has started, and the
            // belt's speed is set to zero, so nothing arrives or moves on its own while a test
            // counts frames.
            W.GM.SpawnVeggies = false;
            W.GM.StartSpeeding = false;
            Belt = W.GM.SpawnedVeggiesParent!.transform;
            Belt.gameObject.GetComponent<MovingObject>()!.Speed = 0;
            Knife = W.Find<Knife>("Knife");
            // The step lets the stage settle first; clearing after it means that counts and
            // drained sounds start from nothing.
            W.Step();
            Haptics.Clear();
            Drain();
        }

        public VerdantoGameManager GM => W.GM;
        public AudioSource Audio => AudioManager.Instance!.AudioSource!;
        public float BladeX => Knife.transform.position.X;
        public Veggie Template(VeggieType kind) => GM.Veggies[GM.GetVeggieByName(kind)];
        /// <summary>
        /// Takes the first bar of that kind and throws if the stage has none, so a test cannot go
        /// on with a missing bar.
        /// </summary>
        public ProgressIndicator Bar(VeggieType kind) => GM.ChoppingProgressIndicators.First(p => p.VeggieType == kind);

        /// <summary>A veggie on the belt with its third slice centred under the blade, at depth z.</summary>
        public Veggie PutVeggie(VeggieType kind, float z = 0)
        {
            var template = Template(kind).gameObject;
            // Slices are numbered from zero, so the third is Slice2. Its own offset is taken off
            // the blade's X: with the slice at 0.2 and the blade at 1.0 the veggie goes to 0.8,
            // which brings the slice to 1.0.
            float offset = template.transform.Find("Slice2")!.localPosition.X;
            return Put(template, BladeX - offset, z).GetComponent<Veggie>()!;
        }

        /// <summary>
        /// The offset slides the obstacle along the belt, to bring another part of it under the
        /// blade.
        /// </summary>
        public GameObject PutObstacle(string name, float xOffset = 0) =>
            Put(GM.Obstacles.First(o => o.name == name), BladeX + xOffset, 0);

        GameObject Put(GameObject template, float x, float z)
        {
            // Height and rotation come from the template, so the copy lies on the belt as a
            // spawned one would; only X and Z are chosen.
            var p = template.transform.position;
            var copy = GameObject.Instantiate(template, new Vector3(x, p.Y, z), template.transform.rotation);
            // Passing true keeps the world position while the copy becomes a child of the belt, so
            // the place worked out above still holds.
            copy.transform.SetParent(Belt, true);
            return copy;
        }

        public void Hold(Vector2? at = null) => Input.Feed.Press(at ?? OnTable);
        public void Release() => Input.Feed.Release();

        /// <summary>Holds for exactly one stroke, down and back up, then lifts the finger.</summary>
        public void Stroke()
        {
            Hold();
            W.Step();
            Assert.True(Knife.IsKnifeDown, "the press did not start a stroke");
            // The limit of 60 frames ends the loop even if the knife stays down, so a stuck stroke
            // cannot hang the test.
            for (int i = 0; i < 60 && Knife.IsKnifeDown; i++) W.Step();
            // While the finger is down, the next stroke starts in the frame after this one ends.
            // Lifting it before the next step is what keeps this to a single stroke.
            Release();
            W.Step();
        }

        /// <summary>Every sound request of the cutting manager since the last drain, by clip.</summary>
        public List<AudioClip> Drain()
        {
            var plays = new List<AudioClip>();
            // Empties the whole queue but keeps only play requests on the manager's own source;
            // stops and sounds from other sources are taken off and dropped. Calling it and
            // ignoring the result therefore resets the count.
            while (AudioBus.TryTake(out var e))
                if (e.Kind == AudioEventKind.Play && ReferenceEquals(e.Source, AudioManager.Instance?.AudioSource)) plays.Add(e.Clip!);
            return plays;
        }

        public int Count(HapticPattern pattern) => Haptics.Pulses.Count(p => p.Pattern == pattern);

        public void Dispose()
        {
            // The finger is lifted first, because the input feed is static and a press left on it
            // could reach the next test.
            Input.Feed.Release();
            W.Dispose();
        }
    }

    /// <summary>
    /// A slice on its veggie is kinematic and held in place; the cut hands it over to physics, and
    /// that change is what tells a cut slice from a whole one.
    /// </summary>
    static bool Loose(GameObject slice) => !slice.GetComponent<Rigidbody>()!.isKinematic;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Holding_chops_back_to_back_and_a_release_lets_the_stroke_finish_without_the_blade(int fps)
    {
        using var t = new Table();
        float dt = 1f / fps;
        var starts = new List<int>();
        var ends = new List<int>();
        bool wasDown = false;
        t.Hold();
        for (int frame = 0; frame < 2 * fps; frame++)
        {
            // Steps the engine with its own frame time, so the same two seconds are checked at a
            // coarse, a normal and a fine frame rate.
            t.W.Engine.Step(dt);
            if (t.Knife.IsKnifeDown && !wasDown) starts.Add(frame);
            if (!t.Knife.IsKnifeDown && wasDown) ends.Add(frame);
            wasDown = t.Knife.IsKnifeDown;
            // The blade stays on for the whole hold, also on the way up and between strokes.
            Assert.True(t.Knife.KnifeBoxCollider!.enabled);
        }
        Assert.True(starts.Count >= 7, $"only {starts.Count} strokes in two seconds");
        // The up half starts in the frame the down half ends, with the time it ran over, so each stroke
        // lasts twice the half stroke plus at most one frame; the next one starts in the frame after.
        float stroke = 2 * t.Knife.KnifeAnimationSpeed;
        for (int i = 0; i < ends.Count; i++)
        {
            float lasted = (ends[i] - starts[i]) * dt;
            // The small 1e-4 on either side allows for rounding. At 30 frames a second a stroke
            // may run over by up to 0.033 seconds, at 144 by only 0.007.
            Assert.InRange(lasted, stroke - 1e-4f, stroke + dt + 1e-4f);
            // The last stroke may have no successor within the two seconds, hence the check on the
            // count.
            if (i + 1 < starts.Count) Assert.Equal(ends[i] + 1, starts[i + 1]);
        }

        // Lift the finger on the way down: the blade is off at once, the stroke still comes back up.
        for (int i = 0; i < 60 && !(t.Knife.IsKnifeDown && t.Knife.transform.localEulerAngles.Z > 20 && t.Knife.transform.localEulerAngles.Z < 40); i++) t.W.Step();
        t.Release();
        t.W.Step();
        Assert.False(t.Knife.KnifeBoxCollider!.enabled);
        // Only the cutting stops with the finger. The knife is still down here and needs the time
        // below to come back to its up angle.
        Assert.True(t.Knife.IsKnifeDown);
        t.W.Run(0.4f);
        Assert.False(t.Knife.IsKnifeDown);
        Assert.Equal(Knife.UpAngle, t.Knife.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void The_soft_tick_comes_at_once_then_every_fifteen_hundredths_and_stops_with_the_finger()
    {
        using var t = new Table();
        t.Hold();
        t.W.Step();
        Assert.Equal(1, t.Count(HapticPattern.SoftImpact));
        t.W.Run(0.95f);
        // One tick at the press and six more in 0.95 seconds, since 0.95 / 0.15 is 6.3, make 7; an
        // eighth is allowed for frame rounding.
        Assert.InRange(t.Count(HapticPattern.SoftImpact), 7, 8);
        var pulses = t.Haptics.Pulses.Where(p => p.Pattern == HapticPattern.SoftImpact).ToList();
        // Measured between the second and third tick, which both come from the repeating timer,
        // and not from the tick at the press.
        Assert.Equal(0.15, pulses[2].At - pulses[1].At, 2);
        Assert.All(pulses, p => Assert.False(p.AllowRumble || p.DefaultToRegularVibrate));

        t.Release();
        t.W.Step();
        int atRelease = t.Count(HapticPattern.SoftImpact);
        t.W.Run(0.5f);
        Assert.Equal(atRelease, t.Count(HapticPattern.SoftImpact));

        // Haptics off: the next press ticks no more; back on during the hold, the ticks resume.
        HapticManager.Instance!.TurnOffHaptic();
        t.Hold();
        t.W.Run(0.5f);
        Assert.Equal(atRelease, t.Count(HapticPattern.SoftImpact));
        HapticManager.Instance.TurnOnHaptic();
        t.W.Run(0.2f);
        Assert.True(t.Count(HapticPattern.SoftImpact) > atRelease);
    }

    [Fact]
    public void A_press_on_a_screen_over_the_table_neither_moves_the_knife_nor_ticks()
    {
        using var t = new Table();
        t.W.UI.FailedCanvas.SetActive(true);
        t.W.Step();
        // Makes sure that the canvas really covers the spot, as otherwise the checks below would
        // prove nothing about it.
        Assert.True(EventSystem.RaycastTop(Table.OnTable) is not null);
        t.Hold();
        t.W.Run(0.5f);
        Assert.False(t.Knife.IsKnifeDown);
        // The blade must be off as well, or a veggie under it could be cut by a knife that does
        // not move.
        Assert.False(t.Knife.KnifeBoxCollider!.enabled);
        Assert.Equal(0, t.Count(HapticPattern.SoftImpact));
        Assert.Equal(Knife.UpAngle, t.Knife.transform.localEulerAngles.Z, 1);

        // Without the screen the same spot is the table's.
        t.Release();
        t.W.UI.FailedCanvas.SetActive(false);
        t.W.Step();
        Assert.Null(EventSystem.RaycastTop(Table.OnTable));
        t.Hold();
        t.W.Step();
        Assert.True(t.Knife.IsKnifeDown);
    }

    [Fact]
    public void A_stroke_cuts_the_slice_under_the_blade_loose_tints_the_sparks_and_fills_its_bar()
    {
        using var t = new Table();
        var tomato = t.PutVeggie(VeggieType.Tomato);
        var slice = tomato.transform.Find("Slice2")!.gameObject;
        float before = slice.transform.position.Y;
        t.Stroke();

        Assert.True(Loose(slice));
        Assert.Equal(new[] { VeggieType.Tomato }, t.GM.PreparedOrder);
        // One slice is worth a quarter of the bar, so four slices of a kind fill it.
        Assert.Equal(0.25f, t.Bar(VeggieType.Tomato).ProgressBar!.value, 3);
        // Only the slice under the blade: its neighbours stay on the veggie.
        Assert.False(Loose(tomato.transform.Find("Slice1")!.gameObject));
        Assert.False(Loose(tomato.transform.Find("Slice3")!.gameObject));

        var sparks = t.Knife.KnifeHitVFX!;
        Assert.True(sparks.isPlaying);
        // The sparks are three effects nested in one another, and each has its own start colour,
        // so the tint has to reach the child and the grandchild too.
        var child = sparks.transform.GetChild(0);
        Assert.Equal(tomato.VeggieColor, sparks.startColor);
        Assert.Equal(tomato.VeggieColor, child.gameObject.GetComponent<ParticleEffect>()!.startColor);
        Assert.Equal(tomato.VeggieColor, child.GetChild(0).gameObject.GetComponent<ParticleEffect>()!.startColor);
        Assert.Contains(AudioManager.Instance!.AudioClips[Knife.ChopSound], t.Drain());

        // The tomato is pushed: the slice hops up before it falls; then it lands on the belt and rides on.
        Assert.True(slice.GetComponent<Rigidbody>()!.velocity.Z > 0 || slice.transform.position.Y > before);
        t.W.Run(1.5f);
        var landed = slice.transform.position;
        // The underside of the slice's collider rests at 0.95, the height of the belt's surface.
        Assert.Equal(0.95f, slice.GetComponent<BoxCollider>()!.bounds.min.Y, 2);
        Assert.True(landed.Z > 0.2f, "the push sends the slice back off the row");
        t.W.Run(0.5f);
        // The belt stands still in these tests, so a slice that has landed must keep its place.
        Assert.Equal(0, Vector3.Distance(landed, slice.transform.position), 2);
    }

    [Theory]
    [InlineData(VeggieType.Tomato)]
    [InlineData(VeggieType.Cucumber)]
    [InlineData(VeggieType.Lemon)]
    [InlineData(VeggieType.cabbage)]
    [InlineData(VeggieType.carrot)]
    [InlineData(VeggieType.Garlic)]
    [InlineData(VeggieType.Corn)]
    [InlineData(VeggieType.Radish)]
    [InlineData(VeggieType.SpringOnion)]
    [InlineData(VeggieType.Mint)]
    [InlineData(VeggieType.GemLettuces)]
    [InlineData(VeggieType.Parsley)]
    public void Every_kind_on_the_belt_meets_the_blade_and_falls_only_if_cut(VeggieType kind)
    {
        using var t = new Table();
        var veggie = t.PutVeggie(kind);
        var slice = veggie.transform.Find("Slice2")!.gameObject;
        // A full second without a stroke shows that the slice does not come loose by itself or by
        // merely lying under the raised blade.
        t.W.Run(1f);
        Assert.False(Loose(slice));
        t.Stroke();
        Assert.True(Loose(slice), $"the blade missed the {kind}");
        Assert.Equal(new[] { kind }, t.GM.PreparedOrder);
        bool pushed = veggie.AddChoppingForce;
        var body = slice.GetComponent<Rigidbody>()!;
        // A kind without the chopping force just drops, so its slice has no spin; for the pushed
        // kinds nothing is asked about the spin here.
        if (!pushed) Assert.Equal(0, body.angularVelocity.Length(), 3);
    }

    [Fact]
    public void A_second_slice_soon_after_keeps_the_sparks_and_the_sound_but_falls_and_counts()
    {
        using var t = new Table();
        // The two lie at different depths, one on each side of the middle, so that a single stroke
        // of the long blade meets both.
        var near = t.PutVeggie(VeggieType.Tomato, -0.32f);
        var far = t.PutVeggie(VeggieType.Parsley, 0.36f);
        // A hit sound is still playing: no slice restarts the source.
        AudioManager.Instance!.PlaySoundEffect(Knife.HitSound);
        // Takes the hit sound's own request off the queue, so that only sounds asked for during
        // the stroke are left.
        t.Drain();
        t.Stroke();
        Assert.True(Loose(near.transform.Find("Slice2")!.gameObject));
        Assert.True(Loose(far.transform.Find("Slice2")!.gameObject));
        Assert.Equal(0.25f, t.Bar(VeggieType.Tomato).ProgressBar!.value, 3);
        Assert.Equal(0.25f, t.Bar(VeggieType.Parsley).ProgressBar!.value, 3);
        Assert.Equal(2, t.GM.PreparedOrder.Count);
        // The sparks took the colour of whichever slice came first, once.
        var first = t.GM.PreparedOrder[0] == VeggieType.Tomato ? near : far;
        Assert.Equal(first.VeggieColor, t.Knife.KnifeHitVFX!.startColor);
        // No chop from either slice; at most the one of the blade meeting the bare belt.
        Assert.True(t.Drain().Count(c => c == AudioManager.Instance.AudioClips[Knife.ChopSound]) <= 1);
    }

    [Fact]
    public void A_loose_slice_is_not_cut_again_and_a_full_bar_warns_but_still_lets_the_slice_fall()
    {
        using var t = new Table();
        var bar = t.Bar(VeggieType.SpringOnion);
        var onion = t.PutVeggie(VeggieType.SpringOnion);
        var slice = onion.transform.Find("Slice2")!.gameObject;
        t.Stroke();
        Assert.Equal(0.25f, bar.ProgressBar!.value, 3);
        // Spring onion is not pushed: the loose slice drops onto the belt, under the blade again.
        t.W.Run(0.5f);
        // Two more strokes on the fallen slice must not raise the bar: a slice counts at the
        // moment it comes loose, not whenever the blade touches it.
        t.Stroke();
        t.Stroke();
        Assert.Equal(0.25f, bar.ProgressBar.value, 3);

        // Adding a whole bar on top of the quarter fills it, and a full bar refuses further
        // progress.
        t.GM.UpdateProgressIndicators(VeggieType.SpringOnion, 1f);
        Assert.False(bar.canUpdateProgressBar);
        // Leaves time for the earlier strokes and messages to pass; the pulses are cleared
        // afterwards, so the one warning counted below belongs to the next stroke.
        t.W.Run(3f);
        t.Haptics.Clear();
        // Laid at another depth than the first onion, whose remains are still on the belt.
        var second = t.PutVeggie(VeggieType.SpringOnion, 0.3f);
        t.Stroke();
        Assert.True(Loose(second.transform.Find("Slice2")!.gameObject));
        Assert.Equal(1f, bar.ProgressBar.value);
        Assert.Equal(1, t.Count(HapticPattern.Warning));
        Assert.Equal("Enough Onion!", t.W.UI.WarningWord!.text);
    }

    public static TheoryData<string, string> Obstacles => new()
    {
        { "Fork", "ObstacleHitVFX" },
        { "Pepper Mill", "ObstacleHitVFX" },
        { "Saj", "SajHitVFX" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void An_obstacle_hit_buzzes_shakes_locks_the_knife_for_two_seconds_and_rates_the_stage(string obstacle, string effect)
    {
        using var t = new Table();
        // The saj has an effect of its own and other obstacles share one, so the effect that does
        // not belong to the obstacle has to stay quiet.
        var other = effect == "SajHitVFX" ? t.Knife.ObstacleHitVFX! : t.Knife.SajHitVFX!;
        // The haptics switch does not hold back the warning.
        HapticManager.Instance!.TurnOffHaptic();
        var thing = t.PutObstacle(obstacle);
        t.Hold();
        // Steps only until the hit locks the knife, so the checks below see the state right after
        // the contact; 30 frames are the limit if it misses.
        for (int i = 0; i < 30 && t.Knife.CanClick; i++) t.W.Step();

        Assert.False(t.Knife.CanClick);
        Assert.False(t.Knife.CanVibrate);
        Assert.False(t.Knife.KnifeBoxCollider!.enabled);
        Assert.Equal(1, t.Knife.obstacleHitCount);
        Assert.Equal(EvaluationType.bad, t.GM.CuttingStageEvaluation);
        Assert.True(t.W.Find(effect).GetComponent<ParticleEffect>()!.isPlaying);
        Assert.False(other.isPlaying);
        Assert.Contains(AudioManager.Instance!.AudioClips[Knife.HitSound], t.Drain());
        var warning = Assert.Single(t.Haptics.Pulses, p => p.Pattern == HapticPattern.Warning);
        Assert.True(warning.AllowRumble);
        // The shake starts with the hit but must be over before the lock ends, which the check
        // after 1.8 seconds shows.
        Assert.True(t.Knife.ObjectShake!.IsShaking);

        // Held through the lock: the blade stays off and nothing more is counted.
        t.W.Run(1.8f);
        Assert.False(t.Knife.KnifeBoxCollider.enabled);
        Assert.Equal(1, t.Knife.obstacleHitCount);
        Assert.False(t.Knife.ObjectShake.IsShaking);
        t.Release();
        // 1.8 and 0.3 seconds make 2.1, just past the two seconds of the lock, so the knife must
        // accept presses again.
        t.W.Run(0.3f);
        Assert.True(t.Knife.CanClick && t.Knife.CanVibrate);

        // Back in its up pose, and the next press chops again.
        Assert.Equal(0, Vector3.Distance(Knife.UpPosition, t.Knife.transform.localPosition), 2);
        var euler = t.Knife.transform.localEulerAngles;
        Assert.Equal(Knife.UpEuler.Y, euler.Y, 1);
        Assert.Equal(Knife.UpAngle, euler.Z, 1);
        // With the obstacle left in place, the next stroke would hit it and lock the knife again.
        // The step lets the removal take effect before the press.
        EngineObject.Destroy(thing);
        t.W.Step();
        t.Hold();
        t.W.Step();
        Assert.True(t.Knife.IsKnifeDown);
        Assert.True(t.Knife.KnifeBoxCollider.enabled);
    }

    [Fact]
    public void The_first_counted_hit_makes_the_stage_bad_the_second_very_bad_and_it_stays_so()
    {
        using var t = new Table();
        var seen = new List<EvaluationType>();
        foreach (var name in new[] { "Pepper Mill", "Saj", "Fork" })
        {
            var thing = t.PutObstacle(name);
            t.Hold();
            for (int i = 0; i < 30 && t.Knife.CanClick; i++) t.W.Step();
            // Lifted before the wait, so that no new stroke begins on the same obstacle when the
            // lock ends and adds a second hit.
            t.Release();
            seen.Add(t.GM.CuttingStageEvaluation);
            // Outlasts the two-second lock; otherwise the next obstacle would be met by a knife
            // that takes no press.
            t.W.Run(2.1f);
            EngineObject.Destroy(thing);
            t.W.Step();
        }
        // One hit gives bad, two give very bad, and a third changes nothing in the rating although
        // it is still counted.
        Assert.Equal(new[] { EvaluationType.bad, EvaluationType.verybad, EvaluationType.verybad }, seen);
        Assert.Equal(3, t.Knife.obstacleHitCount);
    }

    [Fact]
    public void An_uncounted_obstacle_contact_sounds_and_rates_again_without_a_penalty()
    {
        using var t = new Table();
        // Puts the knife in the state it has after one hit with the penalty still running, but
        // leaves it able to chop. The rating is set back to good so that a new rating can be seen.
        t.Knife.obstacleHitCount = 1;
        t.Knife.CanVibrate = false;
        t.GM.CuttingStageEvaluation = EvaluationType.good;
        // The fork's handle and tines all sit under the blade: several contacts in one stroke.
        t.PutObstacle("Fork", -0.44f);
        t.Stroke();
        Assert.Equal(1, t.Knife.obstacleHitCount);
        // The rating follows the count, which stays at 1, so the contact gives bad and not very
        // bad.
        Assert.Equal(EvaluationType.bad, t.GM.CuttingStageEvaluation);
        Assert.True(t.Knife.CanClick);
        Assert.True(t.Knife.ObstacleHitVFX!.isPlaying);
        Assert.Equal(0, t.Count(HapticPattern.Warning));
        // Each contact sounds for itself, and at least two parts of the fork are met in the
        // stroke.
        Assert.True(t.Drain().Count(c => c == AudioManager.Instance!.AudioClips[Knife.HitSound]) >= 2);
    }

    [Fact]
    public void Several_obstacle_parts_met_at_once_count_as_one_hit()
    {
        using var t = new Table();
        // The same place for the fork as in the test of uncounted contacts, but with a fresh
        // knife: the first part met takes the penalty, and the others must not add to the count,
        // the rating or the warnings.
        t.PutObstacle("Fork", -0.44f);
        t.Hold();
        for (int i = 0; i < 30 && t.Knife.CanClick; i++) t.W.Step();
        t.Release();
        t.W.Step();
        Assert.Equal(1, t.Knife.obstacleHitCount);
        Assert.Equal(EvaluationType.bad, t.GM.CuttingStageEvaluation);
        Assert.Equal(1, t.Count(HapticPattern.Warning));
    }

    [Fact]
    public void The_bare_belt_under_the_blade_only_sounds_a_chop_even_over_another_sound()
    {
        using var t = new Table();
        // A slice leaves a playing sound alone, but the bare belt does not: its chop takes over
        // the source, as the clip checked below shows.
        AudioManager.Instance!.PlaySoundEffect(Knife.HitSound);
        t.Drain();
        t.Stroke();
        Assert.Contains(AudioManager.Instance.AudioClips[Knife.ChopSound], t.Drain());
        Assert.Same(AudioManager.Instance.AudioClips[Knife.ChopSound], t.Audio.clip);
        Assert.Empty(t.GM.PreparedOrder);
        Assert.Equal(0, t.Knife.obstacleHitCount);
        // Meeting only the belt is neither a cut nor a mistake, so the order stays empty, the
        // rating good and the knife unlocked.
        Assert.Equal(EvaluationType.good, t.GM.CuttingStageEvaluation);
        Assert.False(t.Knife.KnifeHitVFX!.isPlaying);
        Assert.True(t.Knife.CanClick);
    }

    [Fact]
    public void With_effects_off_the_knife_is_silent()
    {
        using var t = new Table();
        SFXManager.Instance!.TurnOffSFX();
        t.PutVeggie(VeggieType.Tomato);
        t.Stroke();
        t.PutObstacle("Saj");
        t.Stroke();
        // The counted hit proves that the blade did meet the obstacle, so the empty list comes
        // from the switch and not from a miss.
        Assert.Equal(1, t.Knife.obstacleHitCount);
        Assert.Empty(t.Drain());
    }
}
