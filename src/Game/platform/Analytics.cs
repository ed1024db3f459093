using System.Text;
using System.Text.Json;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Where a player stands in a piece of the game that an analytics event reports.</summary>
public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The analytics service: started once, then told about progression.</summary>
public interface IAnalytics
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string name);
}

/// <summary>
/// The desktop's analytics: each progression event is one line of JSON appended to
/// <c>Analytics/events.jsonl</c> under the data directory, e.g.
/// <c>{"time":"2025-01-01T10:00:00.000Z","status":"start","name":"Game Launched"}</c>.
/// A file that cannot be written costs one warning and the event; the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string Folder = "Analytics";
    public const string FileName = "events.jsonl";
    bool warned;

    public static string EventsFile => Path.Combine(Application.persistentDataPath, Folder, FileName);

    public void Initialize()
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn(e); }
    }

    public void ProgressionEvent(ProgressionStatus status, string name)
    {
        try
        {
            var path = EventsFile;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A pipe would hold the game until someone reads it; only a plain file (or none yet) is written.
            if (GuardedFile.KindOf(path, out _) is FileKind.Directory or FileKind.Other)
                throw new IOException($"{path} is not a plain file");
            File.AppendAllText(path, Line(status, name, DateTime.UtcNow) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn(e); }
    }

    /// <summary>One event as a line of JSON; the name is escaped, so any text stays one line.</summary>
    public static string Line(ProgressionStatus status, string name, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("status", status.ToString().ToLowerInvariant());
            w.WriteString("name", name ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    void Warn(Exception e)
    {
        if (warned) return;
        warned = true;
        Log.Warning("Analytics events could not be written: " + e.Message);
    }
}

/// <summary>The analytics service in use.</summary>
public static class Analytics
{
    public static IAnalytics Service
    {
        get => VerdantoGame.Services.Analytics!;
        internal set => VerdantoGame.Services = VerdantoGame.Services with { Analytics = value };
    }
}
