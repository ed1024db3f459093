using System.Collections.Concurrent;
using System.Diagnostics;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// Opens web links with the system's opener: <c>xdg-open</c> on Linux and the BSDs, <c>open</c> on
/// macOS, the shell's start verb on Windows. Only absolute http and https addresses go out, as a
/// single argument and never through a command shell. Where there is no opener, or it fails, the
/// address is shown on screen so the player can type it.
/// </summary>
public sealed class LinkOpener
{
    /// <summary>What the notice says before the address.</summary>
    public const string ShowPrefix = "Open in your browser: ";

    readonly ConcurrentQueue<string> failed = new();

    /// <summary>Finds a program on the PATH (or returns null); tests give their own PATH.</summary>
    public Func<string, string?> FindProgram { get; init; } = name => FindOnPath(name, Environment.GetEnvironmentVariable("PATH"));

    /// <summary>Starts the opener; tests record instead. Returns the process, or null when none was started.</summary>
    public Func<ProcessStartInfo, Process?> Start { get; init; } = Process.Start;

    /// <summary>The platform's opener program, or null on Windows (the start verb needs none).</summary>
    public static string? OpenerName =>
        OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>An address the opener may take: absolute, http or https, nothing else.</summary>
    public static bool TryWebAddress(string? text, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host)) return false;
        address = uri.AbsoluteUri; // escaped: no spaces or control characters reach the opener
        return true;
    }

    /// <summary>Opens <paramref name="url"/>; true when an opener took it.</summary>
    public bool Open(string url)
    {
        if (!TryWebAddress(url, out var address))
        {
            Log.Warning($"Not a web address: {url}");
            return false;
        }
        ProcessStartInfo psi;
        if (OpenerName is { } name)
        {
            var program = FindProgram(name);
            if (program is null)
            {
                Log.Warning($"No {name} to open links with: {address}");
                Show(address);
                return false;
            }
            psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(address);
        }
        else psi = new ProcessStartInfo(address) { UseShellExecute = true };

        try
        {
            var p = Start(psi);
            if (p is null) { Show(address); return false; }
            Watch(p, address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {address}: {e.Message}");
            Show(address);
            return false;
        }
    }

    /// <summary>An opener that gives up (no browser set) still leaves the address on screen, at the next frame.</summary>
    void Watch(Process p, string address)
    {
        if (p.StartInfo.RedirectStandardOutput) { p.OutputDataReceived += static (_, _) => { }; p.BeginOutputReadLine(); }
        if (p.StartInfo.RedirectStandardError) { p.ErrorDataReceived += static (_, _) => { }; p.BeginErrorReadLine(); }
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) =>
        {
            try { if (p.ExitCode != 0) failed.Enqueue(address); }
            catch (InvalidOperationException) { }
            finally { p.Dispose(); }
        };
        if (p.HasExited && p.ExitCode != 0) failed.Enqueue(address);
    }

    /// <summary>Shows on screen the addresses an opener could not take; the host calls it once a frame.</summary>
    public void ShowFailures()
    {
        while (failed.TryDequeue(out var address))
        {
            Log.Warning($"The link opener could not open {address}");
            Show(address);
        }
    }

    static void Show(string address) => ScreenNotice.Post(ShowPrefix + address, 8f);

    /// <summary>The first executable file called <paramref name="name"/> in the directories of <paramref name="path"/>.</summary>
    public static string? FindOnPath(string name, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would run whatever sits in the current folder
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                return candidate;
        }
        return null;
    }
}
