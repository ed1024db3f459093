namespace Verdanto.Engine;

/// <summary>A line (or lines) of text in the interface, or in the world when not under a screen canvas.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Letter height in canvas units (world units times the object's scale for world text).</summary>
    public float fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold = true;
    /// <summary>An outline colour drawn behind the letters, for words that pop over busy scenes.</summary>
    public Color? outline;
    /// <summary>Shrinks the letters (down to <see cref="minFontSize"/>) until they fit the rectangle.</summary>
    public bool shrinkToFit = true;
    /// <summary>The smallest the letters shrink to; below it the words are cut with "…".</summary>
    public float minFontSize = 24;
    /// <summary>Breaks lines at spaces when the rectangle is tall enough for more than one.</summary>
    public bool wrap = true;
    /// <summary>The outline is white or dark, whichever stands out more from the letters' colour (words whose colour changes).</summary>
    public bool contrastOutline;

    /// <summary>The dark of a contrasting outline.</summary>
    public static readonly Color DarkOutline = new(0.17f, 0.11f, 0.08f, 1f);

    /// <summary>The outline drawn behind the letters, if any.</summary>
    public Color? OutlineColor()
    {
        if (!contrastOutline) return outline;
        float alpha = outline?.a ?? 1f;
        var light = Color.white;
        return (Color.Contrast(color, light) >= Color.Contrast(color, DarkOutline) ? light : DarkOutline).WithAlpha(alpha);
    }

    public Text() { raycastTarget = false; }

    readonly TextLayout laid = new();
    string? laidText;
    float laidSize, laidFloor, laidW, laidH;
    bool laidBold, laidWrap;
    TextAnchor laidAlign;
    int laidVersion = -1;

    /// <summary>The rectangle the text lays itself out in (its own rect; none for a bare world word).</summary>
    public Rect Box => transform is RectTransform rt ? rt.rect : default;

    /// <summary>Where the letters go in <see cref="Box"/>, measured with the window's font; laid out again only when something changed.</summary>
    public TextLayout Layout()
    {
        var box = Box;
        float floor = shrinkToFit ? minFontSize : fontSize;
        if (!ReferenceEquals(laidText, text) || laidSize != fontSize || laidFloor != floor || laidW != box.width || laidH != box.height
            || laidBold != bold || laidWrap != wrap || laidAlign != alignment || laidVersion != TextMeasure.Version)
        {
            laidText = text; laidSize = fontSize; laidFloor = floor; laidW = box.width; laidH = box.height;
            laidBold = bold; laidWrap = wrap; laidAlign = alignment; laidVersion = TextMeasure.Version;
            laid.Compute(text, fontSize, floor, bold, wrap, alignment, box.width, box.height, TextMeasure.Current);
        }
        return laid;
    }

    protected internal override void OnCopied() => laidText = null;
}
