/*
 * Puts damaged files, folders and links where the save belongs, starts the game on them and checks
 * the loaded progress, the copies kept, the log and the on-screen notice. A test usually prepares
 * the disk through a GameWorld, calls Launch or LaunchWithin, and then compares the running
 * managers with what OnDisk reads back. Damage makes the unreadable kinds for the save file and
 * for its backup alike, while ReadOnly and a small mounted disk make writing fail. The disk has to
 * be prepared before the launch, since that is when the save is read, and read-only folders and
 * mounts must be undone before the world is disposed.
 */
using System.Diagnostics;
using System.Text.Json;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>
/// Damaged save data of every kind the game can meet, and what the player keeps of it: the
/// progress, a copy of the damaged file, and a word in the log and on screen.
/// </summary>
public class SaveDamageTests
{
    // Day 4, 350 cash, 120 in the jar, the first decoration bought, music on, sound effects off.
    const string Typical = "{\"PlayerCurrency\":350,\"CollectedDonationValue\":120,\"NumberOfInitialCustomers\":4,\"Decorations\":[true,false,false,false,false],\"CanPlayMusic\":true,\"CanPlaySFX\":false}";

    static string SaveDir(GameWorld w) => Path.Combine(w.DataDir, "SaveData");
    static string BackupFile(GameWorld w) => Path.Combine(SaveDir(w), "MyData.bak.txt");
    /// <summary>
    /// Reads through the game's own parser, so it suits checks on values; tests that care about
    /// exact bytes read the text instead.
    /// </summary>
    static SaveObject OnDisk(GameWorld w) => SaveManager.FromJson(File.ReadAllText(w.SaveFile));
    /// <summary>
    /// Copies carry the reason in their name: "unreadable" for data that could not be read, "kept"
    /// for files with missing or unknown members. The wildcard covers whatever follows the dash.
    /// </summary>
    static string[] KeptFiles(GameWorld w, string why) => Directory.GetFiles(SaveDir(w), $"MyData.{why}-*.txt");
    /// <summary>
    /// Null means either that no notice object exists or that nothing is showing.
    /// </summary>
    static string? Notice() => ScreenNotice.Instance?.Showing;

    /// <summary>The typical file with one member's value replaced by raw JSON text.</summary>
    static string WithMember(string member, string raw)
    {
        // Rebuilds the object member by member in the same order. For example, PlayerCurrency with
        // raw text "lots" in quotes gives
        // {"PlayerCurrency":"lots","CollectedDonationValue":120,...}. The raw text goes in
        // unescaped, and a name that matches no member leaves the values as they were.
        var pairs = JsonDocument.Parse(Typical).RootElement.EnumerateObject()
            .Select(p => $"\"{p.Name}\":{(p.Name == member ? raw : p.Value.GetRawText())}");
        return "{" + string.Join(",", pairs) + "}";
    }

