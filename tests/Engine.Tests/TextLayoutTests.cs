/*
 * Checks how text is fitted to a box and how interface elements are placed on screen. The pure
 * layout tests use a measure with a fixed letter width, so that expected sizes can be worked out
 * by hand. The others build a small canvas, trigger layout by calling it directly or by stepping a
 * frame, and read back screen corners. On the 1080 by 1920 screen they set, one canvas unit equals
 * one screen unit, and y grows upwards from the foot.
 */
using System.Numerics;

namespace Verdanto.Engine.Tests;

/// <summary>Words measured, broken, shrunk and cut to stay inside their box.</summary>
public class TextLayoutTests : EngineTest
{
    /// <summary>Every letter half a letter height wide: widths are easy to reckon.</summary>
    sealed class Even : ITextMeasure
    {
        /// <summary>
        /// At size 40 a letter, a space or an ellipsis is 20 units wide, bold or not.
        /// </summary>
        public float Advance(int codepoint, bool bold) => 0.5f;
    }

    static TextLayout Lay(string text, float size, float floor, float w, float h, bool wrap = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = new TextLayout();
        l.Compute(text, size, floor, true, wrap, align, w, h, new Even());
        return l;
    }

    /// <summary>
    /// A line holds a start and an exclusive end into the source text. The ellipsis is only a flag
    /// on the line, so it is added here to make the expected strings readable.
    /// </summary>
    static string[] LinesOf(TextLayout l, string text) =>
        Enumerable.Range(0, l.LineCount).Select(i => text[l.Lines[i].Start..l.Lines[i].End] + (l.Lines[i].Ellipsis ? "…" : "")).ToArray();

    /// <summary>
    /// "AB CD" at 40 is 5 × 20 = 100 wide. In a box 80 wide it breaks if there is height for two
    /// lines; otherwise it shrinks to 31.2, which makes it 78 wide. At the floor of 30 a letter
    /// takes 15, so "ABCDE…" is 90 and a further letter would pass 100. "BB…" at 40 fills its 60
    /// exactly.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, bool, float, string[], bool> Cases() => new()
    {
        // name, text, size, floor, box w, box h, wrap: the size it draws at, its lines, whether it fits
        { "fits at its own size", "ABCD", 40, 20, 200, 50, true, 40, new[] { "ABCD" }, true },
        { "a tall box breaks at the space", "AB CD", 40, 20, 80, 100, true, 40, new[] { "AB", "CD" }, true },
        { "a short box shrinks the line", "AB CD", 40, 20, 80, 50, true, 31.2f, new[] { "AB CD" }, true },
        { "no wrapping: shrinks even in a tall box", "AB CD", 40, 20, 80, 100, false, 31.2f, new[] { "AB CD" }, true },
        { "the floor holds and the rest is cut", "ABCDEFGHIJ", 40, 30, 100, 40, true, 30, new[] { "ABCDE…" }, false },
        { "too many lines at the floor: the last kept one ends in …", "AA BB CC DD", 40, 40, 60, 80, true, 40, new[] { "AA", "BB…" }, false },
        { "explicit lines stay", "AB\nCD", 40, 20, 200, 100, true, 40, new[] { "AB", "CD" }, true },
        { "no box: no limit", "ABCDEFGHIJ", 40, 20, 0, 0, true, 40, new[] { "ABCDEFGHIJ" }, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_laid_out_to_stay_inside_its_box(string name, string text, float size, float floor, float w, float h, bool wrap, float drawnAt, string[] lines, bool fits)
    {
        var l = Lay(text, size, floor, w, h, wrap);
        // The tolerance of 0.2 leaves room for how closely the size search homes in on its answer.
        Assert.True(Math.Abs(drawnAt - l.FontSize) < 0.2f, $"{name}: drawn at {l.FontSize}");
        Assert.Equal(lines, LinesOf(l, text));
        Assert.Equal(fits, l.Fits);
        // A width of 0 means no limit, so there is no box to compare with.
        if (w > 0)
        {
            Assert.True(l.Width <= w + 0.5f, $"{name}: {l.Width} wide in {w}");
            Assert.True(l.Height <= h + 0.5f, $"{name}: {l.Height} high in {h}");
        }
    }

    /// <summary>
    /// "AB" at 40 inks 40 by 40 in a box of 200 by 100. Centred, that leaves (200 − 40) / 2 = 80
    /// and (100 − 40) / 2 = 30; the upper edge gives y = 100 − 40 = 60, as y counts from the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 80, 30)]
    [InlineData(TextAnchor.UpperLeft, 0, 60)]
    [InlineData(TextAnchor.LowerRight, 160, 0)]
    public void The_letters_sit_in_the_box_by_the_alignment(TextAnchor align, float x, float y)
    {
        var l = Lay("AB", 40, 20, 200, 100, align: align);
        var ink = l.InkRect(new Rect(0, 0, 200, 100));
        Assert.Equal(new Rect(x, y, 40, 40), ink);
    }

    [Fact]
    public void A_text_measures_with_the_current_measure_and_again_when_its_box_or_words_change()
    {
        var canvas = UiKit.Canvas();
        var go = GameObject.CreateUI("Word", canvas.transform);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2000, 60));
        var t = go.AddComponent<Text>();
        t.fontSize = 50;
        t.text = "Enough Tomato!";
        var wide = t.Layout();
        Assert.Equal(50, wide.FontSize);
        // The stand-in measure is the window face's: a bold "Enough Tomato!" is about 8 letter heights long.
        Assert.InRange(wide.Width / 50, 7.5f, 8.5f);

        // About 8 letter heights at size 50 is some 400 units, too wide for 300, so the size has
        // to drop.
        go.rectTransform.sizeDelta = new Vector2(300, 60);
        var narrow = t.Layout();
        Assert.True(narrow.FontSize < 50 && narrow.Width <= 300.5f, $"{narrow.FontSize} {narrow.Width}");
        t.text = "OK";
        // A shorter word returns to the full 50, so shrinking must not overwrite the size that was
        // asked for.
        Assert.Equal(50, t.Layout().FontSize);
    }

