/*
 * Tests what the player sees around the game itself: pop-up words, delayed buttons, the safe area,
 * emoji bursts, the poses of people and the notice line. Most tests launch a world, trigger one
 * effect, let game time run and compare scales, positions or texts. Where an effect leaves no
 * other handle, its log lines are counted to tell whether a call was carried out or ignored. Time
 * scale and screen size are static, so their place in a test's order matters.
 */
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>Pop-up words and their locks, the no-thanks grow-in, the safe area and the emoji bursts.</summary>
public class PresentationTests
{
    /// <summary>
    /// The emoji log lines reveal whether a pop was accepted: an ignored call writes none, so the
    /// counts stay as they were while the lock holds.
    /// </summary>
    [Fact]
    public void A_praise_word_locks_both_words_until_it_has_shrunk()
    {
        using var w = new GameWorld().Launch();
        var ui = w.UI;
        ui.PopRandomWord();
        Assert.Equal(1, w.Log.Count("PlayRandomGoodEmojii"));
        Assert.Contains(w.Log.Lines(LogLevel.Information), l => l.StartsWith("random picked index is : "));
        Assert.Contains(ui.CongratulationWord!.text, ui.Words);
        Assert.Contains(ui.CongratulationWord.color, ui.WordsColors);

        // PopAnimationSpeed is used as a length in seconds; the extra 0.05 lets the last frame of
        // the growth pass.
        w.Run(ui.PopAnimationSpeed + 0.05f);
        Assert.Equal(ui.ScaleToValue, ui.CongratulationWord.transform.localScale.X, 3);
        // Both words are tried at full size, and neither the good nor the bad count may rise.
        ui.PopRandomWord();
        ui.PopWarningWord("Enough!", Color.red);
        Assert.Equal(1, w.Log.Count("PlayRandomGoodEmojii"));
        Assert.Equal(0, w.Log.Count("PlayRandomBadEmojii"));

        // Long enough for the word to stay for a while and then shrink, after which both locks
        // must be open.
        w.Run(1.5f + ui.PopAnimationSpeed);
        Assert.True(ui.PraiseFree && ui.WarningFree);
        Assert.Equal(0f, ui.CongratulationWord.transform.localScale.X, 3);
        ui.PopRandomWord();
        Assert.Equal(2, w.Log.Count("PlayRandomGoodEmojii"));
    }

    [Fact]
    public void A_warning_word_shows_its_text_and_colour_and_locks_the_praise()
    {
        using var w = new GameWorld().Launch();
        var ui = w.UI;
        var haptics = (RecordedHaptics)Haptics.Library;
        // Clears what launching may have recorded, so the latest haptic belongs to the warning.
        haptics.Clear();
        var orange = new Color(1, 0.5f, 0, 1);
        ui.PopWarningWord("Enough Tomato!", orange);
        Assert.Equal("Enough Tomato!", ui.WarningWord!.text);
        Assert.Equal(orange, ui.WarningWord.color);
        Assert.Equal(1, w.Log.Count("PlayRandomBadEmojii"));
        Assert.Equal(HapticPattern.Warning, haptics.Latest!.Value.Pattern);
        w.Run(ui.PopAnimationSpeed + 0.05f);
        Assert.Equal(0.003f, ui.WarningWord.transform.localScale.X, 5);
        ui.PopRandomWord();
        Assert.Equal(0, w.Log.Count("PlayRandomGoodEmojii"));
        // A warning is gone after a shorter wait than a praise word, 1 second here against 1.5
        // there, plus the animation.
        w.Run(1f + ui.PopAnimationSpeed);
        ui.PopRandomWord();
        Assert.Equal(1, w.Log.Count("PlayRandomGoodEmojii"));
    }

    /// <summary>
    /// The buttons must come whether the canvas is switched on or off, so the flag changes only the
    /// canvas's own state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_screen_grows_in_the_no_thanks_buttons_after_two_seconds_either_way(bool enable)
    {
        using var w = new GameWorld().Launch();
        var ui = w.UI;
        ui.EnableNextCanvas(enable);
        Assert.Equal(enable, ui.NextCanvas.activeSelf);
        // One log line is written at once and a second by the end of the delay, so the count moves
        // from 1 to 2 as the buttons appear.
        Assert.Equal(1, w.Log.Count("PopupNoThanks"));
        // Stops just short of two seconds, when the buttons must still have no size.
        w.Run(1.95f);
        Assert.Equal(0f, ui.EvaluationNoThanksButtons.transform.localScale.X);
        w.Run(0.5f);
        Assert.Equal(2, w.Log.Count("PopupNoThanks"));
        Assert.Equal(1f, ui.EvaluationNoThanksButtons.transform.localScale.X, 3);
    }

