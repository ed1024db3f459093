using System.Text.Json;

namespace Verdanto.Engine;

/// <summary>
/// The key-value preferences store, persisted as a small JSON file under the data directory.
/// Writes go to disk at once through a temporary file, so a crash never leaves a torn file.
/// </summary>
public static class PlayerPrefs
{
    const string FileName = "prefs.json";
    static Preferences Now => GameEngine.Current.Prefs;

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            var now = Now;
            if (now.values is not null && now.loadedFrom == FilePath) return now.values;
            now.loadedFrom = FilePath;
            now.values = new();
            WarmWriter();
            if (GuardedFile.KindOf(FilePath, out _) == FileKind.Missing) return now.values;
            try
            {
                if (!GuardedFile.TryReadText(FilePath, out var text, out var problem)) throw new IOException(problem);
                now.values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text) ?? new();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences could not be read ({e.Message}); starting with defaults");
                now.values = new();
            }
            return now.values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    // Values and the file are written with the plain JSON writer: the general serializer costs a
    // first-use warm-up of several milliseconds, which would land in the frame a button is pressed.
    public static void SetInt(string key, int value) => Set(key, Element(static (w, v) => w.WriteNumberValue(v), value));
    public static void SetFloat(string key, float value) => Set(key, Element(static (w, v) => w.WriteNumberValue(v), value));
    public static void SetString(string key, string value) => Set(key, Element(static (w, v) => w.WriteStringValue(v), value));

    static JsonElement Element<T>(Action<Utf8JsonWriter, T> write, T value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(32);
        using (var writer = new Utf8JsonWriter(buffer)) write(writer, value);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Writes a value and a file's worth to nowhere, once a run: the first read happens while the game
    /// loads, and the writer's first use (some milliseconds) is paid there rather than in the frame of
    /// the first write, a button's press.
    /// </summary>
    static void WarmWriter()
    {
        if (Interlocked.Exchange(ref warmed, 1) != 0) return;
        var sample = new Dictionary<string, JsonElement>
        {
            ["i"] = Element(static (w, v) => w.WriteNumberValue(v), 0),
            ["f"] = Element(static (w, v) => w.WriteNumberValue(v), 0f),
            ["s"] = Element(static (w, v) => w.WriteStringValue(v), ""),
        };
        FileBytes(sample);
    }

    static int warmed;

    /// <summary>The file's bytes: one compact object of the values, as the serializer would write it.</summary>
    static byte[] FileBytes(Dictionary<string, JsonElement> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    static void Set(string key, JsonElement v)
    {
        Values[key] = v;
        Save();
    }

    public static void Save()
    {
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            AtomicFile.Write(FilePath, FileBytes(Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }
}

/// <summary>One engine's copy of the preferences file, read on first use; a new engine reads from disk again.</summary>
sealed class Preferences
{
    internal Dictionary<string, JsonElement>? values;
    internal string? loadedFrom;
}
