using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>What a read of the save file found.</summary>
public enum SaveFileState { Loaded, Missing, Unreadable }

/// <summary>
/// Writes and reads the save file: "MyData.txt" in "SaveData" of the data directory, one line of
/// compact JSON. A write goes to a temporary file that then replaces the old one, so a crash never
/// leaves half a file; a file that cannot be read is kept aside, never silently overwritten.
/// </summary>
public static class SaveManager
{
    public const string DirectoryName = "SaveData";
    public const string FileName = "MyData.txt";

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    static readonly UTF8Encoding utf8NoBom = new(false);

    public static string DirectoryPath => Path.Combine(Application.persistentDataPath, DirectoryName);
    public static string FilePath => Path.Combine(DirectoryPath, FileName);

    /// <summary>The exact text the file holds for a record.</summary>
    public static string ToJson(SaveObject record)
    {
        var written = record.Decorations is null ? Copy(record, new List<bool>()) : record;
        return JsonSerializer.Serialize(written, options);
    }

    static SaveObject Copy(SaveObject r, List<bool> decorations)
    {
        var c = r.Copy();
        c.Decorations = decorations;
        return c;
    }

    /// <summary>Reads a record from text; members by name in any order, unknown ones ignored.</summary>
    public static SaveObject FromJson(string json) =>
        JsonSerializer.Deserialize<SaveObject>(json, options) ?? throw new JsonException("the save file holds no record");

    public static void save(SaveObject saveObject)
    {
        var dir = DirectoryPath;
        var tmp = Path.Combine(dir, FileName + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(tmp, ToJson(saveObject), utf8NoBom);
            File.Move(tmp, Path.Combine(dir, FileName), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file could not be written: {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to clean */ }
        }
    }

    public static SaveObject Load() => Load(out _);

    /// <summary>Reads the file. A missing file gives an empty record; an unreadable one is kept aside and gives an empty record.</summary>
    public static SaveObject Load(out SaveFileState state)
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            Log.Info("File doen't exit !");
            state = SaveFileState.Missing;
            return new SaveObject();
        }
        try
        {
            var record = FromJson(File.ReadAllText(path, Encoding.UTF8));
            state = SaveFileState.Loaded;
            return record;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = KeepAside(path);
            Log.Warning($"The save file could not be read ({e.Message}); it was kept as {aside ?? "is"} and the game starts afresh");
            state = SaveFileState.Unreadable;
            return new SaveObject();
        }
    }

    static string? KeepAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");
            var aside = Path.Combine(Path.GetDirectoryName(path)!, $"MyData.unreadable-{stamp}.txt");
            File.Move(path, aside);
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable save file could not be kept aside: {e.Message}");
            return null;
        }
    }
}
