namespace Verdanto.Engine;

/// <summary>
/// How wide the window's letters are. The host fills this from the font it draws with, so the
/// interface lays words out exactly as they will show; headless runs keep the close stand-in.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The pen's advance after a letter, in letter heights (the advance at font size 1).</summary>
    float Advance(int codepoint, bool bold);
}

public static class TextMeasure
{
    /// <summary>The window's measure, set while no engine runs (the window opens first); each new engine starts with it.</summary>
    static ITextMeasure window = ApproximateTextMeasure.Instance;

    internal static ITextMeasure ForNewEngine => Volatile.Read(ref window);

    /// <summary>
    /// The measure every text of the current engine lays itself out with. Set while no engine runs,
    /// it is the one engines made afterwards start with.
    /// </summary>
    public static ITextMeasure Current
    {
        get => GameEngine.CurrentOrNull?.Letters.measure ?? ForNewEngine;
        set
        {
            value ??= ApproximateTextMeasure.Instance;
            if (GameEngine.CurrentOrNull is not { } engine) { Volatile.Write(ref window, value); return; }
            engine.Letters.measure = value;
            engine.Letters.version++;
        }
    }

    /// <summary>Changes when the measure does, so laid-out texts know to measure again.</summary>
    internal static int Version => GameEngine.Current.Letters.version;
}

/// <summary>One engine's text measure; the close stand-in until the host sets the window's.</summary>
sealed class LetterWidths
{
    internal ITextMeasure measure = TextMeasure.ForNewEngine;
    internal int version;
}

/// <summary>
/// The advances of the sans face the window uses (its bold and regular cuts, per letter height),
/// for runs without a window. Letters past Latin take an average width.
/// </summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public static readonly ApproximateTextMeasure Instance = new();

    // Thousandths of a letter height for ' ' (32) to '~' (126).
    static readonly short[] Bold =
    {
        299,392,448,720,598,861,749,263,393,393,449,720,326,357,326,314,598,598,598,598,598,598,598,598,598,598,344,344,720,720,720,498,
        859,665,655,630,713,587,587,705,719,320,320,666,547,855,719,730,630,730,661,619,586,698,665,948,662,622,623,393,314,393,720,430,
        430,580,615,509,615,583,374,615,612,294,294,571,294,895,612,590,615,615,424,511,411,612,560,794,554,560,500,612,314,612,720,
    };
    static readonly short[] Regular =
    {
        273,344,395,720,547,816,670,236,335,335,430,720,273,310,273,289,547,547,547,547,547,547,547,547,547,547,289,289,720,720,720,456,
        859,588,589,600,661,543,494,666,646,253,253,563,479,741,643,676,518,676,597,545,525,629,588,849,589,525,589,335,289,335,720,430,
        430,526,545,472,545,529,302,545,544,239,239,497,239,837,544,526,545,545,353,448,337,544,508,703,508,508,451,547,289,547,720,
    };

    /// <summary>The size the window's font is rasterised at: its advances are whole pixels of it.</summary>
    const float RasterSize = 64f;

    public float Advance(int codepoint, bool bold)
    {
        float a;
        if (codepoint >= 32 && codepoint <= 126) a = (bold ? Bold : Regular)[codepoint - 32] / 1000f;
        else if (codepoint == 0x2026 || codepoint == 0x2014) a = 0.859f;
        else a = bold ? 0.6f : 0.55f;
        return MathF.Floor(a * RasterSize + 0.02f) / RasterSize;
    }
}