    [Fact]
    public void Offsets_are_the_corners_from_the_anchors_and_setting_them_moves_the_edges()
    {
        var canvas = UiKit.Canvas();
        var r = GameObject.CreateUI("Bar", canvas.transform).rectTransform!;
        r.anchorMin = new Vector2(0, 1);
        r.anchorMax = new Vector2(1, 1);
        r.pivot = new Vector2(0.5f, 1);
        r.anchoredPosition = new Vector2(0, -40);
        // The lower offset is position − pivot × size: 0 − 0.5 × (−40) = 20 and −40 − 1 × 120 =
        // −160. Adding the size gives the upper one, (−20, −40). The negative width means 40 less
        // than the parent.
        r.sizeDelta = new Vector2(-40, 120);
        // 20 in from each side, its top 40 below the top edge, 120 high.
        Assert.Equal(new Vector2(20, -160), r.offsetMin);
        Assert.Equal(new Vector2(-20, -40), r.offsetMax);

        r.offsetMin = new Vector2(30, -200);
        r.offsetMax = new Vector2(-10, -50);
        Span<Vector2> c = stackalloc Vector2[4];
        // Both offsets count from the top edge at 1920, giving 1920 − 200 = 1720 and 1920 − 50 =
        // 1870; the right edge is 1080 − 10 = 1070.
        Screen.SetSize(1080, 1920);
        r.GetScreenCorners(c);
        Assert.Equal(new Vector2(30, 1720), c[0]);
        Assert.Equal(new Vector2(1070, 1870), c[2]);
    }
}

/// <summary>Stacks place their children from their content, so a longer word moves its neighbours.</summary>
public class LayoutGroupTests : EngineTest
{
    /// <summary>
    /// Children start stacked on the parent's centre, so any other place they end up in is the
    /// group's doing.
    /// </summary>
    static RectTransform Child(Transform parent, string name, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return rt;
    }

