using System.Diagnostics;
using Raylib_cs;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The kitchen's lettering: a bold and a regular TrueType face found through fontconfig, loaded at
/// 64 px with bilinear filtering; raylib's own font stands in when the system has none.
/// Glyph lookups are an array, so drawing text never marshals a string. A TrueType face's texture
/// holds its glyph atlas on top and, under it, the atlas's outlines (see <see cref="OutlineAtlas"/>).
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int LoadSize = 64;

    public sealed class Face
    {
        public Font Font;
        public bool Owned;
        public int[] IndexOf = Array.Empty<int>();
        public int Fallback;
        /// <summary>Rows of the glyph atlas at the top of the texture; each outline layer below is as tall. 0: no outlines.</summary>
        public int GlyphRows;

        public bool HasOutlines => GlyphRows > 0;

        /// <summary>Texels round a glyph's box its quad takes in: the glyph's filter, and no neighbour.</summary>
        public int GlyphMargin => Math.Min(Font.GlyphPadding, 4);

        public int Glyph(int codepoint) => (uint)codepoint < (uint)IndexOf.Length && IndexOf[codepoint] >= 0 ? IndexOf[codepoint] : Fallback;
    }

    public Face Bold { get; private set; } = new();
    Face? regular;
    string? regularPath;
    Raster? regularAhead;

    /// <summary>The regular face loads the first time a text asks for it; most of the kitchen's words are bold.</summary>
    public Face Regular => regular ??= regularPath == BoldPath ? Bold : LoadFace(regularPath, TakeRegularRaster(), outlines: false);
    public string? BoldPath { get; private set; }
    public bool UsesSystemFont => Bold.Owned;

    /// <summary>Glyph atlases held now: the bold face's, and the regular one's once it is loaded.</summary>
    public int TextureCount => (Bold.Owned ? 1 : 0) + (regular is { Owned: true } && !ReferenceEquals(regular, Bold) ? 1 : 0);

    /// <summary>Letters the game may show: ASCII, Latin-1, and the punctuation and symbols of a menu.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x00D7, 0x266A, 0x221E });
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// A face's glyphs rendered on the CPU and packed into an atlas image, waiting for its texture:
    /// raylib's own glyphs and packing, with room round each glyph for its outline, and the outline
    /// layers painted under the glyphs.
    /// </summary>
    public sealed unsafe class Raster
    {
        public GlyphInfo* Glyphs;
        public int Count;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        /// <summary>Rows of the glyph atlas; the outline layers follow it in <see cref="Atlas"/>.</summary>
        public int GlyphRows;

        /// <summary>Texels round every glyph of this atlas.</summary>
        public int Padding;

        /// <summary>
        /// Texels round every glyph of an atlas with outlines: the outline's reach, its filter's texel,
        /// and one clear texel, so neither a glyph's outline nor the quad that draws it meets a
        /// neighbour's. Without outlines, raylib's own 4.
        /// </summary>
        public const int OutlinedPadding = OutlineAtlas.Reach + 2, PlainPadding = 4;

        /// <summary>Texels round a glyph's box the quad of its outline takes in.</summary>
        public const int OutlineMargin = OutlineAtlas.Reach + 1;

        /// <summary>A face's glyphs, with the outline layers under them when <paramref name="outlines"/> is set.</summary>
        public static Raster? Of(string? path, bool outlines = true)
        {
            if (path is null || !File.Exists(path)) return null;
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (IOException) { return null; }
            var cps = Codepoints();
            fixed (byte* data = file)
            fixed (int* codepoints = cps)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, codepoints, cps.Length, FontType.Default);
                if (glyphs is null) return null;
                Rectangle* recs = null;
                int padding = outlines ? OutlinedPadding : PlainPadding;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, LoadSize, padding, 0);
                var raster = new Raster { Glyphs = glyphs, Count = cps.Length, Recs = recs, Atlas = atlas, Padding = padding };
                // An atlas that could not be made uploads as no texture, and the face falls back to raylib's font.
                if (!outlines || atlas.Data is null) return raster;
                raster.GlyphRows = atlas.Height;
                raster.Atlas = WithOutlines(atlas, recs, cps.Length);
                return raster;
            }
        }

        /// <summary>The gray-and-alpha atlas with its outline layers under it, in one image raylib can free; the atlas given is let go.</summary>
        static Raylib_cs.Image WithOutlines(Raylib_cs.Image atlas, Rectangle* recs, int count)
        {
            int w = atlas.Width, h = atlas.Height, layers = OutlineAtlas.Strengths.Length;
            int layerBytes = w * h * 2;
            var image = new Raylib_cs.Image
            {
                Width = w,
                Height = h * (1 + layers),
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
                Data = Raylib.MemAlloc((uint)(layerBytes * (1 + layers))),
            };
            var all = new Span<byte>(image.Data, layerBytes * (1 + layers));
            var glyphs = new ReadOnlySpan<byte>(atlas.Data, layerBytes);
            glyphs.CopyTo(all);
            // Clear texels are white with no coverage, as the glyph atlas's are.
            var under = all[layerBytes..];
            for (int i = 0; i < under.Length; i += 2) { under[i] = 255; under[i + 1] = 0; }
            var boxes = new OutlineAtlas.Box[count];
            for (int i = 0; i < count; i++) boxes[i] = new((int)recs[i].X, (int)recs[i].Y, (int)recs[i].Width, (int)recs[i].Height);
            OutlineAtlas.Paint(glyphs, w, h, boxes, under);
            Raylib.UnloadImage(atlas);
            return image;
        }

        /// <summary>The font with its atlas on the GPU; the atlas image is let go.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = Count,
                GlyphPadding = Padding,
                Glyphs = Glyphs,
                Recs = Recs,
                Texture = Raylib.LoadTextureFromImage(Atlas),
            };
            Raylib.UnloadImage(Atlas);
            Atlas = default;
            Glyphs = null;
            Recs = null;
            return font;
        }

        public void Free()
        {
            if (Glyphs is not null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs is not null) Raylib.MemFree(Recs);
            if (Atlas.Data is not null) Raylib.UnloadImage(Atlas);
            Glyphs = null;
            Recs = null;
            Atlas = default;
        }
    }

    /// <summary>The files fontconfig picks and both faces rasterised: work for any thread, before the window is up.</summary>
    public sealed class Prepared
    {
        public string? BoldPath { get; init; }
        public string? RegularPath { get; init; }
        public Raster? Bold { get; init; }
        public Raster? Regular { get; init; }
    }

    public static Prepared Prepare()
    {
        var bold = Locate("DejaVu Sans:bold") ?? Locate("sans-serif:bold");
        var regular = Locate("DejaVu Sans") ?? Locate("sans-serif") ?? bold;
        // The two faces rasterise side by side: neither reads the other. Outlined words are bold:
        // the regular face (a link, typed addresses) goes without outline layers and keeps a small texture.
        var regularRaster = regular == bold ? null : Task.Run(() => Raster.Of(regular, outlines: false));
        var boldRaster = Raster.Of(bold);
        return new Prepared
        {
            BoldPath = bold,
            RegularPath = regular,
            Bold = boldRaster,
            Regular = regularRaster?.GetAwaiter().GetResult(),
        };
    }

    public void Load(Prepared? ahead = null)
    {
        if (ahead is null)
        {
            BoldPath = Locate("DejaVu Sans:bold") ?? Locate("sans-serif:bold");
            regularPath = Locate("DejaVu Sans") ?? Locate("sans-serif") ?? BoldPath;
            Bold = LoadFace(BoldPath, null);
            return;
        }
        BoldPath = ahead.BoldPath;
        regularPath = ahead.RegularPath;
        regularAhead = ahead.Regular;
        Bold = LoadFace(BoldPath, ahead.Bold);
    }

    Raster? TakeRegularRaster()
    {
        var r = regularAhead;
        regularAhead = null;
        return r;
    }

    static Face LoadFace(string? path, Raster? raster, bool outlines = true)
    {
        var face = new Face();
        // Without a raster made ahead, the face is rasterised here, the same way.
        raster ??= Raster.Of(path, outlines);
        if (raster is not null)
        {
            int rows = raster.GlyphRows;
            var font = raster.Upload();
            if (font.Texture.Id != 0) { face.Font = font; face.Owned = true; face.GlyphRows = rows; }
            else Raylib.UnloadFont(font);
        }
        if (!face.Owned) face.Font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Bilinear);
        BuildIndex(face);
        return face;
    }

    static unsafe void BuildIndex(Face face)
    {
        int max = 0;
        for (int i = 0; i < face.Font.GlyphCount; i++) max = Math.Max(max, face.Font.Glyphs[i].Value);
        face.IndexOf = new int[max + 1];
        Array.Fill(face.IndexOf, -1);
        for (int i = 0; i < face.Font.GlyphCount; i++)
        {
            int v = face.Font.Glyphs[i].Value;
            if (v >= 0 && face.IndexOf[v] < 0) face.IndexOf[v] = i;
        }
        face.Fallback = '?' < face.IndexOf.Length && face.IndexOf['?'] >= 0 ? face.IndexOf['?'] : 0;
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fontconfig is missing or finds nothing.</summary>
    public static string? Locate(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) && IsTrueType(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        if (Bold.Owned) Raylib.UnloadFont(Bold.Font);
        if (regular is { Owned: true } && !ReferenceEquals(regular, Bold)) Raylib.UnloadFont(regular.Font);
        regularAhead?.Free();
    }
}
