using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>What a read of the save file found.</summary>
public enum SaveFileState
{
    /// <summary>The file was read (perhaps with members missing or unknown, which were reported).</summary>
    Loaded,
    /// <summary>No file: the empty record.</summary>
    Missing,
    /// <summary>Neither the file nor its backup could be read: a new player's record should follow.</summary>
    Unreadable,
    /// <summary>The file was read, but some members had values of the wrong type and took a new record's values.</summary>
    Salvaged,
    /// <summary>The file could not be read; the record is the backup's.</summary>
    FromBackup,
}

/// <summary>
/// Writes and reads the save file: "MyData.txt" in "SaveData" of the data directory, one line of
/// compact JSON. A write goes to a fresh temporary file that is flushed and then replaces the old
/// one, after the old one (when it was whole) has been kept as "MyData.bak.txt" the same way. The
/// first write makes the folder appear with its file in it. A file that cannot be read is kept
/// aside and the backup is read instead; a file with odd members is copied aside before it is
/// replaced. Nothing of a player's progress goes without a word in the log.
/// </summary>
public static class SaveManager
{
    public const string DirectoryName = "SaveData";
    public const string FileName = "MyData.txt";
    public const string BackupFileName = "MyData.bak.txt";
    /// <summary>Where a first start prepares the folder before it appears under its own name.</summary>
    public const string PreparedDirectoryName = "SaveData.new";

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    static readonly UTF8Encoding utf8NoBom = new(false);

    public static string DirectoryPath => Path.Combine(Application.persistentDataPath, DirectoryName);
    public static string FilePath => Path.Combine(DirectoryPath, FileName);
    public static string BackupPath => Path.Combine(DirectoryPath, BackupFileName);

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

    /// <summary>Reads a record from text; members by name in any order, unknown ones ignored. Throws on any bad value.</summary>
    public static SaveObject FromJson(string json) =>
        JsonSerializer.Deserialize<SaveObject>(json, options) ?? throw new JsonException("the save file holds no record");

    public static void save(SaveObject saveObject)
    {
        var bytes = utf8NoBom.GetBytes(ToJson(saveObject));
        try
        {
            if (!Directory.Exists(DirectoryPath) && !File.Exists(DirectoryPath))
                CreateFolderWith(bytes);
            else
            {
                KeepBackup();
                // A manager setting what the record already holds (each scene's start does) writes
                // nothing: the file stays as it is, its backup kept all the same.
                if (!GuardedFile.TryReadBytes(FilePath, out var current, out _) || !current.AsSpan().SequenceEqual(bytes))
                    AtomicFile.Write(FilePath, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveNotices.WriteFailed(SaveFailure.Describe(e, DirectoryPath, FilePath), e.Message);
        }
    }

    /// <summary>
    /// The first write: the folder is made under another name with its whole file inside and then
    /// renamed into place, so a crash leaves either no save folder or one with a whole record.
    /// </summary>
    static void CreateFolderWith(byte[] bytes)
    {
        var dataDir = Application.persistentDataPath;
        var prepared = Path.Combine(dataDir, PreparedDirectoryName);
        Directory.CreateDirectory(dataDir);
        if (Directory.Exists(prepared)) Directory.Delete(prepared, recursive: true); // left by a start that was cut off
        Directory.CreateDirectory(prepared);
        try
        {
            AtomicFile.Write(Path.Combine(prepared, FileName), bytes);
            Directory.Move(prepared, DirectoryPath);
        }
        catch (IOException) when (Directory.Exists(DirectoryPath))
        {
            // The folder appeared meanwhile: write into it the ordinary way.
            TryDeleteFolder(prepared);
            AtomicFile.Write(FilePath, bytes);
        }
        catch
        {
            TryDeleteFolder(prepared);
            throw;
        }
    }

    static void TryDeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the write's own error is the one to report */ }
    }

    /// <summary>Before the file is replaced, a whole, cleanly read file becomes the backup (unless the backup already is that file).</summary>
    static void KeepBackup()
    {
        if (!GuardedFile.TryReadText(FilePath, out var current, out _)) return;
        var reading = SaveRecordReader.TryRead(current, out _);
        if (reading is null || !reading.IsClean) return;
        if (GuardedFile.TryReadText(BackupPath, out var backup, out _) && backup == current) return;
        try
        {
            AtomicFile.Write(BackupPath, utf8NoBom.GetBytes(current));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveNotices.BackupFailed(e.Message);
        }
    }

    public static SaveObject Load() => Load(out _);

    /// <summary>
    /// Reads the file. A missing file gives an empty record. A file with a bad member gives the rest
    /// of it. A file that cannot be read is kept aside and the backup is read; when that fails too
    /// the state says so and the record is empty.
    /// </summary>
    public static SaveObject Load(out SaveFileState state)
    {
        var path = FilePath;
        var kind = GuardedFile.KindOf(path, out _);
        if (kind == FileKind.Missing)
        {
            Log.Info("File doen't exit !");
            state = SaveFileState.Missing;
            return new SaveObject();
        }

        string problem;
        SaveReading? reading = null;
        if (GuardedFile.TryReadText(path, out var text, out problem))
            reading = SaveRecordReader.TryRead(text, out problem);
        if (reading is not null)
        {
            if (reading.WrongType.Count > 0)
            {
                SaveNotices.Salvaged(text, reading, () => KeepAside(path, "unreadable", move: false));
                state = SaveFileState.Salvaged;
                return reading.Record;
            }
            if (!reading.IsClean) SaveNotices.OddMembers(text, reading, () => KeepAside(path, "kept", move: false));
            state = SaveFileState.Loaded;
            return reading.Record;
        }

        // Only a plain file is moved aside; a folder, pipe or device at the file's place stays where it is.
        var keptAs = kind == FileKind.Regular ? KeepAside(path, "unreadable", move: true) : null;
        var backup = ReadBackup();
        if (backup is not null)
        {
            SaveNotices.RestoredFromBackup(problem, keptAs);
            state = SaveFileState.FromBackup;
            return backup;
        }
        SaveNotices.Unreadable(problem, keptAs);
        state = SaveFileState.Unreadable;
        return new SaveObject();
    }

    static SaveObject? ReadBackup()
    {
        if (!GuardedFile.TryReadText(BackupPath, out var text, out _)) return null;
        return SaveRecordReader.TryRead(text, out _)?.Record;
    }

    /// <summary>Moves or copies the file to a stamped name beside it; the name, or null when that failed too.</summary>
    static string? KeepAside(string path, string why, bool move)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");
            var aside = Path.Combine(Path.GetDirectoryName(path)!, $"MyData.{why}-{stamp}.txt");
            for (int n = 2; File.Exists(aside); n++)
                aside = Path.Combine(Path.GetDirectoryName(path)!, $"MyData.{why}-{stamp}-{n}.txt");
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveNotices.KeepAsideFailed(e.Message);
            return null;
        }
    }
}
