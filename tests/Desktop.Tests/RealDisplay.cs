using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// An X display to open real windows on: the one in DISPLAY, else an Xvfb started for this test run
/// on a free display number and stopped afterwards. When neither exists, tests skip with the reason.
/// </summary>
public sealed class RealDisplay : IDisposable
{
    const string XvfbPath = "/usr/bin/Xvfb";
    Process? xvfb;

    public string? Name { get; }
    public string? SkipReason { get; }

    public RealDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Name = existing; return; }
        if (!File.Exists(XvfbPath))
        {
            SkipReason = "no DISPLAY is set and Xvfb is not installed at /usr/bin/Xvfb, so no real window can open";
            return;
        }
        for (int n = 71; n < 200 && Name is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(XvfbPath, new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            xvfb = p;
            Name = $":{n}";
        }
        if (Name is null) { SkipReason = "Xvfb would not start on any free display number"; return; }
        // The window library reads the C environment, which .NET's own copy does not reach.
        setenv("DISPLAY", Name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Name);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                // A polite stop lets Xvfb remove its lock file and socket; a hard kill would leave them behind.
                kill(xvfb.Id, 15);
                if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }
}
