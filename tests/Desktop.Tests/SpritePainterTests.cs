/*
 * Paints sprites into small pixel canvases and checks the pixels themselves: coverage, clear
 * borders, smooth rims, the colour of clear pixels and the roundness of corners. The theory over
 * all shapes holds the rules they share, and the facts after it look at single shapes at chosen
 * points.
 */
using Verdanto.Desktop.Assets;
using Verdanto.Engine;

namespace Verdanto.Desktop.Tests;

public class SpritePainterTests
{
    static readonly Color Tomato = new(0.9f, 0.2f, 0.15f);

    /// <summary>
    /// Builds a tomato-coloured sprite named after its shape, so a test states only what matters to
    /// it.
    /// </summary>
    static Sprite S(SpriteShape shape, int variant = 0, float roundness = 0.25f) => new(shape.ToString(), shape, Tomato, variant: variant, roundness: roundness);

    public static TheoryData<SpriteShape> AllShapes()
    {
        var d = new TheoryData<SpriteShape>();
        foreach (var s in Enum.GetValues<SpriteShape>()) d.Add(s);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_shape_paints_a_picture_inside_a_clear_border(SpriteShape shape)
    {
        var c = SpritePainter.Paint(S(shape), 64);
        int painted = 0;
        for (int y = 0; y < c.Size; y++)
            for (int x = 0; x < c.Size; x++)
            {
                var p = c[x, y];
                Assert.InRange(p.a, 0f, 1f);
                if (p.a > 0.5f) painted++;
                bool border = x == 0 || y == 0 || x == c.Size - 1 || y == c.Size - 1;
                // Shapes stay inside, so a stretched picture never shows a hard edge at its rim.
                if (border && shape is not SpriteShape.Rays) Assert.True(p.a < 0.5f, $"{shape} reaches the edge at {x},{y}");
            }
        // On a canvas 64 pixels wide this asks for more than 4096 / 50 = 81 pixels that are over
        // half opaque, so a shape that paints nothing or a few specks fails.
        Assert.True(painted > c.Size * c.Size / 50, $"{shape} painted only {painted} pixels");
    }

    [Fact]
    public void A_circle_is_solid_in_the_middle_clear_in_the_corners_and_smooth_at_the_rim()
    {
        var c = SpritePainter.Paint(S(SpriteShape.Circle), 64);
        var mid = c[32, 32];
        Assert.Equal(1f, mid.a, 3);
        Assert.Equal(Tomato.r, mid.r, 2);
        Assert.Equal(0f, c[1, 1].a);
        bool partial = false;
        // Walks row 32 from the left edge to the middle, which crosses the rim once. A hard-edged
        // circle would go from 0 to 1 with no value in between.
        for (int x = 0; x < 32; x++) partial |= c[x, 32].a is > 0.05f and < 0.95f;
        Assert.True(partial, "the rim should be anti-aliased");
    }

    [Fact]
    public void A_ring_is_open_in_the_middle()
    {
        var c = SpritePainter.Paint(S(SpriteShape.Ring), 64);
        Assert.Equal(0f, c[32, 32].a);
        // Four pixels in from the left edge lies within the band, so the ring is solid there while
        // its middle is clear.
        Assert.True(c[4, 32].a > 0.9f);
    }

    [Fact]
    public void Transparent_pixels_keep_the_main_colour_so_filtering_leaves_no_dark_fringe()
    {
        var c = SpritePainter.Paint(S(SpriteShape.Circle), 32);
        var corner = c[0, 0];
        Assert.Equal(0f, corner.a);
        // Texture filtering mixes the colours of neighbouring pixels, clear ones included, so a
        // black clear pixel would darken the rim.
        Assert.Equal(Tomato.r, corner.r, 3);
    }

    [Fact]
    public void Each_emoji_face_looks_different()
    {
        // One picture per face, in enum order. The failure message turns list positions back into
        // faces, which names the right ones only while the enum values run from 0 without gaps.
        var faces = Enum.GetValues<EmojiFace>().Select(f => SpritePainter.Paint(new Sprite("e", SpriteShape.Emoji, Color.yellow, variant: (int)f), 48).ToRgba8()).ToList();
        for (int i = 0; i < faces.Count; i++)
            for (int j = i + 1; j < faces.Count; j++)
                Assert.False(faces[i].AsSpan().SequenceEqual(faces[j]), $"{(EmojiFace)i} and {(EmojiFace)j} are painted alike");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void Rounded_corners_follow_the_roundness(float roundness)
    {
        var c = SpritePainter.Paint(S(SpriteShape.RoundedRect, roundness: roundness), 64);
        // A point a little in from the corner along the diagonal is inside for small radii only.
        var nearCorner = c[6, 6];
        // The same pixel must be solid at roundness 0.1 and cut away at 0.5, which shows that the
        // parameter really moves the corner.
        if (roundness < 0.2f) Assert.True(nearCorner.a > 0.9f);
        else Assert.True(nearCorner.a < 0.1f);
        Assert.True(SpritePainter.IsSliced(SpriteShape.RoundedRect));
        Assert.Equal(roundness, SpritePainter.SliceRoundness(S(SpriteShape.RoundedRect, roundness: roundness)));
    }
}
