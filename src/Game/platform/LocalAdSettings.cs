using System.Globalization;

namespace Verdanto.Game;

/// <summary>
/// How the local ad network behaves, from the command line's <c>--ads</c> text: comma-separated
/// key=value pairs, e.g. <c>fill=0.8,fail=0.1</c>.
/// <list type="bullet">
/// <item><c>fill</c> (0..1, default 1): chance that a load that did not fail finds an ad; otherwise it fails with NoFill;</item>
/// <item><c>fail</c> (0..1, default 0): chance that a load fails outright with one of the <c>error</c> codes;</item>
/// <item><c>error</c> (default NetworkError): the codes such a failure reports, several joined by '|', one picked at random;</item>
/// <item><c>delay</c> (seconds, default 1): how long a load takes;</item>
/// <item><c>length</c> (seconds, default 5): how long a full-screen ad runs before it counts as watched;</item>
/// <item><c>showfail</c> (0..1, default 0): chance that a ready full-screen ad fails to display.</item>
/// </list>
/// </summary>
public sealed record LocalAdSettings
{
    public float Fill { get; init; } = 1f;
    public float Fail { get; init; }
    public AdErrorCode[] Errors { get; init; } = { AdErrorCode.NetworkError };
    public float Delay { get; init; } = 1f;
    public float Length { get; init; } = 5f;
    public float ShowFail { get; init; }

    public static readonly LocalAdSettings Default = new();

    /// <summary>Reads the settings; null or empty gives the defaults. On a bad pair, <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(string? text, out LocalAdSettings settings, out string? error)
    {
        settings = Default;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        var s = Default;
        foreach (var part in text.Split(','))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || eq == part.Length - 1)
            {
                error = $"needs key=value pairs such as fill=0.8,fail=0.1, not '{text}'";
                return false;
            }
            var key = part[..eq].Trim().ToLowerInvariant();
            var value = part[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill" or "fail" or "showfail":
                    if (!TryNumber(value, out var chance) || chance < 0 || chance > 1)
                    {
                        error = $"{key} must be a number from 0 to 1, not '{value}'";
                        return false;
                    }
                    s = key switch { "fill" => s with { Fill = chance }, "fail" => s with { Fail = chance }, _ => s with { ShowFail = chance } };
                    break;
                case "delay" or "length":
                    if (!TryNumber(value, out var seconds) || seconds < 0 || seconds > 3600 || (key == "length" && seconds == 0))
                    {
                        error = $"{key} must be a number of seconds{(key == "length" ? " above 0" : " from 0")} up to 3600, not '{value}'";
                        return false;
                    }
                    s = key == "delay" ? s with { Delay = seconds } : s with { Length = seconds };
                    break;
                case "error":
                    var codes = new List<AdErrorCode>();
                    foreach (var name in value.Split('|'))
                    {
                        if (!Enum.TryParse<AdErrorCode>(name.Trim(), true, out var code) || !Enum.IsDefined(code) || int.TryParse(name, out _))
                        {
                            error = $"error must name error codes such as NetworkError|NoFill, not '{name.Trim()}'";
                            return false;
                        }
                        codes.Add(code);
                    }
                    s = s with { Errors = codes.ToArray() };
                    break;
                default:
                    error = $"has no setting '{key}' (fill, fail, error, delay, length, showfail)";
                    return false;
            }
        }
        settings = s;
        return true;
    }

    /// <summary>The settings, or the defaults with a warning when the text cannot be read.</summary>
    public static LocalAdSettings FromOptions(string? text)
    {
        if (TryParse(text, out var s, out var error)) return s;
        Engine.Log.Warning("Local ad network: --ads " + error + "; using the defaults");
        return Default;
    }

    static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
