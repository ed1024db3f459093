/*
 * Follows the evaluation as a timeline: three verdicts are set, StartEvaluationStage is called,
 * and the scene is sampled at moments counted from that call. Two or more good verdicts take the
 * happy path, with dishes that jump, shake and split under rays and confetti; fewer take the sad
 * path, where the dishes stay put. A Clock is made right after the start and turns absolute
 * moments into frames. Pairs of moments close together, such as 2.15 and 2.25, bracket an event:
 * not yet at the first, done at the second. Start positions, sprites and scales are read before
 * they change and serve as the reference.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The day's verdicts at the order counter: emojis, the offer, the reaction and the dishes' celebration.</summary>
public class EvaluationTests
{
    /// <summary>Game time since the evaluation started; <see cref="To"/> steps the world on to a moment of it.</summary>
    sealed class Clock
    {
        readonly GameWorld w;
        float now;
        public Clock(GameWorld w) => this.w = w;
        public void To(float t)
        {
            // Rounds to whole frames and then advances by the frames really stepped, not to t
            // itself, so the rounding of one call is made good by the next instead of adding up.
            // Call it with rising moments; an earlier t gives a negative count.
            int frames = (int)MathF.Round((t - now) / GameWorld.Frame);
            w.Step(frames);
            now += frames * GameWorld.Frame;
        }
    }

    static GameWorld Evaluating(EvaluationType pickup, EvaluationType cutting, EvaluationType dressing)
    {
        var w = new GameWorld().Launch();
        // The verdicts have to be in place before the stage starts, since the offer is worked out
        // right then. The caller disposes the world.
        w.GM.CollectingStageEvaluation = pickup;
        w.GM.CuttingStageEvaluation = cutting;
        w.GM.DressingStageEvaluation = dressing;
        w.GM.StartEvaluationStage();
        return w;
    }

    static float TiltX(Transform t)
    {
        float x = t.eulerAngles.X;
        // Brings an angle of 0 to 360 into -180 to 180, so a slight tilt back reads as -2.5 and
        // not 357.5 and can be checked against a range around zero.
        return x > 180 ? x - 360 : x;
    }

    static float LocalZ(Transform t)
    {
        // Same folding, but of the local angle, so the swing about the dish's own z is measured
        // apart from its forward tilt.
        float z = t.localEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    /// <summary>
    /// The last two columns are the offer and the happy path. Offers follow the number of good
    /// verdicts, 25, 50, 100 and 150 for 0 to 3, and two are enough to be happy. The rows with none
    /// show that an unset verdict counts as not good.
    /// </summary>
    public static TheoryData<EvaluationType, EvaluationType, EvaluationType, int, bool> Verdicts => new()
    {
        { EvaluationType.good, EvaluationType.good, EvaluationType.bad, 100, true },
        { EvaluationType.good, EvaluationType.bad, EvaluationType.verybad, 50, false },
        { EvaluationType.bad, EvaluationType.verybad, EvaluationType.bad, 25, false },
        { EvaluationType.none, EvaluationType.good, EvaluationType.bad, 50, false },
        { EvaluationType.none, EvaluationType.good, EvaluationType.good, 100, true },
        { EvaluationType.good, EvaluationType.good, EvaluationType.good, 150, true },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_verdicts_set_the_offer_the_emojis_and_the_reaction(EvaluationType pickup, EvaluationType cutting, EvaluationType dressing, int offer, bool happy)
    {
        using var w = new GameWorld().Launch();
        var gm = w.GM;
        var rows = gm.EvaluationElements;
        // ToArray takes the sprites now; a lazy query would read them after the evaluation had
        // replaced them. A verdict of none is expected to keep its scene sprite.
        var sceneEmojis = rows.Select(r => r.EmojiImage!.sprite).ToArray();
        var firstAt = gm.FirstDish!.transform.position;
        var secondAt = gm.SecondDish!.transform.position;
        gm.CollectingStageEvaluation = pickup;
        gm.CuttingStageEvaluation = cutting;
        gm.DressingStageEvaluation = dressing;
        gm.StartEvaluationStage();
        var clock = new Clock(w);

        Assert.True(gm.UIManager!.EvaluationCanvas.activeSelf);
        Assert.Equal(offer.ToString(), gm.CashManager!.EarnCashButtonText!.text);
        Assert.Equal(offer.ToString(), gm.DonationManager!.EarnedCashValue!.text);
        Assert.True(gm.FirstDish.activeSelf);
        Assert.True(gm.SecondDish.activeSelf);
        // Offer and dishes are there at once, but the emojis have not changed yet; they are set
        // within the first quarter second.
        Assert.Equal(sceneEmojis, rows.Select(r => r.EmojiImage!.sprite));

        clock.To(0.25f);
        var verdicts = new[] { pickup, cutting, dressing };
        for (int i = 0; i < 3; i++)
        {
            var expected = verdicts[i] switch
            {
                EvaluationType.good => gm.GoodEmojiiSprite,
                EvaluationType.bad => gm.BadEmojiiSprite,
                EvaluationType.verybad => gm.VeryBadEmojiiSprite,
                _ => sceneEmojis[i],
            };
            Assert.Same(expected, rows[i].EmojiImage!.sprite);
        }

        string shown = happy ? "happy" : "sad", other = happy ? "sad" : "happy";
        clock.To(2.15f);
        Assert.False(gm.ChiefAnimator!.GetBool(shown));
        clock.To(2.25f);
        foreach (var animator in new[] { gm.ChiefAnimator, gm.Animator! })
        {
            Assert.True(animator.GetBool(shown));
            // The opposite flag is expected to be absent from the parameters, not just false, so
            // the reaction may set no more than the one it needs.
            Assert.False(animator.Parameters.ContainsKey(other));
        }

        clock.To(6.15f);
        Assert.False(gm.UIManager.NextCanvas.activeSelf);
        clock.To(6.25f);
        Assert.True(gm.UIManager.NextCanvas.activeSelf);

        clock.To(7f);
        // The paths exclude each other: happy has the confetti running and the recipe book
        // button's canvas closed, sad the reverse. On the sad path the dishes have not moved, and
        // rays and fader are still fully transparent.
        Assert.Equal(happy, gm.VfxManager!.ConfettiBlastRainbow!.isPlaying);
        Assert.Equal(!happy, gm.UIManager.OpenRecipeBookCanvas.activeSelf);
        if (!happy)
        {
            Assert.Equal(firstAt, gm.FirstDish.transform.position);
            Assert.Equal(secondAt, gm.SecondDish.transform.position);
            Assert.Equal(0f, gm.YellowRays!.color.a);
            Assert.Equal(0f, gm.Fader!.color.a);
        }
    }

    [Fact]
    public void The_rows_grow_in_two_seconds_after_the_emojis_are_set_four_tenths_apart()
    {
        using var w = Evaluating(EvaluationType.good, EvaluationType.bad, EvaluationType.bad);
        var clock = new Clock(w);
        var rows = w.GM.EvaluationElements;
        float Icon(int i) => rows[i].StageIconImage!.transform.localScale.X;
        float Emoji(int i) => rows[i].EmojiImage!.transform.localScale.X;
        // The starting size comes from the scene, so the test needs no fixed number for it, only
        // that there is room to grow.
        float small = Icon(0);
        Assert.True(small < 1);

        clock.To(2.15f);
        // With starts 0.4 s apart from about 2.2 s, the rows begin near 2.2, 2.6 and 3.0 s. At
        // 2.55 s just the first is growing; at 2.75 s it is done, the second is growing and the
        // third still waits.
        for (int i = 0; i < 3; i++) Assert.Equal(small, Icon(i));
        clock.To(2.55f);
        Assert.InRange(Icon(0), small + 0.01f, 0.999f);
        Assert.Equal(Icon(0), Emoji(0), 4);
        Assert.Equal(small, Icon(1));
        clock.To(2.75f);
        Assert.Equal(1f, Icon(0), 4);
        Assert.InRange(Icon(1), small + 0.01f, 0.999f);
        Assert.Equal(small, Icon(2));
        clock.To(3.55f);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1f, Icon(i), 4);
            Assert.Equal(1f, Emoji(i), 4);
        }
    }

    [Fact]
    public void Two_right_verdicts_jump_the_dishes_forward_shake_them_under_the_rays_and_split_them()
    {
        using var w = Evaluating(EvaluationType.good, EvaluationType.good, EvaluationType.verybad);
        var gm = w.GM;
        var clock = new Clock(w);
        var first = gm.FirstDish!.transform;
        var second = gm.SecondDish!.transform;
        var firstAt = first.position;
        var secondAt = second.position;
        var rays = gm.YellowRays!;
        var confetti = gm.VfxManager!.ConfettiBlastRainbow!;

        clock.To(4.15f);
        Assert.Equal(firstAt, first.position);
        Assert.Equal(secondAt, second.position);
        Assert.True(gm.UIManager!.OpenRecipeBookCanvas.activeSelf);

        clock.To(4.3f);
        Assert.False(gm.UIManager.OpenRecipeBookCanvas.activeSelf);
        // The jump begins between 4.15 and 4.3 s, when the recipe book canvas closes, and by 4.65
        // s both dishes share the popup position, tilted 16 degrees.
        Assert.NotEqual(firstAt, first.position);

        clock.To(4.65f);
        foreach (var dish in new[] { first, second })
        {
            Assert.True(Vector3.Distance(gm.DishesPopupPosition!.position, dish.position) < 1e-3f);
            Assert.Equal(16f, TiltX(dish), 1);
        }

        // The shake: the dishes swing about their own z within 2.5 degrees either way for a second.
        var swings = new List<float>();
        while (swings.Count < 50)
        {
            // Each moment is counted from 4.65 s and lies one frame further on, so fifty
            // successive frames are sampled and a swing outside the limits cannot slip between
            // readings.
            clock.To(4.65f + (swings.Count + 1) * GameWorld.Frame);
            foreach (var dish in new[] { first, second })
            {
                Assert.InRange(LocalZ(dish), -2.5f - 1e-3f, 2.5f + 1e-3f);
                Assert.Equal(16f, TiltX(dish), 1);
            }
            swings.Add(LocalZ(first));
        }
        // The range check alone would pass for dishes that never moved, so at least one reading
        // has to be clearly off zero.
        Assert.Contains(swings, z => MathF.Abs(z) > 0.1f);
        Assert.Equal(0.5f, gm.Fader!.color.a, 3);
        Assert.Equal(1f, rays.color.a, 3);

        clock.To(5.55f);
        Assert.True(Vector3.Distance(gm.DishesPopupPosition!.position, first.position) < 1e-3f);
        Assert.False(confetti.isPlaying);
        clock.To(5.85f);
        Assert.False(confetti.isPlaying);
        clock.To(5.95f);
        Assert.True(confetti.isPlaying);

        clock.To(6.5f);
        // After the shake each dish goes to its own split position. The swing is back at zero,
        // while the forward tilt of 16 degrees stays.
        Assert.True(Vector3.Distance(gm.FirstDishSplitPosition!.position, first.position) < 1e-3f);
        Assert.True(Vector3.Distance(gm.SecondDishSplitPosition!.position, second.position) < 1e-3f);
        Assert.Equal(0f, LocalZ(first), 3);
        Assert.Equal(16f, TiltX(first), 1);
        Assert.True(gm.UIManager.NextCanvas.activeSelf);

        // The rays turn a full circle every eight seconds, and keep turning after the first.
        clock.To(13f);
        var before = rays.transform.rotation;
        clock.To(13.5f);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Clamp because rounding just above 1
        // would make Acos return NaN. Half a second of an eight-second turn is 360 x 0.5 / 8 =
        // 22.5 degrees.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, rays.transform.rotation)), 0, 1)) * 180 / MathF.PI;
        Assert.Equal(22.5f, turned, 0);
    }

    [Fact]
    public void The_no_thanks_controls_grow_in_two_seconds_after_the_earning_choices()
    {
        // One good verdict takes the sad path. The choices open near 6.2 s, so two seconds later,
        // at 8.15 s, the controls are still at size 0, and they are full size by 8.7 s.
        using var w = Evaluating(EvaluationType.bad, EvaluationType.good, EvaluationType.bad);
        var clock = new Clock(w);
        var noThanks = w.UI.EvaluationNoThanksButtons.transform;
        clock.To(8.15f);
        Assert.Equal(0f, noThanks.localScale.X);
        clock.To(8.7f);
        Assert.Equal(1f, noThanks.localScale.X, 3);
    }

    [Fact]
    public void Hiding_the_evaluation_takes_away_the_dishes_and_its_screens_and_stops_the_sparkle()
    {
        using var w = Evaluating(EvaluationType.good, EvaluationType.good, EvaluationType.good);
        var gm = w.GM;
        // Long enough for NextCanvas to have opened; hidden any earlier, the check that it is
        // closed would prove nothing.
        w.Run(6.5f);
        var sparkle = gm.VfxManager!.ItemSparkle!;
        sparkle.Play();
        Assert.True(sparkle.isPlaying);
        gm.HideEvaluationStage();
        Assert.False(gm.FirstDish!.activeSelf);
        Assert.False(gm.SecondDish!.activeSelf);
        Assert.False(gm.UIManager!.EvaluationCanvas.activeSelf);
        Assert.False(gm.UIManager.NextCanvas.activeSelf);
        // The sparkle is read after one more frame, whereas dishes and canvases must be off as
        // soon as the call returns.
        w.Step();
        Assert.False(sparkle.isPlaying);
    }
}
