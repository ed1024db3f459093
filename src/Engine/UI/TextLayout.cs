namespace Verdanto.Engine;

/// <summary>One laid-out line: a range of the text, its width, and whether it ends cut short with "…".</summary>
public struct TextLine
{
    public int Start, End;
    public float Width;
    public bool Ellipsis;
}

/// <summary>
/// Where a text's letters go inside its box: the size they draw at, the lines (broken at word
/// boundaries when the box is tall enough for more than one), and whether it all fits. The text
/// is tried at its own size first, then shrunk step by step down to its floor; what still does
/// not fit at the floor is cut with "…" so nothing ever spills out of the box.
/// </summary>
public sealed class TextLayout : ICopiedWithTemplate
{
    object ICopiedWithTemplate.CopyForTemplate() => new TextLayout();

    public const char EllipsisChar = '\u2026';
    const float Slack = 0.5f;

    public float FontSize { get; private set; }
    public float LineHeight => FontSize;
    public int LineCount { get; private set; }
    TextLine[] lines = new TextLine[2];
    public TextLine[] Lines => lines;
    /// <summary>The widest line and all lines' height, in the text's units.</summary>
    public float Width { get; private set; }
    public float Height => LineCount * LineHeight;
    /// <summary>False when even at the floor size the words had to be cut.</summary>
    public bool Fits { get; private set; } = true;
    /// <summary>The width the text would take on one line (per '\n' line) at its own size.</summary>
    public float PreferredWidth { get; private set; }
    public float PreferredHeight { get; private set; }
    public TextAnchor Alignment { get; private set; }

    /// <summary>Lays a text out in a box; a box of zero width leaves it unbounded.</summary>
    public void Compute(string text, float fontSize, float floor, bool bold, bool wrap, TextAnchor alignment, float boxWidth, float boxHeight, ITextMeasure measure)
    {
        Alignment = alignment;
        floor = MathF.Min(floor, fontSize);
        Break(text, fontSize, bold, float.PositiveInfinity, measure);
        PreferredWidth = Width;
        PreferredHeight = Height;
        Fits = true;
        if (boxWidth <= 0) return;
        float size = fontSize;
        while (true)
        {
            Break(text, size, bold, wrap ? boxWidth : float.PositiveInfinity, measure);
            bool fits = Width <= boxWidth + Slack && (boxHeight <= 0 || Height <= boxHeight + Slack);
            if (fits) return;
            if (size <= floor) break;
            size = MathF.Max(floor, size * 0.94f);
        }
        Cut(text, bold, boxWidth, boxHeight, measure);
        Fits = false;
    }

    /// <summary>The top of the first line in the box, by the vertical alignment.</summary>
    public float Top(in Rect box) => ((int)Alignment / 3) switch
    {
        0 => box.yMax,
        1 => box.y + box.height / 2 + Height / 2,
        _ => box.y + Height,
    };

    /// <summary>The left edge of a line in the box, by the horizontal alignment.</summary>
    public float LineX(int line, in Rect box)
    {
        float w = Lines[line].Width;
        return ((int)Alignment % 3) switch
        {
            0 => box.x,
            1 => box.x + box.width / 2 - w / 2,
            _ => box.xMax - w,
        };
    }

    /// <summary>The rectangle the letters take in the box's space.</summary>
    public Rect InkRect(in Rect box)
    {
        if (LineCount == 0) return new Rect(box.center.X, box.center.Y, 0, 0);
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < LineCount; i++)
        {
            if (Lines[i].Width <= 0) continue;
            float x = LineX(i, box);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + Lines[i].Width);
        }
        if (left > right) { left = right = LineX(0, box); }
        float top = Top(box);
        return new Rect(left, top - Height, right - left, Height);
    }

    /// <summary>Lines at a size, broken greedily at spaces to stay within a width (and at every '\n').</summary>
    void Break(string text, float size, bool bold, float maxWidth, ITextMeasure m)
    {
        FontSize = size;
        LineCount = 0;
        Width = 0;
        int lineStart = 0;
        float lineWidth = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(lineStart, i, lineWidth);
                lineStart = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            int at = i;
            float adv = m.Advance(NextCodepoint(text, ref i), bold) * size;
            if (c == ' ')
            {
                lastSpace = at;
                widthAtSpace = lineWidth;
            }
            else if (lineWidth + adv > maxWidth + Slack && lastSpace > lineStart)
            {
                // Break at the last space: the word moves down whole.
                AddLine(lineStart, lastSpace, widthAtSpace);
                lineStart = lastSpace + 1;
                lineWidth = Measure(text, lineStart, at, bold, size, m);
                lastSpace = -1;
            }
            lineWidth += adv;
        }
        AddLine(lineStart, text.Length, lineWidth);
        // Spaces at a line's end take no room.
        for (int l = 0; l < LineCount; l++)
        {
            ref var line = ref Lines[l];
            while (line.End > line.Start && text[line.End - 1] == ' ')
            {
                line.End--;
                line.Width -= m.Advance(' ', bold) * size;
            }
            Width = MathF.Max(Width, line.Width);
        }
    }

    void AddLine(int start, int end, float width)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new TextLine { Start = start, End = end, Width = width };
    }

    /// <summary>At the floor: keep the lines the box has room for and end the last kept one with "…".</summary>
    void Cut(string text, bool bold, float boxWidth, float boxHeight, ITextMeasure m)
    {
        float size = FontSize;
        int room = boxHeight <= 0 ? LineCount : Math.Max(1, (int)((boxHeight + Slack) / size));
        bool dropped = room < LineCount;
        if (dropped) LineCount = room;
        float ellipsis = m.Advance(EllipsisChar, bold) * size;
        Width = 0;
        for (int l = 0; l < LineCount; l++)
        {
            ref var line = ref Lines[l];
            bool last = l == LineCount - 1;
            if (line.Width > boxWidth + Slack || (last && dropped))
            {
                // Take letters off the end until the rest and "…" fit.
                float w = Measure(text, line.Start, line.End, bold, size, m);
                while (line.End > line.Start && w + ellipsis > boxWidth + Slack)
                {
                    line.End--;
                    w = Measure(text, line.Start, line.End, bold, size, m);
                }
                while (line.End > line.Start && text[line.End - 1] == ' ') { line.End--; w = Measure(text, line.Start, line.End, bold, size, m); }
                line.Width = w + ellipsis;
                line.Ellipsis = true;
            }
            Width = MathF.Max(Width, line.Width);
        }
    }

    static float Measure(string text, int start, int end, bool bold, float size, ITextMeasure m)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += m.Advance(NextCodepoint(text, ref i), bold);
        return w * size;
    }

    /// <summary>The letter at i (a surrogate pair read as one, moving i past its second half).</summary>
    public static int NextCodepoint(string s, ref int i)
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
