using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Draws a Text as glyph quads straight from the font atlas, line by line where its layout puts
/// them, with an optional outline behind: one quad per letter from the face's outline layer, or,
/// for letters too small for it and opacities without a layer, the letters laid eight times round
/// a circle. Works on the characters themselves, so nothing is allocated or marshalled per frame.
/// </summary>
public sealed class TextPainter
{
    readonly QuadPainter quads;
    readonly FontSet fonts;

    /// <summary>Every outline drawn the eight-way, as before the outline layers (to compare the two looks).</summary>
    internal bool EightWayOutlines;

    /// <summary>The outline layer a pass draws from, or -1 for the letters themselves.</summary>
    int layer = -1;

    public TextPainter(QuadPainter quads, FontSet fonts)
    {
        this.quads = quads;
        this.fonts = fonts;
    }

    /// <summary>Where the last drawn line ended (local units), for the caret of a text field.</summary>
    public Vector2 LastPen { get; private set; }
    public float LastLineHeight { get; private set; }

    /// <summary>Draws a text exactly as its layout (measured with this font) places it in its box.</summary>
    public void Draw(Text tx, in Engine.Color color)
    {
        var layout = tx.Layout();
        var face = tx.bold ? fonts.Bold : fonts.Regular;
        var box = tx.Box;
        float scale = layout.FontSize / face.Font.BaseSize;
        if (tx.OutlineColor() is { } o && o.a > 0)
        {
            int painted = face.HasOutlines && !EightWayOutlines && OutlineAtlas.Fits(layout.FontSize) ? OutlineAtlas.LayerOf(o.a) : -1;
            if (painted >= 0)
            {
                // The layer holds the outline's own opacity; the text's fade comes on top.
                layer = painted;
                Lines(tx.text, layout, face, box, scale, 0, 0, o.WithAlpha(color.a));
                layer = -1;
            }
            else
            {
                var oc = o.WithAlpha(o.a * color.a);
                float d = MathF.Max(1f, layout.FontSize * OutlineAtlas.Share);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    Lines(tx.text, layout, face, box, scale, MathF.Cos(a) * d, MathF.Sin(a) * d, oc);
                }
            }
        }
        Lines(tx.text, layout, face, box, scale, 0, 0, color);
        LastLineHeight = layout.LineHeight;
    }

    /// <summary>
    /// Where a caret before the letter at <paramref name="at"/> stands (local units): its x, and the
    /// bottom of the line it is on, as the layout places the letters.
    /// </summary>
    public Vector2 CaretPen(Text tx, int at)
    {
        var layout = tx.Layout();
        var box = tx.Box;
        float top = layout.Top(box), lineH = layout.LineHeight;
        if (layout.LineCount == 0) return new Vector2(layout.LineX(0, box), top - lineH);
        int l = 0;
        while (l < layout.LineCount - 1 && at > layout.Lines[l].End) l++;
        ref readonly var line = ref layout.Lines[l];
        var face = tx.bold ? fonts.Bold : fonts.Regular;
        float scale = layout.FontSize / face.Font.BaseSize;
        float x = layout.LineX(l, box);
        int end = Math.Min(at, line.End);
        for (int i = line.Start; i < end; i++) x += Advance(face, TextLayout.NextCodepoint(tx.text, ref i)) * scale;
        return new Vector2(x, top - (l + 1) * lineH);
    }

    void Lines(string text, TextLayout layout, FontSet.Face face, in Rect box, float scale, float dx, float dy, in Engine.Color color)
    {
        float lineTop = layout.Top(box);
        float lineH = layout.LineHeight;
        var lines = layout.Lines;
        float x = layout.LineCount == 0 ? layout.LineX(0, box) : 0;
        for (int l = 0; l < layout.LineCount; l++)
        {
            ref readonly var line = ref lines[l];
            x = layout.LineX(l, box) + dx;
            float yTop = lineTop + dy;
            for (int i = line.Start; i < line.End; i++) x = Glyph(face, TextLayout.NextCodepoint(text, ref i), x, yTop, scale, color);
            if (line.Ellipsis) x = Glyph(face, TextLayout.EllipsisChar, x, yTop, scale, color);
            LastPen = new Vector2(x - dx, lineTop - lineH);
            lineTop -= lineH;
        }
        if (layout.LineCount == 0) LastPen = new Vector2(x, lineTop - lineH);
    }

    unsafe float Glyph(FontSet.Face face, int cp, float x, float yTop, float scale, in Engine.Color color)
    {
        var font = face.Font;
        int g = face.Glyph(cp);
        var info = font.Glyphs[g];
        var rec = font.Recs[g];
        if (cp != ' ' && rec.Width > 0)
        {
            float pad = layer < 0 ? face.GlyphMargin : FontSet.Raster.OutlineMargin;
            float tw = font.Texture.Width, th = font.Texture.Height;
            // Outline layers lie under the glyph atlas, each as tall as it, glyphs in the same places.
            float recY = rec.Y + (layer + 1) * face.GlyphRows;
            float gx0 = x + (info.OffsetX - pad) * scale;
            float gyTop = yTop - (info.OffsetY - pad) * scale;
            float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
            quads.Quad(font.Texture.Id, gx0, gyTop - gh, gx0 + gw, gyTop,
                (rec.X - pad) / tw, (recY - pad) / th, (rec.X + rec.Width + pad) / tw, (recY + rec.Height + pad) / th, color);
        }
        return x + Advance(face, cp) * scale;
    }

    static unsafe float Advance(FontSet.Face face, int cp)
    {
        int g = face.Glyph(cp);
        var info = face.Font.Glyphs[g];
        return info.AdvanceX != 0 ? info.AdvanceX : face.Font.Recs[g].Width;
    }
}

/// <summary>The window font's advances, for the interface's layout: what is measured is what is drawn.</summary>
public sealed class FontMeasure : ITextMeasure
{
    readonly FontSet fonts;
    public FontMeasure(FontSet fonts) => this.fonts = fonts;

    public unsafe float Advance(int codepoint, bool bold)
    {
        var face = bold ? fonts.Bold : fonts.Regular;
        int g = face.Glyph(codepoint);
        var info = face.Font.Glyphs[g];
        float adv = info.AdvanceX != 0 ? info.AdvanceX : face.Font.Recs[g].Width;
        return adv / face.Font.BaseSize;
    }
}
