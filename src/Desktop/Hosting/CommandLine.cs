/*
 * Turns the argument list into a HostOptions record or a single error message. Parse reads left to
 * right and stops at the first mistake: it splits off an inline value, checks the name against
 * IsKnown and TakesValue, fetches the value, then stores it in a fresh copy of the record. Rules
 * that involve two options wait until every argument is read, so the order of options does not
 * matter to them.
 */
using System.Globalization;

namespace Verdanto.Desktop.Hosting;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Null when the option is not given, as with the other nullable options here.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Zero is also the default, so leaving --days out equals --days 0.
    /// </summary>
    public int Days { get; init; }
    public int? Seed { get; init; }
    /// <summary>Stop after this many frames and exit 0; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Kept as the text that was given; Parse has only checked that it can be read.
    /// </summary>
    public string? Ads { get; init; }
    public bool Report { get; init; }
    /// <summary>The window's game advances a 60th of a second each frame whatever the clock says, so a run repeats frame for frame.</summary>
    public bool FixedStep { get; init; }
    public bool Help { get; init; }
}

/// <summary>The outcome of reading the arguments: options, or one line saying what is wrong.</summary>
public readonly record struct ParseResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Results made by Parse carry options exactly when there is no error, so test this before
    /// using Options.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>Reads the desktop command line. Pure: no file, window or console is touched.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        Usage: Verdanto.Desktop [options]

          --data-dir DIR       where the save data lives (default ~/.local/share/Verdanto)
          --headless           no window: the same frame loop with a fixed step of 1/60 s at 540x960
          --autoplay           a bot plays whole days with the player's own controls
          --days N             days the bot plays before the game stops (0: no limit)
          --seed N             seed of every random draw, for a reproducible run
          --frames N           stop after N frames and exit 0
          --screenshot FILE    after the last frame, save the window as a PNG (needs a window)
          --ads SETTINGS       the local ad network, e.g. fill=0.8,fail=0.1
          --report             after --frames N, print start-up time, frame times and allocations
          --fixed-step         in the window too, advance the game 1/60 s per frame (runs repeat frame for frame)
          --help               show this text
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Holds names without their values, so --days=3 followed by --days 4 counts as a repeat.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first equals sign splits: --ads=fill=0.8,fail=0.1 gives the value
            // fill=0.8,fail=0.1. Requiring eq > 2 leaves --=x whole, and it is then refused as
            // unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!IsKnown(name))
                return Fail(arg.StartsWith('-') ? $"unknown option {Shown(name)} (see --help)" : $"unexpected argument '{Shown(arg)}' (see --help)");
            if (!seen.Add(name)) return Fail($"{name} is given more than once");

            bool takesValue = TakesValue(name);
            if (!takesValue && inline is not null) return Fail($"{name} takes no value");
            string? value = null;
            if (takesValue)
            {
                // The next argument is taken unless it starts with two dashes, so --seed -5 works
                // while --days --report lacks a value. A value that itself starts with two dashes
                // must be given inline, as in --data-dir=--odd. Taking it moves i on, so it is not
                // read again as an option.
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return Fail($"{name} needs a value");
                // Catches both --days= and an empty argument after the name.
                if (value.Length == 0) return Fail($"{name} needs a value");
                // Must come before the switch, whose messages quote the value as it is.
                if (HasControl(value)) return Fail($"{name} has control characters in its value: '{Shown(value)}'");
            }

            switch (name)
            {
                case "--help": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--report": o = o with { Report = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--screenshot": o = o with { Screenshot = value }; break;
                case "--days":
                    // A negative number parses, so the range needs its own test: --days -3 is
                    // refused here, not as an unknown option.
                    if (!TryInt(value!, out int days) || days < 0) return Fail($"--days needs a whole number of 0 or more, not '{value}'");
                    o = o with { Days = days };
                    break;
                case "--seed":
                    if (!TryInt(value!, out int seed)) return Fail($"--seed needs a whole number, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!TryInt(value!, out int frames) || frames < 1) return Fail($"--frames needs a whole number of 1 or more, not '{value}'");
                    // The cap applies even without --report.
                    if (frames > FrameStats.MaxFrames) return Fail($"--frames can be at most {FrameStats.MaxFrames} (what the frame report holds), not {frames}");
                    o = o with { Frames = frames };
                    break;
                case "--ads":
                    // The parsed settings are thrown away; only the error matters here.
                    var adsError = CheckAds(value!);
                    if (adsError is not null) return Fail(adsError);
                    o = o with { Ads = value };
                    break;
            }
        }

        // Help skips the rules for combined options, so --help --report passes. Mistakes found in
        // the loop still win: --help --bogus fails.
        if (o.Help) return new ParseResult(o, null);
        if (o.Headless && o.Screenshot is not null) return Fail("--screenshot needs a window; it cannot be used with --headless");
        if (o.Report && o.Frames is null) return Fail("--report needs --frames N");
        return new ParseResult(o, null);
    }

    static ParseResult Fail(string error) => new(null, error);

    /// <summary>Control characters (a line break, an escape that would drive the terminal) and invisible format characters.</summary>
    public static bool HasControl(string text) => Engine.PrintableText.HasUnprintable(text);

    /// <summary>The text as it may be printed on one line: control and format characters written as escapes.</summary>
    public static string Shown(string text) => Engine.PrintableText.Shown(text);

    /// <summary>
    /// A new option needs a place here, in the switch and in Usage, and in TakesValue if it has a
    /// value. A name listed here but missing from the switch would be accepted and do nothing.
    /// </summary>
    static bool IsKnown(string name) => name is "--help" or "--headless" or "--autoplay" or "--report" or "--fixed-step" or "--data-dir"
        or "--screenshot" or "--days" or "--seed" or "--frames" or "--ads";

    static bool TakesValue(string name) => name is "--data-dir" or "--screenshot" or "--days" or "--seed" or "--frames" or "--ads";

    /// <summary>
    /// Allows digits with an optional leading sign, whatever the system's language. Spaces,
    /// separators and decimals fail, and so does a number too large for an int, such as 3000000000.
    /// </summary>
    static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>The ad settings are comma-separated key=value pairs, read by the game's local ad network.</summary>
    static string? CheckAds(string value) =>
        Verdanto.Game.LocalAdSettings.TryParse(value, out _, out var error) ? null : "--ads " + error;
}
