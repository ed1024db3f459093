using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// What the save file's troubles tell the log and the player. Every scene rereads the file several
/// times, so each trouble is told once a run of the game (a failing write once on screen, but one
/// log line each time), never as a stream.
/// </summary>
static class SaveNotices
{
    /// <summary>What this run has told the player already; a new engine is a new run.</summary>
    sealed class Told
    {
        public readonly HashSet<string> keys = new(StringComparer.Ordinal);
        public bool writeFailureShown, backupFailureTold;
    }

    static readonly EngineSlot<Told> run = new(() => new Told());

    static bool FirstTime(string key)
    {
        var told = run.Value.keys;
        lock (told) return told.Add(key);
    }

    public static void Salvaged(string text, SaveReading reading, Func<string?> keepAside)
    {
        if (!FirstTime("salvaged\n" + text)) return;
        var aside = keepAside();
        var odd = OddParts(reading);
        Log.Warning($"The save file had members that could not be read ({string.Join(", ", reading.WrongType)}); they start afresh, "
            + $"everything else is kept{(odd.Count > 0 ? "; it also has members " + string.Join("; ", odd) : "")}, and the file was kept as {aside ?? "it was (it could not be copied)"}");
    }

    static List<string> OddParts(SaveReading reading)
    {
        var parts = new List<string>();
        if (reading.Missing.Count > 0) parts.Add($"missing {string.Join(", ", reading.Missing)} (they take a new record's values)");
        if (reading.Unknown.Count > 0) parts.Add($"unknown {string.Join(", ", reading.Unknown)} (ignored)");
        return parts;
    }

    /// <summary>A file that needed the missing-member or unknown-member rule: one warning naming them, and a copy aside.</summary>
    public static void OddMembers(string text, SaveReading reading, Func<string?> keepAside)
    {
        if (!FirstTime("odd\n" + text)) return;
        var aside = keepAside();
        Log.Warning($"The save file has members {string.Join("; ", OddParts(reading))}; it was copied as {aside ?? "nothing (it could not be copied)"} before it is written again");
    }

    public static void RestoredFromBackup(string problem, string? keptAs)
    {
        if (!FirstTime("backup\n" + problem + "\n" + keptAs)) return;
        Log.Warning($"The save file could not be read ({problem}); {(keptAs is null ? "it was left as it is" : "it was kept as " + keptAs)} "
            + $"and progress goes on from the backup {SaveManager.BackupFileName}");
        ScreenNotice.Post("Progress restored from the backup");
    }

    public static void Unreadable(string problem, string? keptAs)
    {
        if (!FirstTime("unreadable\n" + problem + "\n" + keptAs)) return;
        Log.Warning($"The save file could not be read ({problem}); it was kept as {keptAs ?? "is"} and the game starts afresh");
    }

    /// <summary>One log line for every failed write; the first of a run also on screen.</summary>
    public static void WriteFailed(string reason, string detail)
    {
        Log.Error($"The save file could not be written: {reason} ({detail})");
        if (run.Value.writeFailureShown) return;
        run.Value.writeFailureShown = true;
        ScreenNotice.Post("Progress can't be saved: " + reason, 5f);
    }

    public static void KeepAsideFailed(string detail)
    {
        if (FirstTime("aside\n" + detail)) Log.Error($"The save file could not be kept aside: {detail}");
    }

    public static void BackupFailed(string detail)
    {
        if (run.Value.backupFailureTold) return;
        run.Value.backupFailureTold = true;
        Log.Warning($"The save file's backup could not be written ({detail}); the save goes on without it");
    }
}

/// <summary>A failed write in the player's words.</summary>
static class SaveFailure
{
    const int DiskFull = 28, ReadOnlyFileSystem = 30;

    public static string Describe(Exception e, string directory, string file)
    {
        if (File.Exists(directory)) return $"{SaveManager.DirectoryName} is a file, not a folder";
        if (Directory.Exists(file)) return $"a folder is in the place of {SaveManager.FileName}";
        if (Directory.Exists(AtomicFile.TempPathFor(file))) return $"a folder is in the place of {SaveManager.FileName}.tmp";
        int code = e.HResult & 0xFFFF;
        if (e is IOException && code == DiskFull) return "the disk is full";
        if (e is IOException && code == ReadOnlyFileSystem) return "the disk is read-only";
        if (e is UnauthorizedAccessException) return "the save folder is read-only";
        return e.Message;
    }
}