    /// <summary>
    /// Includes values that are numbers yet no valid int here: 350.0 is refused for its written
    /// form although it is whole, and 4294967296 is 2 to the 32nd, beyond the range of int.
    /// </summary>
    [Theory]
    [InlineData("PlayerCurrency", "\"lots\"")]
    [InlineData("PlayerCurrency", "350.0")]
    [InlineData("PlayerCurrency", "4294967296")]
    [InlineData("CollectedDonationValue", "null")]
    [InlineData("CollectedDonationValue", "-1e3")]
    [InlineData("NumberOfInitialCustomers", "[4]")]
    [InlineData("NumberOfInitialCustomers", "\"4\"")]
    [InlineData("Decorations", "{\"0\":true}")]
    [InlineData("Decorations", "true")]
    [InlineData("CanPlayMusic", "1")]
    [InlineData("CanPlaySFX", "\"false\"")]
    public void A_member_of_the_wrong_type_starts_afresh_and_everything_else_is_kept(string member, string bad)
    {
        using var w = new GameWorld();
        var damaged = WithMember(member, bad);
        w.WriteSave(damaged);
        w.Launch();

        // The expected record is the typical one with the damaged member alone set back to what a
        // new SaveObject holds. Reflection finds the member by name, so SaveObject must keep these
        // as public fields.
        var expected = SaveManager.FromJson(Typical);
        typeof(SaveObject).GetField(member)!.SetValue(expected, typeof(SaveObject).GetField(member)!.GetValue(new SaveObject()));
        // Compares the whole text, which also shows that the launch itself wrote the repaired
        // record back to disk.
        Assert.Equal(SaveManager.ToJson(expected), File.ReadAllText(w.SaveFile));
        Assert.Equal(expected.NumberOfInitialCustomers, w.GM.DaysManager!.GetCurrentDayNumber());
        var warning = Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("The save file had members that could not be read"));
        Assert.Contains($"({member})", warning);
        // The damaged file is kept, byte for byte, for whoever wants to mend it by hand.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(KeptFiles(w, "unreadable"))));
    }

    [Fact]
    public void A_bad_decoration_entry_reads_as_not_bought_and_the_others_stay()
    {
        using var w = new GameWorld();
        // Entries are judged one by one: 1 and null are not booleans and become false, so
        // [true,1,false,null,true] loads as [true,false,false,false,true].
        w.WriteSave(WithMember("Decorations", "[true,1,false,null,true]"));
        w.Launch();
        Assert.Equal(new[] { true, false, false, false, true }, OnDisk(w).Decorations);
        Assert.Equal(350, OnDisk(w).PlayerCurrency);
        Assert.Contains(w.Log.Lines(LogLevel.Warning), l => l.Contains("(Decorations)"));
    }

    /// <summary>
    /// The columns are a label for the failure message, the file's text, the names to be reported
    /// missing and the names to be reported unknown. Names are matched by case, so the lower-case
    /// file counts all six members as missing and six others as unknown. The extra-member case
    /// relies on the typical text having a single opening brace, as Replace changes every match.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> OddMembers => new()
    {
        // A flipped byte in a name: that member is lost to the reading, but not to the player.
        { "renamed", Typical.Replace("\"PlayerCurrency\"", "\"PlayerCurrencz\""), ["PlayerCurrency"], ["PlayerCurrencz"] },
        { "lower-case keys", "{\"playerCurrency\":350,\"collectedDonationValue\":120,\"numberOfInitialCustomers\":4,\"decorations\":[true,false,false,false,false],\"canPlayMusic\":true,\"canPlaySFX\":false}",
            ["PlayerCurrency", "CollectedDonationValue", "NumberOfInitialCustomers", "Decorations", "CanPlayMusic", "CanPlaySFX"],
            ["playerCurrency", "collectedDonationValue", "numberOfInitialCustomers", "decorations", "canPlayMusic", "canPlaySFX"] },
        { "extra member", Typical.Replace("{", "{\"Version\":2,"), [], ["Version"] },
        { "member dropped", Typical.Replace("\"CanPlaySFX\":false", "\"CanPlaySFX\":false").Replace(",\"CanPlayMusic\":true", ""), ["CanPlayMusic"], [] },
    };

    [Theory]
    [MemberData(nameof(OddMembers))]
    public void A_file_with_missing_or_unknown_members_is_reported_once_by_name_and_copied_before_it_is_replaced(string damage, string file, string[] missing, string[] unknown)
    {
        using var w = new GameWorld();
        w.WriteSave(file);
        w.Launch();

        // The reading rules are the old ones: what a reading of the same text gives is what loads.
        var record = SaveRecordReader.TryRead(file, out _)!.Record;
        // The expected day comes from the reader itself, so one test serves rows where the day
        // survives and the row where its member is lost.
        Assert.Equal(record.NumberOfInitialCustomers, w.GM.DaysManager!.GetCurrentDayNumber());
        var warnings = w.Log.Lines(LogLevel.Warning).Where(l => l.StartsWith("The save file has members")).ToList();
        Assert.True(warnings.Count == 1, $"{damage}: {string.Join(" | ", warnings)}");
        foreach (var name in missing.Concat(unknown)) Assert.Contains(name, warnings[0]);
        // The game has written since, yet the file as it was can be had back.
        Assert.NotEqual(file, File.ReadAllText(w.SaveFile));
        // A byte-for-byte copy matters here because the rewritten save no longer holds the unknown
        // members.
        Assert.Equal(file, File.ReadAllText(Assert.Single(KeptFiles(w, "kept"))));
    }

    [Fact]
    public void A_clean_file_is_not_reported_or_copied()
    {
        using var w = new GameWorld();
        w.WriteSave(Typical);
        w.Launch();
        // Guards against false alarms: a complete file must load without any warning or extra
        // copy.
        Assert.Empty(w.Log.Lines(LogLevel.Warning));
        Assert.Empty(KeptFiles(w, "kept"));
        Assert.Empty(KeptFiles(w, "unreadable"));
    }

    /// <summary>Ways the file itself can be beyond reading; each keeps the player on the backup's progress.</summary>
    public static TheoryData<string> UnreadableFiles => new() { "cut short", "empty", "not text", "fifo", "huge", "directory", "link to a device" };

    /// <summary>Puts damage of the named kind at <paramref name="path"/>.</summary>
    internal static void Damage(string path, string kind, string whole = Typical)
    {
        // The folder may not exist yet when the backup is the target.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Clears the name first, since mkfifo, CreateNew, a symbolic link and a directory all fail
        // where a file already stands.
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            // Keeps the first half of the text, so the JSON ends before its closing brace.
            case "cut short": File.WriteAllText(path, whole[..(whole.Length / 2)]); break;
            case "empty": File.WriteAllText(path, ""); break;
            case "not text": File.WriteAllBytes(path, [0xFF, 0x00, 0xC3, 0x28, 0x7B]); break;
            // Opening a fifo for reading blocks until a writer appears, so a plain read would hang
            // the start. That is why these tests go through LaunchWithin.
            case "fifo": Run("mkfifo", path); break;
            case "huge":
                // 64L << 20 is 67,108,864 bytes, or 64 MiB, far more than a save needs.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(64L << 20); // sparse: no disk is spent
                break;
            case "directory": Directory.CreateDirectory(path); break;
            // Reading /dev/zero never reaches an end, so a reader that waits for the end of the
            // file would not return.
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// For optional tools: a program that is missing or exits with an error gives false, and the
    /// caller decides whether to skip. Run is the strict twin that fails the test instead.
    /// </summary>
    internal static bool TryRun(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; } // not installed
    }

    internal static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        // Standard error goes into the message, so a failed command explains itself in the test
        // report.
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Starts the game on a worker, so a read that hangs fails the test instead of the run.</summary>
    internal static void LaunchWithin(GameWorld w, int seconds = 20)
    {
        // Wait returns false when the time is up, which fails the test; an exception thrown by the
        // launch surfaces from Wait. A launch that hangs is not stopped, just no longer waited
        // for.
        var launch = Task.Run(() => w.Launch());
        Assert.True(launch.Wait(TimeSpan.FromSeconds(seconds)), "the start hung");
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_with_a_backup_goes_on_from_the_backup_and_says_so(string kind)
    {
        using var w = new GameWorld();
        w.WriteSave(Typical);
        // The backup is copied before the damage, because Damage deletes the good file.
        File.Copy(w.SaveFile, BackupFile(w));
        Damage(w.SaveFile, kind);

        LaunchWithin(w);
        Assert.Equal(4, w.GM.DaysManager!.GetCurrentDayNumber());
        Assert.Equal(350, w.GM.CashManager!.CurrentCash);
        Assert.Equal(120, w.GM.CashManager.CurrentDonation);
        Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("The save file could not be read") && l.Contains("from the backup MyData.bak.txt"));
        if (kind == "directory")
        {
            // Nothing can be written where a folder stands: the player is told, once, and plays on.
            Assert.Equal("Progress can't be saved: a folder is in the place of MyData.txt", Notice());
            // The assertion also holds when no error was logged; it limits what the errors may
            // say, not how many there are.
            Assert.All(w.Log.Lines(LogLevel.Error), l => Assert.StartsWith("The save file could not be written: a folder is in the place", l));
            Assert.True(Directory.Exists(w.SaveFile));
            return;
        }
        Assert.Equal("Progress restored from the backup", Notice());
        Assert.Empty(w.Log.Lines(LogLevel.Error));
        // The restored progress has been written back in place of the damaged file, not just
        // loaded into memory.
        Assert.Equal(4, OnDisk(w).NumberOfInitialCustomers);
        // A fifo or device link holds no player data worth copying, whereas the other kinds leave
        // one copy behind.
        if (kind is "fifo" or "link to a device") Assert.Empty(KeptFiles(w, "unreadable")); // not data: replaced by the save
        else Assert.Single(KeptFiles(w, "unreadable"));
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_damaged_backup_does_not_touch_a_good_file(string kind)
    {
        using var w = new GameWorld();
        w.WriteSave(Typical);
        Damage(BackupFile(w), kind);

        LaunchWithin(w);
        Assert.Equal(4, w.GM.DaysManager!.GetCurrentDayNumber());
        // Moving to day 5 forces a save, and with it an attempt to renew the damaged backup.
        w.GM.DaysManager.UpdateDayNumber();
        Assert.Equal(5, OnDisk(w).NumberOfInitialCustomers);
        Assert.Empty(w.Log.Lines(LogLevel.Error));
        // A folder in the backup's place cannot be replaced, so that costs a warning but not the
        // save. In the other cases the backup is whole again; it may hold day 4 or day 5, and the
        // Replace turns a 5 back into a 4 so that either passes.
        if (kind == "directory")
            Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("The save file's backup could not be written"));
        else
            Assert.Equal(Typical, File.ReadAllText(BackupFile(w)).Replace("\"NumberOfInitialCustomers\":5", "\"NumberOfInitialCustomers\":4"));
    }

    [Fact]
    public void Both_file_and_backup_unreadable_starts_a_new_player_and_keeps_the_file()
    {
        using var w = new GameWorld();
        // The first 30 characters end inside the second member's name:
        // {"PlayerCurrency":350,"Collect. The cash value is there in full, yet the file is not
        // valid JSON, so nothing is taken from it.
        w.WriteSave(Typical[..30]);
        Damage(BackupFile(w), "cut short");
        w.Launch();
        Assert.Equal(1, w.GM.DaysManager!.GetCurrentDayNumber());
        // Even with nothing to restore from, the broken text is kept before the new player's save
        // takes its place.
        Assert.Equal(Typical[..30], File.ReadAllText(Assert.Single(KeptFiles(w, "unreadable"))));
        Assert.Contains(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("The save file could not be read") && l.Contains("starts afresh"));
    }

    [Fact]
    public void The_backup_is_the_file_as_it_was_before_the_last_change()
    {
        using var w = new GameWorld();
        w.WriteSave(Typical);
        w.Launch();
        // The value is added to the 350 in the file, giving 400, while the backup still has 350.
        w.GM.CashManager!.SaveCashValue(50);
        Assert.Equal(400, OnDisk(w).PlayerCurrency);
        Assert.Equal(350, SaveManager.FromJson(File.ReadAllText(BackupFile(w))).PlayerCurrency);
        w.GM.DaysManager!.UpdateDayNumber();
        var backup = SaveManager.FromJson(File.ReadAllText(BackupFile(w)));
        // After the second change the backup has moved on by one step: it holds the new cash of
        // 400 but still day 4, while the file says day 5.
        Assert.Equal((400, 4), (backup.PlayerCurrency, backup.NumberOfInitialCustomers));
        Assert.Equal(5, OnDisk(w).NumberOfInitialCustomers);
        // No temporary file is left behind.
        Assert.Equal(["MyData.bak.txt", "MyData.txt"], Directory.GetFiles(SaveDir(w)).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_first_start_cut_off_before_its_folder_appeared_starts_afresh_as_a_new_player()
    {
        using var w = new GameWorld();
        // What a crash in the middle of the first write leaves: the prepared folder, half written.
        var prepared = Path.Combine(w.DataDir, "SaveData.new");
        Directory.CreateDirectory(prepared);
        File.WriteAllText(Path.Combine(prepared, "MyData.txt.tmp"), "{\"PlayerCur");
        w.Launch();
        Assert.Equal(1, w.GM.DaysManager!.GetCurrentDayNumber());
        Assert.Equal(1, OnDisk(w).NumberOfInitialCustomers);
        Assert.True(OnDisk(w).CanPlayMusic);
        // The leftover folder is cleared away, so it cannot get in the way of a later first write.
        Assert.False(Directory.Exists(prepared));
        // A half-made first save is no loss of progress, so the player's log stays free of
        // warnings.
        Assert.Empty(w.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_temporary_file_or_link_left_at_the_temporary_name_is_replaced_never_written_through()
    {
        using var w = new GameWorld();
        w.WriteSave(Typical);
        var victim = Path.Combine(w.DataDir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A plain write to the temporary name would follow this link and overwrite victim.txt; the
        // name has to be removed or replaced first.
        File.CreateSymbolicLink(w.SaveFile + ".tmp", victim);
        w.Launch();
        w.GM.DaysManager!.UpdateDayNumber();
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(5, OnDisk(w).NumberOfInitialCustomers);
        // File.Exists follows links and the victim still exists, so false here means the link
        // itself is gone.
        Assert.False(File.Exists(w.SaveFile + ".tmp"));
    }

    [Fact]
    public void A_save_folder_that_is_a_file_is_reported_and_the_new_player_plays_on()
    {
        using var w = new GameWorld();
        // A file with the folder's name makes it impossible to create the save folder, and it must
        // survive untouched as it may belong to the player.
        File.WriteAllText(Path.Combine(w.DataDir, "SaveData"), "not a folder");
        w.Launch();
        Assert.Equal("Progress can't be saved: SaveData is a file, not a folder", Notice());
        Assert.Equal(1, w.GM.DaysManager!.GetCurrentDayNumber());
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(w.DataDir, "SaveData")));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_shows_one_notice_logs_each_failure_and_leaves_the_file_alone()
    {
        using var w = new GameWorld();
        w.WriteSave(Typical);
        File.Copy(w.SaveFile, BackupFile(w));
        w.Launch();
        // Drops the lines from the launch, so the counts below cover just the saves attempted in
        // the read-only folder.
        w.Log.Clear();
        // The block form matters: the folder becomes writable again at its end, where the test
        // goes on to show that saving recovers.
        using (ReadOnly(SaveDir(w)))
        {
            w.GM.CashManager!.SaveCashValue(10);
            w.GM.DaysManager!.UpdateDayNumber();
            var errors = w.Log.Lines(LogLevel.Error).ToList();
            // One error for each of the two saves, the cash and the day.
            Assert.Equal(2, errors.Count);
            Assert.All(errors, e => Assert.StartsWith("The save file could not be written: ", e));
            Assert.StartsWith("Progress can't be saved: ", Notice());
            // Puts other text on screen, so a repeated notice would replace it and be noticed.
            ScreenNotice.Instance!.Show("something else");
            w.GM.DaysManager.UpdateDayNumber();
            Assert.Equal("something else", Notice()); // once a run on screen
            Assert.Equal(3, w.Log.Lines(LogLevel.Error).Count());
            Assert.Equal(Typical, File.ReadAllText(w.SaveFile));
            // Two updates from day 4 give day 6 in memory, although the file still says 4.
            Assert.Equal(6, w.GM.DaysManager.GetCurrentDayNumber()); // play goes on
        }
        w.GM.DaysManager.UpdateDayNumber();
        // The first save that succeeds carries all the progress made meanwhile: day 7, not day 5.
        Assert.Equal(7, OnDisk(w).NumberOfInitialCustomers);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_first_start_in_a_read_only_data_folder_plays_as_a_new_player_and_says_it_cannot_save()
    {
        using var w = new GameWorld();
        // Here the whole data folder is locked before the launch, so the save folder cannot even
        // be created.
        using (ReadOnly(w.DataDir))
        {
            w.Launch();
            Assert.Equal(1, w.GM.DaysManager!.GetCurrentDayNumber()); // the new player, not day 0
            // The new player's defaults must be in force in memory although they never reached the
            // disk.
            Assert.True(w.GM.CashManager!.SaveManager.SaveObject.CanPlayMusic);
            Assert.StartsWith("Progress can't be saved: ", Notice());
            Assert.False(Directory.Exists(SaveDir(w)));
            Assert.False(Directory.Exists(Path.Combine(w.DataDir, "SaveData.new")));
        }
    }

    [SkippableFact]
    public void A_full_disk_is_told_as_such_and_the_old_file_stays_whole()
    {
        using var w = new GameWorld();
        var saveDir = SaveDir(w);
        Directory.CreateDirectory(saveDir);
        // Mounts a 64 KiB memory disk over the save folder. It has to come before WriteSave,
        // because a mount hides whatever the folder held.
        Skip.IfNot(TryRun("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", saveDir), "a small disk cannot be mounted here (needs root with CAP_SYS_ADMIN)");
        try
        {
            w.WriteSave(Typical);
            w.Launch();
            w.Log.Clear();
            // Fill the little disk to the last byte.
            using (var filler = new FileStream(Path.Combine(saveDir, "filler"), FileMode.CreateNew))
            {
                // Writes blocks until the disk refuses one; the IOException is the loop's way out.
                // Flush(true) pushes each block through to the disk, so the refusal comes inside
                // the try.
                var block = new byte[4096];
                try { while (true) { filler.Write(block); filler.Flush(true); } }
                catch (IOException) { }
            }
            w.GM.DaysManager!.UpdateDayNumber();
            Assert.Equal("Progress can't be saved: the disk is full", Notice());
            Assert.Single(w.Log.Lines(LogLevel.Error), l => l.StartsWith("The save file could not be written: the disk is full"));
            // The failed save must leave the old file intact and, as the next check shows, no
            // partial temporary file.
            Assert.Equal(Typical, File.ReadAllText(w.SaveFile));
            Assert.False(File.Exists(w.SaveFile + ".tmp"));
        }
        finally { Run("umount", saveDir); }
    }

    /// <summary>
    /// A folder nobody may change. Tests may run as root, whom permission bits do not stop, so the
    /// folder is then also marked immutable, which stops root too; where that is not allowed (a
    /// container without the capability) the test is skipped and says why.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    internal static IDisposable ReadOnly(string dir)
    {
        // Leaves read and enter rights without any write right, so the save can still be read
        // while files can be neither added nor removed.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // Remembers whether chattr succeeded, so that the undo takes back just what was done.
        bool immutable = false;
        // Tries a real write instead of asking who the user is; when the permission bits already
        // suffice, chattr is not needed.
        if (CanWrite(dir))
            immutable = TryRun("chattr", "+i", dir);
        // Still writable after both attempts. The permissions are restored first, because the skip
        // leaves by an exception and no Undo would reach the caller.
        if (CanWrite(dir))
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Skip.If(true, $"{dir} cannot be made read-only here: permission bits do not stop root and chattr +i is not allowed");
        }
        return new Undo(() =>
        {
            // The flag has to come off first, since an immutable folder refuses a change of its
            // permission bits.
            if (immutable) Run("chattr", "-i", dir);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    static bool CanWrite(string dir)
    {
        // Creates and deletes a file, which needs the same right on the folder as the game's saves
        // do. An I/O or access error means no; other exceptions pass through to the test.
        var probe = Path.Combine(dir, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    sealed class Undo(Action a) : IDisposable
    {
        public void Dispose() => a();
    }
}
