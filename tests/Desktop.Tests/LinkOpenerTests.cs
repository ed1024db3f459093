/*
 * Drives LinkOpener through its replaceable FindProgram and Start delegates, so the outcome
 * depends on the test and not on the openers installed. The theory captures the start info and
 * launches nothing, while the other tests search a temporary folder that is empty or holds a
 * script written by FakeOpener. xUnit constructs the class anew for each case, so the folder and
 * the on-screen notice start fresh, and Dispose removes the folder.
 */
using Verdanto.Engine;
using System.Diagnostics;
using Verdanto.Desktop.Hosting;
using Verdanto.Game;
using Verdanto.Game.Scenes;

namespace Verdanto.Desktop.Tests;

/// <summary>Links go to the system's opener as one argument, web addresses only; without an opener the address shows on screen.</summary>
public sealed class LinkOpenerTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "verdanto-links-" + Guid.NewGuid().ToString("N")[..8]);
    readonly ScreenNotice notice;

    public LinkOpenerTests()
    {
        Directory.CreateDirectory(dir);
        // Only the constructor's effects matter here, and they come before the notice canvas is
        // built.
        _ = new GameEngine();
        Engine.Log.ToConsole = false;
        notice = Ui.NoticeCanvas();
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so a leftover folder is
        // tolerated.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A null second value means the address must be refused. Accepted ones are trimmed and
    /// escaped: a space becomes %20 and a quote %22, while ; and &amp; stay as they are.
    /// </summary>
    public static TheoryData<string, string?> Addresses => new()
    {
        { "https://www.example.org/donate", "https://www.example.org/donate" },
        { "  http://example.org/a b?x=1&y=\"2\"  ", "http://example.org/a%20b?x=1&y=%222%22" },
        { "https://example.org/;rm -rf ~", "https://example.org/;rm%20-rf%20~" },
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "ftp://example.org/", null },
        { "/etc/passwd", null },
        { "--help", null },
        { "example.org", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_absolute_web_addresses_reach_the_opener_as_one_argument_without_a_shell(string url, string? expected)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new LinkOpener { FindProgram = _ => "/opt/fake/opener", Start = psi => { started.Add(psi); return null; } };
        opener.Open(url);
        if (expected is null) { Assert.Empty(started); return; }
        var psi = Assert.Single(started);
        // On Windows the address itself is the file name, so there is no argument list to check.
        if (OperatingSystem.IsWindows()) { Assert.True(psi.UseShellExecute); Assert.Equal(expected, psi.FileName); return; }
        Assert.False(psi.UseShellExecute);
        Assert.Equal("/opt/fake/opener", psi.FileName);
        Assert.Equal(new[] { expected }, psi.ArgumentList);
        // Arguments is one string that gets split into words, so it must stay empty beside
        // ArgumentList.
        Assert.Equal("", psi.Arguments);
    }

    [SkippableFact]
    public void Without_an_opener_the_address_is_shown_on_screen()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows opens links with the shell's start verb, which needs no program");
        // The folder is empty in this test, so the lookup finds no program.
        var opener = new LinkOpener { FindProgram = name => LinkOpener.FindOnPath(name, dir) };
        Assert.False(opener.Open("https://example.org/charity"));
        Assert.Equal(LinkOpener.ShowPrefix + "https://example.org/charity", notice.Showing);
    }

    string FakeOpener(string body)
    {
        var path = Path.Combine(dir, "xdg-open");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // A newly written file has no execute bit, and without it the script could not be started.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [SkippableFact]
    public void A_fake_xdg_open_on_the_path_gets_the_address_as_its_only_argument()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/sh"), "needs a Linux machine with /bin/sh");
        var record = Path.Combine(dir, "args.txt");
        // Records the argument count, then each argument on its own line. An address split at its
        // two spaces would record 3 and three pieces.
        FakeOpener($"printf '%s\\n' \"$#\" \"$@\" > '{record}'");
        // The relative entry comes first, so the search has to get past it to reach the script.
        var opener = new LinkOpener { FindProgram = name => LinkOpener.FindOnPath(name, "relative/bin" + Path.PathSeparator + dir) };
        Assert.True(opener.Open("https://example.org/a b;$(touch pwned)"));
        // The shell makes the file before it writes to it: wait for both lines, not for the file alone.
        var watch = Stopwatch.StartNew();
        while (Lines(record) < 2 && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        // Leaves time for surplus output to show up before the exact comparison.
        Thread.Sleep(50);
        Assert.Equal(new[] { "1", "https://example.org/a%20b;$(touch%20pwned)" }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        Assert.Null(notice.Showing);
    }

    static int Lines(string path)
    {
        // A read that collides with the script's writing counts as zero lines, so the caller polls
        // again.
        try { return File.Exists(path) ? File.ReadAllLines(path).Length : 0; }
        catch (IOException) { return 0; }
    }

    [SkippableFact]
    public void An_opener_that_fails_leaves_the_address_on_screen()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/sh"), "needs a Linux machine with /bin/sh");
        FakeOpener("echo 'xdg-open: no method available for opening' >&2; exit 3");
        var opener = new LinkOpener { FindProgram = name => LinkOpener.FindOnPath(name, dir) };
        // True means only that the script started; its exit code 3 comes later.
        Assert.True(opener.Open("https://example.org/jar"));
        var watch = Stopwatch.StartNew();
        // The failure reaches the notice through ShowFailures, so it is called on each turn. The
        // time limit makes a missing notice fail the assertion below instead of hanging.
        while (notice.Showing is null && watch.Elapsed < TimeSpan.FromSeconds(10)) { opener.ShowFailures(); Thread.Sleep(20); }
        Assert.Equal(LinkOpener.ShowPrefix + "https://example.org/jar", notice.Showing);
    }
}