    /// <summary>
    /// Five seconds at time scale 0 must not use up any of the one-second delay; when time runs
    /// again, 1.5 seconds cover the delay and the growth.
    /// </summary>
    [Fact]
    public void A_no_thanks_pop_up_waits_while_time_is_stopped()
    {
        using var w = new GameWorld().Launch();
        var ui = w.UI;
        ui.PopupNoThanks(ui.PickupNoThanksButtons, 1);
        Time.timeScale = 0;
        w.Run(5);
        Assert.Equal(0f, ui.PickupNoThanksButtons.transform.localScale.X);
        Time.timeScale = 1;
        w.Run(1.5f);
        Assert.Equal(1f, ui.PickupNoThanksButtons.transform.localScale.X, 3);
    }

    /// <summary>
    /// Anchors are fractions of the screen: the lower one is the area's corner divided by the size,
    /// the upper one its far edge. For the third row that is 66 / 2340 and (66 + 2184) / 2340 =
    /// 2250 / 2340. A null area means the whole screen.
    /// </summary>
    public static TheoryData<int, int, Rect?, Vector2, Vector2> SafeAreas => new()
    {
        { 1080, 2340, null, Vector2.Zero, Vector2.One },
        { 1080, 2340, new Rect(0, 0, 1080, 2250), Vector2.Zero, new Vector2(1, 2250f / 2340f) },
        { 1080, 2340, new Rect(0, 66, 1080, 2184), new Vector2(0, 66f / 2340f), new Vector2(1, 2250f / 2340f) },
        { 540, 960, new Rect(20, 0, 500, 960), new Vector2(20f / 540f, 0), new Vector2(520f / 540f, 1) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void A_safe_panel_is_anchored_to_the_safe_area(int width, int height, Rect? area, Vector2 min, Vector2 max)
    {
        using var w = new GameWorld();
        // Size and safe area are set before the launch, so the panel finds them when its scene
        // starts.
        Screen.SetSize(width, height);
        Screen.SetSafeArea(area);
        w.Launch();
        var panel = w.Find("OrderCanvas").transform.Find("SafeArea")!.gameObject.rectTransform!;
        Assert.Equal(min.X, panel.anchorMin.X, 5);
        Assert.Equal(min.Y, panel.anchorMin.Y, 5);
        Assert.Equal(max.X, panel.anchorMax.X, 5);
        Assert.Equal(max.Y, panel.anchorMax.Y, 5);
        // With no size of its own added, the panel covers exactly the rectangle between its
        // anchors.
        Assert.Equal(Vector2.Zero, panel.sizeDelta);
    }

    /// <summary>
    /// The list is cut to three bursts, so 5 and -1 are out of range on either side and fall back
    /// to 0, while 2 is the last valid index and is kept.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void A_good_emoji_by_index_falls_back_to_the_first(int index, int played)
    {
        using var w = new GameWorld().Launch();
        var vfx = w.GM.VfxManager!;
        vfx.GoodEmojiis = vfx.GoodEmojiis.Take(3).ToArray();
        vfx.PlayGoodEmojii(new Vector3(1, 2, 0), new Vector3(2), index);
        for (int i = 0; i < 3; i++) Assert.Equal(i == played, vfx.GoodEmojiis[i].isPlaying);
        Assert.Equal(new Vector3(1, 2, 0), vfx.GoodEmojiis[played].transform.localPosition);
        Assert.Equal(new Vector3(2), vfx.GoodEmojiis[played].transform.localScale);
    }

    [Fact]
    public void A_playing_burst_is_moved_but_not_restarted_and_the_bad_burst_stays_put()
    {
        using var w = new GameWorld().Launch();
        var vfx = w.GM.VfxManager!;
        // With a single burst left, the random pick can only be this one. The argument chooses the
        // position, not the burst.
        vfx.GoodEmojiis = vfx.GoodEmojiis.Take(1).ToArray();
        var burst = vfx.GoodEmojiis[0];
        vfx.PlayRandomGoodEmojii(0);
        AssertNear(vfx.EmojiisPostions[0].position, burst.transform.position);
        w.Run(0.3f);
        float age = burst.age;
        vfx.PlayRandomGoodEmojii(2);
        AssertNear(vfx.EmojiisPostions[2].position, burst.transform.position);
        // No frame passes between reading the age and this check, so a restart would show as an
        // age set back.
        Assert.Equal(age, burst.age, 4);

        vfx.BadEmojiis = vfx.BadEmojiis.Take(1).ToArray();
        var bad = vfx.BadEmojiis[0].transform;
        var before = bad.position;
        vfx.PlayRandomBadEmojii();
        Assert.Equal(before, bad.position);
        Assert.True(vfx.BadEmojiis[0].isPlaying);
    }

    /// <summary>
    /// Compares by distance with a tolerance of a thousandth, because positions that pass through
    /// parent transforms rarely match to the last bit.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The time is fixed at 0, so no movement over time enters the numbers. Carrying shifts the
    /// body 0.06 in z, and sadness lowers it by 0.06 and drops the head by 0.1.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0f, 0f, 0f)]
    [InlineData(false, true, false, false, 0f, 0.06f, 0f)]
    [InlineData(false, false, false, true, -0.06f, 0f, 0.1f)]
    public void A_person_stands_leans_or_slumps_by_its_switches(bool walk, bool carry, bool happy, bool sad, float y, float z, float head)
    {
        var (body, drop) = PoseAnimator.Pose(walk, carry, happy, sad, 0f);
        Assert.Equal(y, body.Y, 4);
        Assert.Equal(z, body.Z, 4);
        Assert.Equal(head, drop, 4);
    }

    [Fact]
    public void A_happy_chef_hops_and_comes_back_down_while_the_counter_stays_put()
    {
        using var w = new GameWorld().Launch();
        var chef = w.Find("Chef");
        var head = chef.transform.Find("Head")!;
        // The head's height is read before the switch is set, as the resting height that both
        // bounds refer to.
        float rest = head.localPosition.Y;
        var root = chef.transform.position;
        w.GM.ChiefAnimator!.SetBool("happy", true);
        float highest = rest, lowest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            highest = MathF.Max(highest, head.localPosition.Y);
            lowest = MathF.Min(lowest, head.localPosition.Y);
        }
        // Both bounds are needed: a chef that only rises would pass the first, and one that never
        // moves would pass the second.
        Assert.True(highest > rest + 0.2f, $"the chef never hopped ({highest} vs {rest})");
        Assert.True(lowest < rest + 0.05f, "the chef never landed");
        // The hop moves parts of the chef in local space; the root stays, and so does whatever
        // else hangs from it.
        Assert.Equal(root, chef.transform.position);
    }
}

/// <summary>The notice line: shown on unscaled time, replaced by a newer line, carried to the next scene.</summary>
public class ScreenNoticeTests
{
    /// <summary>
    /// The second line is posted before a frame passes and must replace the first, not queue behind
    /// it. It must also let touches through to the game.
    /// </summary>
    [Fact]
    public void A_notice_shows_while_the_game_is_frozen_and_goes_after_its_time()
    {
        using var w = new GameWorld().Launch();
        Time.timeScale = 0;
        ScreenNotice.Post("first", 1f);
        ScreenNotice.Post("second", 1f);
        w.Step();
        Assert.Equal("second", ScreenNotice.Instance!.Showing);
        Assert.False(ScreenNotice.Instance.Group!.blocksRaycasts);
        // Time scale is still 0 here, so the one-second life can only run out on unscaled time.
        w.Run(1.1f);
        Assert.Null(ScreenNotice.Instance.Showing);
        // Time scale is static, so it is put back for whatever runs next.
        Time.timeScale = 1;
    }

    /// <summary>
    /// The line is posted after the load is requested but before a frame has passed, so it must
    /// outlive the scene that is going away. Three frames give the shop time to load and wake.
    /// </summary>
    [Fact]
    public void A_line_posted_between_scenes_shows_on_the_next_one()
    {
        using var w = new GameWorld().Launch();
        SceneManager.LoadScene(VerdantoGame.ShopSceneIndex);
        ScreenNotice.Post("kept for the shop");
        w.Step(3);
        Assert.Equal("kept for the shop", ScreenNotice.Instance!.Showing);
    }
}
