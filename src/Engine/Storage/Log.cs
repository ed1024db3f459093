namespace Verdanto.Engine;

public enum LogLevel { Information, Warning, Error }

/// <summary>One log entry.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The game's debug log: one line per entry on standard output, and to every attached sink
/// (tests capture lines through <see cref="Capture"/>).
/// </summary>
public static class Log
{
    /// <summary>Replaced whole when a sink comes or goes, so writing a line reads it without a copy.</summary>
    static Action<LogEntry>[] sinks = Array.Empty<Action<LogEntry>>();
    static readonly object gate = new();
    /// <summary>The line being written, prefix and text together; reused so a line costs no allocation.</summary>
    static char[] line = new char[256];

    /// <summary>Lines written while no engine is running (the host starting up) follow this.</summary>
    static readonly LogSettings beforeAnyEngine = new();

    static LogSettings Settings => GameEngine.CurrentOrNull?.Logging ?? beforeAnyEngine;

    /// <summary>Whether the current engine's lines also go to standard output (the host or a test may turn it off).</summary>
    public static bool ToConsole
    {
        get => Settings.toConsole;
        set => Settings.toConsole = value;
    }

    public static void Info(string text) => Write(LogLevel.Information, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Text followed by a number, as <c>text + number</c> would read; the line is put together in the
    /// log's own buffer, so it makes no string unless someone captures the log.
    /// </summary>
    public static void Info(string text, long number)
    {
        if (ToConsole)
        {
            lock (gate)
            {
                const string prefix = "[info] ";
                int length = prefix.Length + text.Length + 20;
                if (line.Length < length) line = new char[Math.Max(length, line.Length * 2)];
                prefix.CopyTo(line);
                text.CopyTo(line.AsSpan(prefix.Length));
                int at = prefix.Length + text.Length;
                number.TryFormat(line.AsSpan(at), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
                Console.Out.WriteLine(line.AsSpan(0, at + written));
            }
        }
        var copy = Volatile.Read(ref sinks);
        if (copy.Length == 0) return;
        var e = new LogEntry(LogLevel.Information, text + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var s in copy) s(e);
    }

    public static void Write(LogLevel level, string text)
    {
        if (ToConsole)
        {
            var prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
            lock (gate)
            {
                int length = prefix.Length + text.Length;
                if (line.Length < length) line = new char[Math.Max(length, line.Length * 2)];
                prefix.CopyTo(line);
                text.CopyTo(line.AsSpan(prefix.Length));
                Console.Out.WriteLine(line.AsSpan(0, length));
            }
        }
        var copy = Volatile.Read(ref sinks);
        if (copy.Length == 0) return;
        var e = new LogEntry(level, text);
        foreach (var s in copy) s(e);
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
        return new Unsubscribe(() =>
        {
            lock (gate)
            {
                int i = Array.IndexOf(sinks, sink);
                if (i >= 0) sinks = [.. sinks[..i], .. sinks[(i + 1)..]];
            }
        });
    }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogCapture Capture() => new();

    sealed class Unsubscribe(Action a) : IDisposable
    {
        Action? action = a;
        public void Dispose() { action?.Invoke(); action = null; }
    }
}

/// <summary>Lines captured from the log.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly IDisposable sub;

    /// <summary>Takes the lines of the engine current when the capture starts (those written outside any engine, if none is).</summary>
    internal LogCapture()
    {
        var owner = GameEngine.CurrentOrNull;
        sub = Log.AddSink(e =>
        {
            if (!ReferenceEquals(GameEngine.CurrentOrNull, owner)) return;
            lock (entries) entries.Add(e);
        });
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text);

    public bool Contains(string text, LogLevel? level = null) => Entries.Any(e => e.Text == text && (level is null || e.Level == level));

    public int Count(string text) => Entries.Count(e => e.Text == text);

    public void Clear() { lock (entries) entries.Clear(); }

    public void Dispose() => sub.Dispose();
}

/// <summary>One engine's log settings.</summary>
sealed class LogSettings
{
    internal bool toConsole = true;
}
