/*
 * Pins down how the desktop program reads its command line and what it refuses before starting.
 * Accepted and rejected lines go through CommandLine.Parse, which yields either options or a
 * one-line error. Further tests cover handing options over to the game, the frame limit, the
 * screenshot path and the X display name. The error texts are part of what is tested, so rewording
 * one means changing its row here.
 */
using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row lists only what the line should change; everything else must stay at its default.
    /// Both the space and the equals form of giving a value are covered.
    /// </summary>
    public static TheoryData<string, HostOptions> Accepted => new()
    {
        { "", new HostOptions() },
        { "--headless --frames 10", new HostOptions { Headless = true, Frames = 10 } },
        { "--autoplay --days 3 --seed -7", new HostOptions { Autoplay = true, Days = 3, Seed = -7 } },
        { "--data-dir /tmp/vd --headless", new HostOptions { DataDir = "/tmp/vd", Headless = true } },
        { "--frames=120 --screenshot=/tmp/x.png --report", new HostOptions { Frames = 120, Screenshot = "/tmp/x.png", Report = true } },
        { "--fixed-step --autoplay", new HostOptions { FixedStep = true, Autoplay = true } },
        { "--ads fill=0.8,fail=0.1", new HostOptions { Ads = "fill=0.8,fail=0.1" } },
        { "--ads fill=1,fail=0,delay=2", new HostOptions { Ads = "fill=1,fail=0,delay=2" } },
        { "--days 0", new HostOptions { Days = 0 } },
        { "--help", new HostOptions { Help = true } },
        { "--headless --help", new HostOptions { Headless = true, Help = true } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_what_was_asked(string line, HostOptions expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        // Compares the whole options object, so an option set by mistake fails the test too.
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// The expected text may be just a part of the message, as in the row for 0 frames, which
    /// leaves out the rejected value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of 1 or more")]
    [InlineData("--frames ten", "--frames needs a whole number of 1 or more, not 'ten'")]
    [InlineData("--days -1", "--days needs a whole number of 0 or more")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--fly", "unknown option --fly")]
    [InlineData("-x", "unknown option -x")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--screenshot= ", "--screenshot needs a value")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--report", "--report needs --frames N")]
    [InlineData("--ads fill", "--ads needs key=value pairs")]
    [InlineData("--ads fill=2", "--ads fill must be a number from 0 to 1")]
    [InlineData("--ads fail=x", "--ads fail must be a number from 0 to 1")]
    [InlineData("--ads length=0", "--ads length must be a number of seconds above 0")]
    [InlineData("--ads fill=1,speed=2", "--ads has no setting 'speed'")]
    [InlineData("--frames 1000001", "--frames can be at most 1000000 (what the frame report holds)")]
    [InlineData("--frames 2147483647", "--frames can be at most 1000000")]
    public void Refuses_bad_arguments_with_one_clear_line(string line, string expected) => AssertRejected(line, expected);

    static void AssertRejected(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.Ok);
        // A refusal must not hand back half-read options that a caller could start with.
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void Game_options_carry_seed_bot_days_and_ads()
    {
        var o = GameHost.GameOptionsFrom(new HostOptions { Seed = 42, Autoplay = true, Days = 2, Ads = "fill=0.5" });
        Assert.Equal(42, o.Seed);
        Assert.True(o.Autoplay);
        Assert.Equal(2, o.Days);
        Assert.Equal("fill=0.5", o.Ads);
    }

    [Theory]
    [InlineData("--data-dir", "/tmp/a\nb", "--data-dir has control characters in its value: '/tmp/a\\nb'")]
    [InlineData("--screenshot", "x\u001b[31m.png", "--screenshot has control characters in its value: 'x\\u001B[31m.png'")]
    [InlineData("--ads", "fill=1\t", "--ads has control characters in its value: 'fill=1\\t'")]
    [InlineData("--data-dir", "/tmp/\u202Egnp.exe", "'/tmp/\\u202Egnp.exe'")]
    [InlineData("--bogus\u0007", null, "unknown option --bogus\\u0007")]
    public void Values_with_control_characters_are_refused_and_shown_escaped(string name, string? value, string expected)
    {
        var r = CommandLine.Parse(value is null ? [name] : [name, value]);
        Assert.False(r.Ok);
        Assert.Contains(expected, r.Error);
        // The message quotes the bad input, so it must itself be free of raw control characters
        // before it reaches a terminal.
        Assert.False(CommandLine.HasControl(r.Error!), r.Error);
    }

    [Fact]
    public void Frames_up_to_the_report_limit_are_taken()
    {
        var r = CommandLine.Parse(["--frames", FrameStats.MaxFrames.ToString(), "--report"]);
        Assert.True(r.Ok, r.Error);
        // Asking for more than the limit gives a capacity of exactly MaxFrames, the same bound the
        // parser enforces.
        Assert.Equal(FrameStats.MaxFrames, new FrameStats(int.MaxValue).Capacity);
    }

    [Fact]
    public void A_screenshot_must_name_a_file_in_a_folder_that_exists()
    {
        var dir = Directory.CreateTempSubdirectory("verdanto-shot-").FullName;
        try
        {
            string? Problem(string shot) => StartChecks.Problem(new HostOptions { Screenshot = shot });
            Assert.Null(Problem(Path.Combine(dir, "a.png")));
            Assert.Null(Problem(new HostOptions().Screenshot ?? "relative.png"));
            // An existing folder is refused, and so is the next path, which does not exist but
            // ends in a slash.
            Assert.StartsWith("--screenshot names a folder, not a file", Problem(dir));
            Assert.StartsWith("--screenshot names a folder, not a file", Problem(dir + "/new/"));
            Assert.Equal($"--screenshot names a folder that does not exist: '{Path.Combine(dir, "missing")}'", Problem(Path.Combine(dir, "missing", "a.png")));
            // Without a screenshot there is nothing to check.
            Assert.Null(StartChecks.Problem(new HostOptions()));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The number follows the last colon, and a screen suffix is dropped: ":65.0" gives an empty
    /// host and 65. Brackets stay part of an IPv6 host.
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":65.0", "", 65)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("localhost:10.1", "localhost", 10)]
    [InlineData("[::1]:2", "[::1]", 2)]
    public void Display_names_are_read_as_host_and_number(string display, string host, int number)
    {
        Assert.True(DisplayCheck.TryParse(display, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }

    /// <summary>
    /// The final row is a well-formed name, so it gets as far as trying to connect; it relies on
    /// nothing serving that display on the test machine.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("  ", "DISPLAY is not set")]
    [InlineData("nonsense", "DISPLAY is not a display name: 'nonsense'")]
    [InlineData(":x", "DISPLAY is not a display name")]
    [InlineData(":99999", "DISPLAY is not a display name")]
    [InlineData("127.0.0.1:5999", "nothing answers on the display 127.0.0.1:5999")]
    public void A_display_nobody_serves_is_told_in_one_line(string? display, string expected) =>
        Assert.Contains(expected, DisplayCheck.Problem(display));

    /// <summary>
    /// An empty line must give no arguments, whereas Split would give one empty string. Empty
    /// pieces are otherwise kept, so "--screenshot= " yields a second, empty argument.
    /// </summary>
    static string[] Split(string line) => line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
}