    static Rect InCanvas(RectTransform rt)
    {
        // Corner 0 is the lower left and corner 2 the upper right, which is enough for an upright
        // rectangle.
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [Fact]
    public void A_vertical_stack_puts_children_one_under_another_with_spacing_and_padding()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UiKit.Canvas();
        var panel = GameObject.CreateUI("Panel", canvas.transform);
        panel.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 800));
        var stack = panel.AddComponent<VerticalLayoutGroup>();
        // The third value is the top padding and the fourth the bottom one, as the expected
        // positions and height show.
        stack.padding = new Padding(20, 20, 30, 10);
        stack.spacing = 15;
        stack.childAlignment = TextAnchor.UpperCenter;
        var a = Child(panel.transform, "A", new Vector2(200, 100));
        var b = Child(panel.transform, "B", new Vector2(300, 50));
        var hidden = Child(panel.transform, "Hidden", new Vector2(300, 500));
        // The hidden child sits between B and C, so counting its height or even an extra gap would
        // push C down.
        hidden.gameObject.SetActive(false);
        var c = Child(panel.transform, "C", new Vector2(100, 80));
        stack.LayoutNow();

        // The panel's top is at 960 + 400 = 1360; 30 of padding, then A, 15, B, 15, C; the hidden one takes no room.
        Assert.Equal(new Rect(440, 1230, 200, 100), InCanvas(a));
        Assert.Equal(new Rect(390, 1165, 300, 50), InCanvas(b));
        Assert.Equal(new Rect(490, 1070, 100, 80), InCanvas(c));
        // The width is the widest visible child plus both sides, 300 + 20 + 20; the height adds up
        // to 300. The panel's own 600 by 800 plays no part.
        Assert.Equal(new Vector2(340, 30 + 100 + 15 + 50 + 15 + 80 + 10), stack.PreferredSize());
    }

    [Fact]
    public void A_longer_word_in_a_row_moves_its_neighbour_and_a_fitted_row_grows()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UiKit.Canvas();
        var row = GameObject.CreateUI("Row", canvas.transform);
        row.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var stack = row.AddComponent<HorizontalLayoutGroup>();
        stack.spacing = 10;
        stack.fitToContent = true;
        var label = GameObject.CreateUI("Label", row.transform);
        // The width of 10 is far too small for the word, so the row must take the label's width
        // from its text.
        label.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 50));
        var text = label.AddComponent<Text>();
        text.fontSize = 40;
        text.text = "Salt";
        var icon = Child(row.transform, "Icon", new Vector2(60, 60));
        stack.LayoutNow();
        var before = InCanvas(icon);
        float rowBefore = row.rectTransform.rect.width;

        text.text = "Cinnamon";
        // LayoutNow is not called again: a changed word has to be picked up by an ordinary frame.
        Frames(1);
        var after = InCanvas(icon);
        // The icon keeps its width of 60 and stays at least the spacing of 10 clear of the label;
        // 0.01 absorbs float error.
        Assert.True(after.xMax - after.x == 60 && InCanvas(label.rectTransform).xMax + 10 <= after.x + 0.01f, $"{InCanvas(label.rectTransform)} then {after}");
        Assert.True(row.rectTransform.rect.width > rowBefore, "the row grows with its word");
        Assert.True(text.Layout().Fits, "the word is given the room it asks for");
        Assert.NotEqual(before.x, after.x);
    }
}

public class BottomClearanceTests : EngineTest
{
    /// <summary>
    /// The inset is what remains of 110 after the parent's own lift, and never below zero: 110 − 40
    /// = 70, while 200 already exceeds 110.
    /// </summary>
    [Theory]
    [InlineData(0f, 110f)]    // the parent reaches the screen's foot: the panel starts above the strip
    [InlineData(40f, 70f)]    // a safe area already lifts it 40: only the rest
    [InlineData(200f, 0f)]    // already clear
    public void A_panel_starts_above_the_strip_at_the_foot_of_the_screen(float parentFoot, float inset)
    {
        Screen.SetSize(1080, 1920);
        var canvas = UiKit.Canvas();
        var parent = GameObject.CreateUI("Safe", canvas.transform).rectTransform!;
        parent.Stretch();
        parent.offsetMin = new Vector2(0, parentFoot);
        var panel = GameObject.CreateUI("Screen", parent).rectTransform!;
        panel.Stretch();
        panel.gameObject.AddComponent<BottomClearance>().units = 110;
        Frames(1);
        Span<Vector2> c = stackalloc Vector2[4];
        panel.GetScreenCorners(c);
        Assert.Equal(parentFoot + inset, c[0].Y, 2);
        // The top edge must stay put, so the panel gets shorter instead of sliding up.
        Assert.Equal(1920, c[2].Y, 2);
    }
}
