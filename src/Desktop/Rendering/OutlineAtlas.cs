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

    /// <summary>Outline opacities with a layer of their own: the solid one of pop-up words and the soft shade under button labels.</summary>
    public static readonly float[] Strengths = { 1f, 0.25f };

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

    static readonly (float X, float Y)[] Offsets = MakeOffsets();

    static (float, float)[] MakeOffsets()
    {
        var o = new (float, float)[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            o[k] = (MathF.Cos(a) * Radius, MathF.Sin(a) * Radius);
        }
        return o;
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
        for (int b = 0; b < boxes.Length; b++)
        {
            var box = boxes[b];
            if (box.Width <= 0 || box.Height <= 0) continue;
            int y0 = Math.Max(0, box.Y - Reach), y1 = Math.Min(height, box.Y + box.Height + Reach);
            int x0 = Math.Max(0, box.X - Reach), x1 = Math.Min(width, box.X + box.Width + Reach);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    keep.Fill(1f);
                    for (int k = 0; k < Offsets.Length; k++)
                    {
                        // The copy moved by the offset shows, here, the coverage the offset's length back.
                        float a = Sample(atlas, width, box, x - Offsets[k].X, y - Offsets[k].Y);
                        if (a <= 0) continue;
                        for (int s = 0; s < count; s++) keep[s] *= 1f - Strengths[s] * a;
                    }
                    int at = (y * width + x) * 2;
                    for (int s = 0; s < count; s++)
                    {
                        layers[s * layerBytes + at] = 255;
                        layers[s * layerBytes + at + 1] = (byte)Math.Clamp((int)((1f - keep[s]) * 255f + 0.5f), 0, 255);
                    }
                }
        }
    }

    /// <summary>Bilinear coverage at a point between texel centres, nothing outside the box.</summary>
    static float Sample(ReadOnlySpan<byte> atlas, int width, in Box box, float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float c00 = Coverage(atlas, width, box, ix, iy), c10 = Coverage(atlas, width, box, ix + 1, iy);
        float c01 = Coverage(atlas, width, box, ix, iy + 1), c11 = Coverage(atlas, width, box, ix + 1, iy + 1);
        float top = c00 + (c10 - c00) * fx, bottom = c01 + (c11 - c01) * fx;
        return top + (bottom - top) * fy;
    }

    static float Coverage(ReadOnlySpan<byte> atlas, int width, in Box box, int x, int y)
    {
        if (x < box.X || y < box.Y || x >= box.X + box.Width || y >= box.Y + box.Height) return 0;
        return atlas[(y * width + x) * 2 + 1] * (1f / 255f);
    }
}
