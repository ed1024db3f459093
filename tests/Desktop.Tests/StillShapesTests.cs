using System.Numerics;
using System.Text.RegularExpressions;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>Which interface shapes a picture may hold while the rest are drawn live over it.</summary>
public class StillShapesTests
{
    /// <summary>
    /// Shapes in draw order, each a letter (its colour), where it starts across, and its width if
    /// not 8, all on one row: "a0 b100w20". Two shapes meet when their spans touch.
    /// </summary>
    static InterfaceShapes Shapes(string shapes)
    {
        var list = new InterfaceShapes();
        var p = new float[QuadBatch.Capacity * 3];
        var t = new float[QuadBatch.Capacity * 2];
        var c = new byte[QuadBatch.Capacity * 4];
        var idx = new ushort[QuadBatch.IndexCapacity];
        int v = 0;
        foreach (Match m in Regex.Matches(shapes, @"([a-z])(\d+)(?:w(\d+))?"))
        {
            float x = float.Parse(m.Groups[2].Value), w = m.Groups[3].Success ? float.Parse(m.Groups[3].Value) : 8;
            for (int k = 0; k < 4; k++)
            {
                p[(v + k) * 3] = x + (k is 1 or 2 ? w : 0);
                p[(v + k) * 3 + 1] = k >= 2 ? 8 : 0;
                c[(v + k) * 4] = (byte)m.Groups[1].Value[0];
            }
            ushort f = (ushort)v;
            ushort[] quad = { f, (ushort)(f + 1), (ushort)(f + 2), f, (ushort)(f + 2), (ushort)(f + 3) };
            quad.CopyTo(idx, 0);
            list.Add(1, p, t, c, v, 4, idx, 0, 6, x, 0, x + w, 8);
            v += 4;
        }
        list.Stamp(Matrix4x4.Identity);
        return list;
    }

    /// <summary>H for a shape the picture holds, a dot for one drawn live.</summary>
    static string Marks(bool[] marks, int count) => new(marks.Take(count).Select(h => h ? 'H' : '.').ToArray());

    [Theory]
    [InlineData("a0 b100 c200", "a0 b100 c200", "HHH")]
    [InlineData("a0 b100 c200", "a0 d100 c200", "H.H")]       // the middle one changed: it is likely to change again
    [InlineData("a0 b100 c200", "a0 b101 c200", "H.H")]       // or moved
    [InlineData("a0 b100 c104", "a0 d100 c104", "H..")]       // one drawn after it and over it would end up under it
    [InlineData("a100 b104", "a100 d104", "H.")]              // one drawn before it and under it stays in the picture
    [InlineData("a0 c200", "a0 b100 c200", "H.H")]            // a shape more: those before and after it still match
    [InlineData("a0 b100 c200", "a0 c200", "HH")]             // a shape fewer
    [InlineData("a0 b100", "c0 d100", "..")]                  // nothing stood
    [InlineData("a0 b100 c200 d300 e400", "a0 x100 c200 y300 e400", "H.H.H")] // as many shapes: those between two changes are matched in place
    [InlineData("a0 b100 c200 d300", "a0 x100 c200 y300 z350", "H.H..")]      // a shape more at the end as well: still matched in place as far as both go
    [InlineData("a0 b100 c200 d300", "a0 x100 c200 y300 z350 z360", "H.H...")] // confetti coming in after a bar and a button: the words between stand
    [InlineData("a0 b100 c200 z300 z310", "a0 x100 c200 z350", "H.H.")]       // and going
    [InlineData("a0 c200 d300", "a0 b100 c200 d300 z350", "H....")]           // a shape more in the middle: those after it are no longer in their places
    [InlineData("a0 r0w300 c100 d200", "a0 s0w300 c100 d200", "..HH")]        // rays turning under cards: drawn first, with what lies under them
    [InlineData("a0 r0w300 c100 d200 e400", "a0 s0w300 c100 d200 f400", "..HH.")] // and a live shape after the cards still goes over them
    public void A_new_picture_holds_what_stood_since_the_last_frame(string last, string now, string held)
    {
        var split = new StillShapes();
        var marks = new bool[InterfaceShapes.MaxShapes];
        var n = Shapes(now);
        int count = split.Split(n, Shapes(last), marks);
        Assert.Equal(held, Marks(marks, n.Count));
        Assert.Equal(held.Count(ch => ch == 'H'), count);
    }

