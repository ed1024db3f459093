/*
 * Starts the built program as a separate process and judges it from outside, by its exit code, its
 * two output streams and what it leaves on disk. Every test goes through RunGame, which settles
 * the child's DISPLAY, drains both streams and gives up after two minutes. Tests that need a
 * folder take a fresh one from TempDir and delete it at the end. Two tests need a real screen:
 * they borrow the shared window fixture's display and skip when the fixture gives a reason. The
 * others cover headless play, refused arguments, a missing display and a data folder already held.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Verdanto.Desktop.Tests;

/// <summary>The desktop program itself, run as a player would start it.</summary>
[Collection("Window")]
public class EndToEndTests
{
    readonly WindowFixture window;
    public EndToEndTests(WindowFixture window) => this.window = window;

    /// <summary>Marks a run that must have no DISPLAY at all, not even the one the tests opened.</summary>
    const string Unset = "(unset)";

    /// <summary>
    /// The display argument has three meanings: null lets the child inherit this process's DISPLAY
    /// as it stands, Unset removes the variable, and any other text replaces it.
    /// </summary>
    static (int code, string stdout, string stderr) RunGame(string args, string? display)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Verdanto.Desktop.dll");
        Assert.True(File.Exists(dll), $"missing {dll}");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs under, so the child
        // gets the same one; without it, the dotnet found on the PATH serves.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host, $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display == Unset) psi.Environment.Remove("DISPLAY");
        else if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills one pipe while nobody empties it
        // would block, and the wait would run to its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After two minutes the whole process tree is killed, so a hung game fails its test and
        // does not outlive it.
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the game did not stop after its frames"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    static string TempDir()
    {
        // Eight hex digits of a new GUID keep runs apart. The caller owns the folder and has to
        // delete it.
        var d = Path.Combine(Path.GetTempPath(), "verdanto-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    [SkippableFact]
    public void The_game_scene_runs_in_a_window_and_leaves_a_screenshot_with_a_picture_in_it()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var dir = TempDir();
        // The folder must exist before the run, because the program refuses a screenshot path
        // whose folder is missing.
        Directory.CreateDirectory(Path.Combine(dir, "shots"));
        var shot = Path.Combine(dir, "shots", "game.png");
        var (code, stdout, stderr) = RunGame($"--frames 90 --seed 3 --data-dir \"{dir}\" --screenshot \"{shot}\" --report", window.Display.Name);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("first frame:", stdout);
        Assert.True(File.Exists(shot), "no screenshot at the absolute path given");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // One pixel in 16 each way gives 34 by 60, or 2040 samples. A blank or single-colour
            // frame would yield one colour, far below the 21 needed to pass.
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 20, $"the screenshot has only {colours.Count} colours");
        }
        finally { Raylib.UnloadImage(image); Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void Without_a_sound_device_the_window_opens_with_one_line_saying_it_runs_silent()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var dir = TempDir();
        try
        {
            var (code, stdout, stderr) = RunGame($"--frames 5 --data-dir \"{dir}\"", window.Display.Name);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            // Whether the machine has a sound device shows only in the game's own output, so the
            // choice to skip comes after the run.
            Skip.IfNot(stdout.Contains(Audio.AudioPlayer.SilentLine), "this machine has a sound device");
            // The notice has to appear once only, and the sound library's own messages must not
            // leak into either stream.
            Assert.Single(stdout.Split('\n'), l => l.Contains(Audio.AudioPlayer.SilentLine));
            Assert.DoesNotContain("ALSA", stderr);
            Assert.DoesNotContain("AUDIO", stdout + stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_runs_its_frames_without_a_display_and_exits_cleanly()
    {
        var dir = TempDir();
        try
        {
            var (code, stdout, stderr) = RunGame($"--headless --frames 30 --seed 1 --autoplay --data-dir \"{dir}\" --report", display: null);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("median", stdout);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("--frames zero", "--frames")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames 1000001", "--frames can be at most 1000000")]
    [InlineData("--screenshot /", "--screenshot names a folder")]
    [InlineData("--screenshot /no-such-folder-here/x.png", "--screenshot names a folder that does not exist")]
    [InlineData("--data-dir a\u001b[2Jb", "--data-dir has control characters in its value: 'a\\u001B[2Jb'")]
    public void Bad_arguments_print_one_line_and_fail(string args, string mentions)
    {
        var (code, stdout, stderr) = RunGame(args, display: null);
        Assert.NotEqual(0, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(mentions, lines[0]);
        Assert.Equal("", stdout);
    }

    /// <summary>A display number nobody serves on this machine.</summary>
    static string DeadDisplay() =>
        ":" + Enumerable.Range(900, 99).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    /// <summary>
    /// DeadDisplay picks from 900 to 998, passing over numbers that have an X socket or lock file.
    /// Whichever it picks starts with 9, which is why the expected text can stop at ":9".
    /// </summary>
    [Theory]
    [InlineData(Unset, "DISPLAY is not set")]
    [InlineData("dead", "nothing answers on the display :9")]
    public void Without_a_usable_display_the_game_says_so_in_one_line_and_suggests_headless(string display, string mentions)
    {
        var dir = TempDir();
        try
        {
            var (code, stdout, stderr) = RunGame($"--frames 30 --data-dir \"{dir}\"", display == "dead" ? DeadDisplay() : display);
            // Exit code 3 means no usable display; a data folder already in use gives 4.
            Assert.Equal(3, code);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(mentions, line);
            Assert.Contains("--headless", line);
            Assert.Equal("", stdout);
            Assert.False(Directory.Exists(Path.Combine(dir, "SaveData")), "the game started before it knew it had no window");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_while_the_first_runs()
    {
        var dir = TempDir();
        try
        {
            // The test process itself plays the first copy by holding the lock, so no second game
            // has to be timed against the first.
            using (var held = Verdanto.Engine.DataFolderLock.TryTake(dir, out _, out _))
            {
                Assert.NotNull(held);
                var (code, _, stderr) = RunGame($"--headless --frames 30 --data-dir \"{dir}\"", display: Unset);
                Assert.Equal(4, code);
                Assert.Contains("another copy of Verdanto is already running", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
                Assert.False(Directory.Exists(Path.Combine(dir, "SaveData")));
            }
            // Leaving the using block released the lock, so the same command must now succeed.
            // This shows the refusal came from the lock and not from the arguments.
            Assert.Equal(0, RunGame($"--headless --frames 30 --data-dir \"{dir}\"", display: Unset).code);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Help_prints_the_options_and_succeeds()
    {
        var (code, stdout, _) = RunGame("--help", display: null);
        Assert.Equal(0, code);
        foreach (var o in new[] { "--data-dir", "--headless", "--autoplay", "--days", "--seed", "--frames", "--screenshot", "--ads", "--report" })
            Assert.Contains(o, stdout);
    }
}
