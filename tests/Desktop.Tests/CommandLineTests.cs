using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Tests;

public class CommandLineTests
{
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
        Assert.Equal(expected, r.Options);
    }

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
    public void Refuses_bad_arguments_with_one_clear_line(string line, string expected) => AssertRejected(line, expected);

    static void AssertRejected(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.Ok);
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

    static string[] Split(string line) => line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
}
