using System.Globalization;

namespace Verdanto.Game;

/// <summary>
/// The words of the numbers a counter shows, made once for the whole run the first time a counter
/// opens, so a number counting up frame by frame changes its text without making a string each frame.
/// </summary>
public static class NumberWords
{
    static string[] made = Array.Empty<string>();

    /// <summary>Makes the words of 0 to <paramref name="highest"/> now (once: later calls keep what is made).</summary>
    public static void Prepare(int highest)
    {
        if (highest < made.Length) return;
        var words = new string[highest + 1];
        Array.Copy(made, words, made.Length);
        for (int n = made.Length; n <= highest; n++) words[n] = n.ToString(CultureInfo.InvariantCulture);
        made = words;
    }

    /// <summary>The number as a counter writes it: from the words made, or made now for one outside them.</summary>
    public static string Of(int n)
    {
        var words = made;
        return n >= 0 && n < words.Length ? words[n] : n.ToString(CultureInfo.InvariantCulture);
    }
}
