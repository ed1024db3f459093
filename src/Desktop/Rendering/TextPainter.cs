using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Lays out and draws a Text as glyph quads straight from the font atlas: lines split on '\n',
/// aligned in the rectangle, shrunk to its width when asked, with an optional outline behind.
/// Works on the characters themselves, so nothing is allocated or marshalled per frame.
/// </summary>
public sealed class TextPainter
{
    readonly QuadPainter quads;
    readonly FontSet fonts;
    const float LineGap = 1.0f;

    public TextPainter(QuadPainter quads, FontSet fonts)
    {
        this.quads = quads;
        this.fonts = fonts;
    }

    /// <summary>Where the last drawn line ended (local units), for the caret of a text field.</summary>
    public Vector2 LastPen { get; private set; }
    public float LastLineHeight { get; private set; }

    public unsafe void Draw(string text, Rect rect, float fontSize, TextAnchor alignment, bool bold, in Engine.Color color, Engine.Color? outline, bool shrinkToFit)
    {
        var face = bold ? fonts.Bold : fonts.Regular;
        var font = face.Font;
        float baseSize = font.BaseSize;
        const float spacing = 0f; // letters sit at their own advance, as the face was drawn
        int lines = 1;
        float widest = 0, line = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += Advance(face, cp) + spacing;
        }
        widest = MathF.Max(widest, line);

        float scale = fontSize / baseSize;
        if (shrinkToFit && rect.width > 0 && widest * scale > rect.width) scale = rect.width / widest;
        float lineH = baseSize * scale * LineGap;
        float total = lines * lineH;

        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + rect.height / 2 + total / 2,
            _ => rect.y + total,
        };

        if (outline is { } o && o.a > 0)
        {
            var oc = o.WithAlpha(o.a * color.a);
            float d = MathF.Max(1f, fontSize * 0.06f);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                Lines(text, face, rect, top, lineH, scale, spacing, col, MathF.Cos(a) * d, MathF.Sin(a) * d, oc);
            }
        }
        Lines(text, face, rect, top, lineH, scale, spacing, col, 0, 0, color);
        LastLineHeight = lineH;
    }

    unsafe void Lines(string text, FontSet.Face face, Rect rect, float top, float lineH, float scale, float spacing, int col, float dx, float dy, in Engine.Color color)
    {
        var font = face.Font;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float pad = font.GlyphPadding;
        uint tex = font.Texture.Id;
        int start = 0;
        float lineTop = top;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = 0;
            for (int i = start; i < end; i++)
            {
                int cp = NextCodepoint(text, ref i);
                width += Advance(face, cp) + spacing;
            }
            width *= scale;
            float x = col switch
            {
                0 => rect.x,
                1 => rect.x + rect.width / 2 - width / 2,
                _ => rect.xMax - width,
            } + dx;
            float yTop = lineTop + dy;
            for (int i = start; i < end; i++)
            {
                int cp = NextCodepoint(text, ref i);
                int g = face.Glyph(cp);
                var info = font.Glyphs[g];
                var rec = font.Recs[g];
                if (cp != ' ' && rec.Width > 0)
                {
                    float gx0 = x + (info.OffsetX - pad) * scale;
                    float gyTop = yTop - (info.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    quads.Quad(tex, gx0, gyTop - gh, gx0 + gw, gyTop,
                        (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th, color);
                }
                x += (Advance(face, cp) + spacing) * scale;
            }
            LastPen = new Vector2(x - dx, lineTop - lineH);
            lineTop -= lineH;
            start = end + 1;
        }
    }

    static unsafe float Advance(FontSet.Face face, int cp)
    {
        int g = face.Glyph(cp);
        var info = face.Font.Glyphs[g];
        return info.AdvanceX != 0 ? info.AdvanceX : face.Font.Recs[g].Width;
    }

    static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }
}
