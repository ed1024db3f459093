namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The outlines of a face's glyphs, painted on the CPU beside the glyph atlas so an outlined word
/// costs one more quad per letter. An outline is the letter's own coverage laid down eight times
/// round a circle (radius <see cref="Share"/> of the letter height) and blended together, the look
/// the words have always had; worked out once per texel here, at the atlas's load size, where the
/// radius is always <see cref="Radius"/> texels. One layer per outline opacity the interface uses,
/// since eight blended copies of a faint outline are not a faint copy of a solid one.
/// </summary>
public static class OutlineAtlas
{
    /// <summary>The outline's radius as a share of the letter height (never under one unit: see <see cref="Fits"/>).</summary>
    public const float Share = 0.06f;

    /// <summary>The radius in atlas texels: the letter height there is the load size.</summary>
    public const float Radius = Share * FontSet.LoadSize;

    /// <summary>Texels past a glyph's box its outline reaches (the radius, then the filter's one texel).</summary>
    public const int Reach = 4;

    /// <summary>
    /// Outline opacities with a layer of their own: the solid one of pop-up words, the soft shade
    /// under button labels and ribbons, and the darker edge of white words on light buttons.
    /// </summary>
    public static readonly float[] Strengths = { 1f, 0.25f, 0.4f };

    /// <summary>The layer painted for an outline of this opacity, or -1 when none is.</summary>
    public static int LayerOf(float alpha)
    {
        for (int i = 0; i < Strengths.Length; i++)
            if (MathF.Abs(Strengths[i] - alpha) < 0.005f) return i;
        return -1;
    }

    /// <summary>Whether letters of this size get the painted outline: below it the outline is held at one unit, wider than the layer's.</summary>
    public static bool Fits(float fontSize) => fontSize * Share >= 1f;

    /// <summary>A glyph's box in the atlas, in texels.</summary>
    public readonly record struct Box(int X, int Y, int Width, int Height);

    /// <summary>
    /// The eight copies' offsets split into whole texels and constant bilinear weights: every texel
    /// of the layer reads the copy at the same fraction of a texel.
    /// </summary>
    readonly struct Tap
    {
        public readonly int Dx, Dy;
        public readonly float W00, W10, W01, W11;

        public Tap(float ox, float oy)
        {
            // The copy moved by the offset shows, here, the coverage the offset's length back.
            float x = -ox, y = -oy;
            Dx = (int)MathF.Floor(x);
            Dy = (int)MathF.Floor(y);
            float fx = x - Dx, fy = y - Dy;
            W00 = (1 - fx) * (1 - fy); W10 = fx * (1 - fy); W01 = (1 - fx) * fy; W11 = fx * fy;
        }
    }

    static readonly Tap[] Taps = MakeTaps();

    static Tap[] MakeTaps()
    {
        var taps = new Tap[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            taps[k] = new Tap(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius);
        }
        return taps;
    }

    /// <summary>
    /// Paints every layer: <paramref name="layers"/> holds <see cref="Strengths"/>.Length images of the
    /// atlas's size one under the other, gray-and-alpha like the atlas, and is written only round the boxes.
    /// Coverage is read from the atlas's alpha bytes inside each box alone.
    /// </summary>
    public static void Paint(ReadOnlySpan<byte> atlas, int width, int height, ReadOnlySpan<Box> boxes, Span<byte> layers)
    {
        int layerBytes = width * height * 2;
        int count = Strengths.Length;
        Span<float> keep = stackalloc float[count];
        // A glyph's coverage with a clear border wide enough for every tap: no bounds to test per read.
        const int Border = Reach + (int)Radius + 2;
        float[] cover = Array.Empty<float>();
        for (int b = 0; b < boxes.Length; b++)
        {
            var box = boxes[b];
            if (box.Width <= 0 || box.Height <= 0) continue;
            int cw = box.Width + 2 * Border, ch = box.Height + 2 * Border;
            if (cover.Length < cw * ch) cover = new float[cw * ch * 2];
            Array.Clear(cover, 0, cw * ch);
            for (int y = 0; y < box.Height; y++)
                for (int x = 0; x < box.Width; x++)
                    cover[(y + Border) * cw + x + Border] = atlas[((box.Y + y) * width + box.X + x) * 2 + 1] * (1f / 255f);

            int y0 = Math.Max(0, box.Y - Reach), y1 = Math.Min(height, box.Y + box.Height + Reach);
            int x0 = Math.Max(0, box.X - Reach), x1 = Math.Min(width, box.X + box.Width + Reach);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    keep.Fill(1f);
                    int here = (y - box.Y + Border) * cw + x - box.X + Border;
                    for (int k = 0; k < Taps.Length; k++)
                    {
                        ref readonly var t = ref Taps[k];
                        int at = here + t.Dy * cw + t.Dx;
                        float a = t.W00 * cover[at] + t.W10 * cover[at + 1] + t.W01 * cover[at + cw] + t.W11 * cover[at + cw + 1];
                        if (a <= 0) continue;
                        for (int s = 0; s < count; s++) keep[s] *= 1f - Strengths[s] * a;
                    }
                    int px = (y * width + x) * 2;
                    for (int s = 0; s < count; s++)
                    {
                        layers[s * layerBytes + px] = 255;
                        layers[s * layerBytes + px + 1] = (byte)Math.Clamp((int)((1f - keep[s]) * 255f + 0.5f), 0, 255);
                    }
                }
        }
    }
}
