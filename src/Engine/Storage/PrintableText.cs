using System.Globalization;
using System.Text;

namespace Verdanto.Engine;

/// <summary>
/// Text from outside (a setting, an argument) as it may be printed on one line: control characters
/// (a line break, an escape that would drive the terminal) and invisible format characters (a
/// bidi override) are written as escapes, so what is shown is what was given.
/// </summary>
public static class PrintableText
{
    public static bool IsUnprintable(char c) => char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format;

    public static bool HasUnprintable(string text)
    {
        foreach (var c in text)
            if (IsUnprintable(c)) return true;
        return false;
    }

    public static string Shown(string text)
    {
        if (!HasUnprintable(text)) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!IsUnprintable(c)) { b.Append(c); continue; }
            b.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:X4}" });
        }
        return b.ToString();
    }
}
