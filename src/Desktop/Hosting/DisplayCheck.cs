using System.Net.Sockets;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// Whether an X server answers on the display the window would open on. The windowing library
/// crashes outright without one, so the host asks first and can say what to do instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a server accepts a connection on <paramref name="display"/>; else why not, in one line.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return "no display to open the window on (DISPLAY is not set)";
        if (!TryParse(display, out var host, out int number))
            return $"DISPLAY is not a display name: '{CommandLine.Shown(display)}'";
        return Answers(host, number) ? null : $"nothing answers on the display {CommandLine.Shown(display)}";
    }

    /// <summary>Reads "[host]:number[.screen]"; an empty host or "unix" is this machine's socket.</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return rest.Length > 0 && rest.All(char.IsAsciiDigit) && int.TryParse(rest, out number) && number < 10000;
    }

    static bool Answers(string host, int number)
    {
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // The server's socket in the file system, then the same name in the abstract space.
            return TryUnix(path) || (OperatingSystem.IsLinux() && TryUnix("\0" + path));
        }
        if (host.StartsWith('/')) return TryUnix(host + ":" + number); // a launchd-style socket path
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            var connect = socket.ConnectAsync(host.Trim('[', ']'), 6000 + number);
            return connect.Wait(TimeSpan.FromSeconds(3)) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    static bool TryUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException) { return false; }
    }
}
