/*
 * Checks start-up work whose results must equal those of the plain route. Mipmaps.Build is tested
 * on small pictures with averages worked out by hand, and SpriteFinder on object graphs made to
 * include loops, hidden objects and code that must not run. PaintAhead is compared with painting
 * and halving the same sprite directly. FontAheadTests needs the shared window, because it uploads
 * a rasterised font and reads its texture back to compare it with raylib's own loader, texel by
 * texel.
 */
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;
using Image = Verdanto.Engine.Image;

namespace Verdanto.Desktop.Tests;

/// <summary>The start-up work done away from the window: mipmap chains, finding a scene's sprites, painting them ahead.</summary>
public class PaintAheadTests
{
    /// <summary>
    /// Fills the picture row by row with four bytes a pixel, from a function of x, y and channel.
    /// In a picture of side 4, channel 3 of pixel (1, 2) lands at (2 * 4 + 1) * 4 + 3 = 39.
    /// </summary>
    static byte[] Picture(int size, Func<int, int, int, byte> at)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                for (int k = 0; k < 4; k++)
                    rgba[(y * size + x) * 4 + k] = at(x, y, k);
        return rgba;
    }

    /// <summary>
    /// The lengths are four bytes times the pixels of all levels. For 128 the sides are 128, 64,
    /// 32, 16, 8, 4, 2 and 1: eight levels, 21,845 pixels, 87,380 bytes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(2, 2, 20)]
    [InlineData(128, 8, 87380)]
    public void A_chain_holds_every_level_down_to_one_pixel(int size, int levels, int bytes)
    {
        var m = Mipmaps.Build(new byte[size * size * 4], size);
        Assert.Equal((levels, bytes), (m.Levels, m.Data.Length));
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_pixels_above_it_per_channel()
    {
        // A 4x4 picture whose channels differ per pixel, so a mixed-up row, column or channel shows.
        var rgba = Picture(4, (x, y, k) => (byte)(x * 10 + y * 60 + k));
        var m = Mipmaps.Build(rgba, 4);
        // Level 0 is the picture itself in the first 64 bytes. Level 1 follows at 64 with 2x2
        // pixels, so its rows are 8 bytes apart, and level 2 is the single pixel at 80.
        Assert.Equal(rgba, m.Data[..64]);
        // Level 1, pixel (1, 0): source pixels (2,0) (3,0) (2,1) (3,1) -> x 2.5, y 0.5 -> 25 + 30 + k.
        for (int k = 0; k < 4; k++) Assert.Equal(55 + k, m.Data[64 + 4 + k]);
        // Level 1, pixel (0, 1): x 0.5, y 2.5 -> 5 + 150 + k.
        for (int k = 0; k < 4; k++) Assert.Equal(155 + k, m.Data[64 + 8 + k]);
        // Level 2, the last pixel: the mean of the whole picture, x 1.5, y 1.5 -> 15 + 90 + k.
        for (int k = 0; k < 4; k++) Assert.Equal(105 + k, m.Data[64 + 16 + k]);
    }

    [Fact]
    public void Levels_round_to_the_nearest_value()
    {
        // 0, 0, 1, 1 averages to 0.5: rounds up, as the GPU's downsampling does; 0, 0, 0, 1 stays 0.
        var halves = Mipmaps.Build(Picture(2, (x, y, k) => (byte)(k == 0 ? y : x == 0 && y == 0 ? 1 : 0)), 2);
        // The one-pixel level begins after the 16 bytes of the 2x2 picture. Red holds the 0, 0, 1,
        // 1 case, the other three channels the case with a single 1.
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, halves.Data[16..]);
    }

    /// <summary>
    /// Each row breaks one rule: 3 has the right length of 36 but is no power of two, 0 has no
    /// pixels, and 4 would need 64 bytes rather than 60.
    /// </summary>
    [Theory]
    [InlineData(3, 36)]
    [InlineData(0, 0)]
    [InlineData(4, 60)]
    public void A_chain_refuses_a_side_or_length_it_cannot_halve(int size, int length)
    {
        Assert.Throws<ArgumentException>(() => Mipmaps.Build(new byte[length], size));
    }

    /// <summary>
    /// One field for each way of holding a sprite that the finder has to follow: directly, in a
    /// list, through another object, in an array of plain data and as a dictionary's value.
    /// </summary>
    sealed class Holder : Component
    {
        public Sprite? Picture;
        public List<Sprite> Faces = new();
        public GameObject? Template;
        public Choice[] Choices = Array.Empty<Choice>();
        public Dictionary<string, Sprite> ByName = new();
    }

    /// <summary>Game data that can be enumerated: enumerating it runs game code, which a finder must never do.</summary>
    sealed class Countdown : IEnumerable<Sprite>
    {
        /// <summary>
        /// Goes down when the enumerator takes its first step, so a value still at 30 shows that
        /// nobody enumerated this object.
        /// </summary>
        public int Ticks = 30;
        public Sprite Face = S("countdown face");
        public IEnumerator<Sprite> GetEnumerator() { Ticks--; yield return S("run by enumerating"); }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    sealed class Clock : Component
    {
        public Countdown Countdown = new();
        /// <summary>
        /// Holds a lazy query in the test, whose selector counts its own runs.
        /// </summary>
        public IEnumerable<Sprite> Ticking = null!;
    }

    [Fact]
    public void The_finder_reads_fields_but_never_runs_game_code()
    {
        var engine = new GameEngine();
        var go = new GameObject("Clock");
        var clock = go.AddComponent<Clock>();
        int runs = 0;
        // LINQ does not run the selector until something enumerates the query, so runs stays 0 if
        // the finder leaves it alone.
        clock.Ticking = Enumerable.Range(0, 1).Select(_ => { runs++; return S("query"); });
        var found = SpriteFinder.Find(new object[] { engine, go }).Select(s => s.Name).ToList();
        // The sprite in Countdown's field is found, while the names that exist only after running
        // the enumerator or the query must be missing.
        Assert.Equal(new[] { "countdown face" }, found);
        Assert.Equal((30, 0), (clock.Countdown.Ticks, runs));
    }

    sealed class Choice
    {
        public Sprite? Look;
        public Choice? Next; // may point back: the walk must not go round forever
    }

    /// <summary>
    /// The tests tell sprites apart by name, so the look is the same for all.
    /// </summary>
    static Sprite S(string name) => new(name, SpriteShape.Circle, Color.white);

    [Fact]
    public void The_finder_reaches_sprites_on_inactive_objects_templates_lists_and_plain_data()
    {
        var engine = new GameEngine();
        var root = new GameObject("Root");
        var hidden = new GameObject("Hidden");
        // Hidden is a child of Root, so the finder has to go down from the root it is given and
        // must not skip children that are switched off.
        hidden.transform.SetParent(root.transform, false);
        hidden.SetActive(false);
        hidden.AddComponent<Image>().sprite = S("on inactive image");
        var h = hidden.AddComponent<Holder>();
        h.Picture = S("field");
        h.Faces.Add(S("list"));
        h.ByName["x"] = S("dictionary");
        var a = new Choice { Look = S("plain data") };
        // Closes a loop, a to its Next and back to a. A walk that does not remember what it has
        // visited would never end here.
        a.Next = new Choice { Look = S("chained data"), Next = a };
        h.Choices = new[] { a };
        var template = GameObject.Template("Template");
        var part = new GameObject("Part", template.transform);
        part.AddComponent<SpriteRenderer>().sprite = S("on template child");
        h.Template = template;
        // Held by both an image and the Faces list, yet expected once, because a sprite listed
        // twice would be painted twice.
        var shared = S("shared");
        root.AddComponent<Image>().sprite = shared;
        h.Faces.Add(shared);

        // The names are sorted before the comparison, so the order in which the finder meets them
        // is left open.
        var found = SpriteFinder.Find(new object[] { engine, root }).Select(s => s.Name).ToList();

        Assert.Equal(
            new[] { "chained data", "dictionary", "field", "list", "on inactive image", "on template child", "plain data", "shared" },
            found.Order().ToArray());
    }

    [Fact]
    public void Painting_ahead_gives_the_same_pixels_as_painting_on_first_use()
    {
        var sprites = new[]
        {
            new Sprite("star", SpriteShape.Star, new Color(1f, 0.8f, 0.1f)),
            new Sprite("happy", SpriteShape.Emoji, Color.yellow, variant: 1),
            new Sprite("bar", SpriteShape.Bar, Color.green),
        };
        var ahead = SpriteTextures.PaintAhead(sprites);
        // The values are lazy, so reading Value waits for or starts the painting. The other side
        // does the same steps by hand: paint, convert to RGBA bytes, build the chain.
        foreach (var s in sprites)
        {
            var direct = SpritePainter.Paint(s);
            Assert.Equal(Mipmaps.Build(direct.ToRgba8(), direct.Size).Data, ahead[s].Value.Data);
        }
        // The pictures every interface needs come along without being asked for.
        Assert.All(SpriteTextures.BuiltIn, s => Assert.True(ahead.ContainsKey(s), s.Name));
    }
}