    /// <summary>
    /// More live shapes than there are places for their bounds (confetti over the screen, a
    /// letter changing colour in every frame): "{live}" stands for them, two more than the
    /// places, one every 20 pixels from 100 to 1400, a different colour in every frame.
    /// </summary>
    [Theory]
    [InlineData("k0 k20 {live}", "HH{live}")]  // confetti after everything: the rest stays in the picture
    [InlineData("k0 {live} m1400", "H{live}.")] // one standing over the last of them is live all the same
    [InlineData("k0 {live} m3000", "H{live}H")] // one standing clear of them all is held
    public void Live_shapes_past_the_room_for_their_bounds_leave_the_rest_to_the_picture(string shapes, string held)
    {
        string Frame(char colour) => shapes.Replace("{live}", string.Join(' ', Enumerable.Range(0, StillShapes.MaxLive + 2).Select(i => $"{colour}{100 + i * 20}")));
        var still = new StillShapes();
        var marks = new bool[InterfaceShapes.MaxShapes];
        var now = Shapes(Frame('b'));
        string expected = held.Replace("{live}", new string('.', StillShapes.MaxLive + 2));
        Assert.Equal(expected.Count(ch => ch == 'H'), still.Split(now, Shapes(Frame('a')), marks));
        Assert.Equal(expected, Marks(marks, now.Count));
        // And the picture covers the next frame, the live shapes changed again.
        var next = Shapes(Frame('c'));
        var fromPicture = new bool[InterfaceShapes.MaxShapes];
        Assert.True(still.Covers(next, now, marks, fromPicture));
        Assert.Equal(expected, Marks(fromPicture, next.Count));
    }

    /// <summary>A picture painted from "a0 b100 c200" holding a and c, b drawn live over it (the timer's ring, say).</summary>
    [Theory]
    [InlineData("a0 b100 c200", "H.H")]
    [InlineData("a0 d100 c200", "H.H")]       // the live shape changed again
    [InlineData("a0 b100 e150 c200", "H..H")] // a live shape more
    [InlineData("a0 c200", "HH")]             // the live shape gone
    [InlineData("a0 b100w101 c200", null)]    // the live shape grew over one drawn after it
    [InlineData("d0 b100 c200", null)]        // a shape the picture holds changed
    [InlineData("b100 c200", null)]           // or is gone
    public void A_picture_covers_a_later_frame_while_every_shape_it_holds_stands_above_the_live_ones(string now, string? shown)
    {
        var still = new StillShapes();
        var painted = Shapes("a0 b100 c200");
        var held = new[] { true, false, true }.Concat(new bool[InterfaceShapes.MaxShapes - 3]).ToArray();
        var fromPicture = new bool[InterfaceShapes.MaxShapes];
        var n = Shapes(now);
        bool covers = still.Covers(n, painted, held, fromPicture);
        Assert.Equal(shown is not null, covers);
        if (shown is not null) Assert.Equal(shown, Marks(fromPicture, n.Count));
    }

    /// <summary>A picture painted from "a0 r0w300 c100 d200" holding the cards c and d, the rays r under them (and a before them) drawn first.</summary>
    [Theory]
    [InlineData("a0 s0w300 c100 d200", "..HH")]
    [InlineData("a0 s0w300 c100 d200 e150", "..HH.")]    // a shape more at the end: the cards are still in their places, e goes over them
    [InlineData("a0 s0w300 c100", null)]                  // a card gone: the picture would still show it
    [InlineData("a0 s0w300 c100 x200", null)]            // a card the picture holds changed
    [InlineData("a0 s0w300 e150 c100 d200", "...HH")]    // a live shape more between the rays and the cards: drawn before the picture too
    public void A_picture_laid_over_the_first_live_shapes_covers_while_what_it_holds_stands(string now, string? shown)
    {
        var still = new StillShapes();
        var painted = Shapes("a0 r0w300 c100 d200");
        var held = new[] { false, false, true, true }.Concat(new bool[InterfaceShapes.MaxShapes - 4]).ToArray();
        var fromPicture = new bool[InterfaceShapes.MaxShapes];
        var n = Shapes(now);
        bool covers = still.Covers(n, painted, held, fromPicture);
        Assert.Equal(shown is not null, covers);
        if (shown is not null) Assert.Equal(shown, Marks(fromPicture, n.Count));
    }

    [Fact]
    public void A_live_shape_that_grows_under_one_drawn_before_it_leaves_the_picture_as_it_is()
    {
        // c is held and drawn before the live b; b spreading under c is drawn over it anyway.
        var still = new StillShapes();
        var painted = Shapes("c100 b200");
        var held = new[] { true, false }.Concat(new bool[InterfaceShapes.MaxShapes - 2]).ToArray();
        var fromPicture = new bool[InterfaceShapes.MaxShapes];
        Assert.True(still.Covers(Shapes("c100 b90w120"), painted, held, fromPicture));
        Assert.Equal("H.", Marks(fromPicture, 2));
    }
}