/// <summary>Fonts rasterised before the window opens have raylib's own glyphs, with their outlines under them.</summary>
[Collection("Window")]
public class FontAheadTests
{
    readonly WindowFixture window;
    public FontAheadTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public unsafe void A_face_rasterised_ahead_has_the_glyphs_of_raylibs_loader_with_room_for_their_outlines()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        // Takes the sans-serif face when the named font is not installed; with neither there is
        // nothing to compare and the test is skipped.
        var path = FontSet.Locate("DejaVu Sans:bold") ?? FontSet.Locate("sans-serif:bold");
        Skip.If(path is null, "no TrueType font on this system");

        var raster = FontSet.Raster.Of(path);
        Assert.NotNull(raster);
        int rows = raster!.GlyphRows;
        var ahead = raster.Upload();
        var cps = ahead.GlyphCount;
        // raylib is given the same code points in the same order, so glyph i means the same
        // character in both fonts.
        var codepoints = new int[cps];
        for (int i = 0; i < cps; i++) codepoints[i] = ahead.Glyphs[i].Value;
        var direct = Raylib.LoadFontEx(path!, FontSet.LoadSize, codepoints, codepoints.Length);
        // Both atlases are copied back from the GPU, so the comparison covers the upload as well
        // as the rasterising.
        var mine = Raylib.LoadImageFromTexture(ahead.Texture);
        var theirs = Raylib.LoadImageFromTexture(direct.Texture);
        try
        {
            Assert.Equal((direct.BaseSize, direct.GlyphCount), (ahead.BaseSize, ahead.GlyphCount));
            Assert.Equal(FontSet.Raster.OutlinedPadding, ahead.GlyphPadding);
            // The texture stacks bands of equal height: the plain glyphs, then one band for each
            // outline strength. With 100 glyph rows and two strengths it would be 300 high.
            Assert.Equal(rows * (1 + OutlineAtlas.Strengths.Length), ahead.Texture.Height);
            Assert.Equal((PixelFormat.UncompressedGrayAlpha, PixelFormat.UncompressedGrayAlpha), (mine.Format, theirs.Format));
            // Two bytes a texel, grey then alpha. The spans look straight into raylib's memory, so
            // they must not be used after the images are unloaded in the finally block.
            var a = new ReadOnlySpan<byte>(mine.Data, mine.Width * mine.Height * 2);
            var b = new ReadOnlySpan<byte>(theirs.Data, theirs.Width * theirs.Height * 2);
            int pad = ahead.GlyphPadding;
            for (int i = 0; i < cps; i++)
            {
                var (d, g) = (direct.Glyphs[i], ahead.Glyphs[i]);
                Assert.Equal((d.Value, d.OffsetX, d.OffsetY, d.AdvanceX), (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX));
                // The two atlases may place a glyph at different spots, so only the sizes have to
                // match and each side adds its own rectangle's corner below.
                var (rd, ra) = (direct.Recs[i], ahead.Recs[i]);
                Assert.Equal((rd.Width, rd.Height), (ra.Width, ra.Height));
                // The glyph's texels, and clear texels all round as far as the outline's quad reaches.
                for (int y = -pad; y < ra.Height + pad; y++)
                    for (int x = -pad; x < ra.Width + pad; x++)
                    {
                        bool inside = x >= 0 && y >= 0 && x < ra.Width && y < ra.Height;
                        // The + 1 picks the alpha byte, which holds the coverage. Negative x and y
                        // reach into the padding, where the expected value is 0, so a neighbour's
                        // texels would show up as a failure.
                        byte coverage = a[(((int)ra.Y + y) * mine.Width + (int)ra.X + x) * 2 + 1];
                        byte expected = inside ? b[(((int)rd.Y + y) * theirs.Width + (int)rd.X + x) * 2 + 1] : (byte)0;
                        if (coverage != expected) Assert.Fail($"glyph {g.Value} at ({x}, {y}): {coverage}, raylib's {expected}");
                    }
            }
        }
        finally
        {
            // This is native memory that the garbage collector does not know of, so it is released
            // even when an assertion fails.
            Raylib.UnloadImage(mine);
            Raylib.UnloadImage(theirs);
            Raylib.UnloadFont(direct);
            Raylib.UnloadFont(ahead);
        }
    }
}
