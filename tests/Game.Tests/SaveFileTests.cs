/*
 * Pins down the save file from outside: the exact JSON text, how loosely it may be written and
 * still be read, and what happens on disk when a save is repeated, fails or meets an unreadable
 * file. Tests that touch the disk create a GameWorld first, and the static SaveManager then reads
 * and writes that world's SaveFile. Launch starts the game on whatever the save directory holds,
 * so a test prepares its files before calling it. Tests of the text alone go through ToJson and
 * FromJson and need no world.
 */
using System.Text;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The save file: exact bytes, tolerant reading, first start, and files that cannot be read.</summary>
public class SaveFileTests
{
    /// <summary>
    /// Serves three times: as the exact bytes a save must produce, as the normal form that loosely
    /// written input must come back to, and as the old content a failed write must leave alone.
    /// Member order and the missing spaces are therefore part of the value.
    /// </summary>
    const string Typical = "{\"PlayerCurrency\":350,\"CollectedDonationValue\":120,\"NumberOfInitialCustomers\":4,\"Decorations\":[true,false,false],\"CanPlayMusic\":true,\"CanPlaySFX\":false}";

    [Fact]
    public void A_record_is_written_as_one_compact_line_of_utf8_without_bom()
    {
        using var w = new GameWorld();
        SaveManager.save(new SaveObject { PlayerCurrency = 350, CollectedDonationValue = 120, NumberOfInitialCustomers = 4, Decorations = new() { true, false, false }, CanPlayMusic = true });
        var bytes = File.ReadAllBytes(w.SaveFile);
        // Compares bytes because reading the file as text would swallow a byte order mark and hide
        // it.
        Assert.Equal(Encoding.UTF8.GetBytes(Typical), bytes);
        // A first save leaves one file in the directory: no temporary file stays behind, and no
        // backup appears while there is nothing older to keep.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(w.SaveFile)!));
    }

    [Theory]
    [InlineData(-75, "{\"PlayerCurrency\":-75,\"CollectedDonationValue\":0,\"NumberOfInitialCustomers\":0,\"Decorations\":[],\"CanPlayMusic\":false,\"CanPlaySFX\":false}")]
    [InlineData(0, "{\"PlayerCurrency\":0,\"CollectedDonationValue\":0,\"NumberOfInitialCustomers\":0,\"Decorations\":[],\"CanPlayMusic\":false,\"CanPlaySFX\":false}")]
    public void A_record_without_decorations_writes_an_empty_list_and_negative_cash_a_minus(int cash, string expected)
    {
        // The record sets the cash alone, so the other members show how their defaults are
        // written, the unset Decorations as [].
        Assert.Equal(expected, SaveManager.ToJson(new SaveObject { PlayerCurrency = cash }));
        Assert.Equal(cash, SaveManager.FromJson(expected).PlayerCurrency);
    }

    [Theory]
    [InlineData("{ \"PlayerCurrency\" : 350 ,\n \"CollectedDonationValue\":120, \"NumberOfInitialCustomers\":4, \"Decorations\":[ true, false, false ], \"CanPlayMusic\":true, \"CanPlaySFX\":false }")]
    [InlineData("{\"CanPlaySFX\":false,\"Decorations\":[true,false,false],\"CanPlayMusic\":true,\"NumberOfInitialCustomers\":4,\"CollectedDonationValue\":120,\"PlayerCurrency\":350}")]
    [InlineData("{\"Version\":9,\"PlayerCurrency\":350,\"CollectedDonationValue\":120,\"Extra\":{\"a\":[1,2]},\"NumberOfInitialCustomers\":4,\"Decorations\":[true,false,false],\"CanPlayMusic\":true,\"CanPlaySFX\":false}")]
    public void Reading_accepts_white_space_any_order_and_extra_members(string json)
    {
        // Writing the record back and comparing with Typical checks all six members at once. The
        // third case also proves that an unknown member holding a nested object and array is
        // skipped whole.
        var r = SaveManager.FromJson(json);
        Assert.Equal(Typical, SaveManager.ToJson(r));
    }

    [Theory]
    [InlineData(Typical)]
    [InlineData("{ \"PlayerCurrency\" : -2147483648 ,\r\n\t\"NumberOfInitialCustomers\":2147483647 }")]
    [InlineData("{\"Decorations\":null,\"CanPlaySFX\":true}")]
    [InlineData("{\"Decorations\":[],\"PlayerCurrency\":0}")]
    [InlineData("{\"PlayerCurrency\":5,\"PlayerCurrency\":7}")]
    [InlineData("{\"Other\":{\"PlayerCurrency\":9},\"CollectedDonationValue\":100}")]
    [InlineData("{}")]
    public void Reading_member_by_member_loads_every_valid_file_as_before(string json)
    {
        // FromJson is the yardstick and no expected value is spelled out. With PlayerCurrency
        // given as 5 and then 7, SaveRecordReader must settle on the same one as FromJson, and the
        // 9 nested in Other must be treated alike by both. The cases also cover both ends of the
        // int range and a null list.
        Assert.Equal(SaveManager.ToJson(SaveManager.FromJson(json)), SaveManager.ToJson(SaveRecordReader.TryRead(json, out _)!.Record));
    }

    [Fact]
    public void Saving_what_the_file_already_holds_writes_nothing_but_still_keeps_the_backup()
    {
        using var w = new GameWorld();
        var backup = Path.Combine(Path.GetDirectoryName(w.SaveFile)!, SaveManager.BackupFileName);
        // Two different records are needed, so that the file (350) and the older content (10)
        // differ before the repeated save.
        SaveManager.save(new SaveObject { PlayerCurrency = 10 });
        SaveManager.save(new SaveObject { PlayerCurrency = 350 });
        // A date long past shows up a rewrite at once, since a write would move the time to now,
        // however coarse the file system's clock is.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(w.SaveFile, stamp);
        SaveManager.save(new SaveObject { PlayerCurrency = 350 });
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(w.SaveFile));
        // The backup follows the file as a write of the same record would have left it.
        Assert.Equal(File.ReadAllText(w.SaveFile), File.ReadAllText(backup));
        // One unit of difference is enough to write again, and the backup then holds the 350 that
        // was replaced.
        SaveManager.save(new SaveObject { PlayerCurrency = 351 });
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(w.SaveFile));
        Assert.Equal(351, SaveManager.Load().PlayerCurrency);
        Assert.Contains("350", File.ReadAllText(backup));
    }

    [Fact]
    public void Missing_members_keep_the_values_of_a_new_record()
    {
        var r = SaveManager.FromJson("{\"NumberOfInitialCustomers\":3}");
        Assert.Equal(3, r.NumberOfInitialCustomers);
        Assert.Equal(0, r.PlayerCurrency);
        // An absent list stays null in memory, although ToJson writes an unset list as []. Code
        // that uses a freshly read record has to allow for the null.
        Assert.Null(r.Decorations);
        Assert.False(r.CanPlayMusic);
    }

    [Fact]
    public void A_first_start_writes_exactly_the_scene_starting_record()
    {
        // Nothing exists in the world's save directory here, which counts as a first start: day 1,
        // five decorations not bought, music and sounds on.
        using var w = new GameWorld().Launch();
        Assert.Equal(
            "{\"PlayerCurrency\":0,\"CollectedDonationValue\":0,\"NumberOfInitialCustomers\":1,\"Decorations\":[false,false,false,false,false],\"CanPlayMusic\":true,\"CanPlaySFX\":true}",
            File.ReadAllText(w.SaveFile));
        Assert.Equal(1, w.GM.DaysManager!.GetCurrentDayNumber());
    }

    [Fact]
    public void A_save_directory_without_a_file_reads_as_an_empty_record_day_zero()
    {
        using var w = new GameWorld();
        // This directory is the one difference from a first start. With it present and no file
        // inside, the game takes an empty record, so NumberOfInitialCustomers is 0 and the day
        // reads 0 instead of 1.
        Directory.CreateDirectory(Path.Combine(w.DataDir, "SaveData"));
        w.Launch();
        Assert.True(w.Log.Contains("File doen't exit !", LogLevel.Information));
        Assert.Equal(0, w.GM.DaysManager!.GetCurrentDayNumber());
        Assert.Equal("Day 0", w.GM.DaysManager.DaysText!.text);
        // The sound settings' first run writes that empty record back.
        Assert.Equal("{\"PlayerCurrency\":0,\"CollectedDonationValue\":0,\"NumberOfInitialCustomers\":0,\"Decorations\":[],\"CanPlayMusic\":false,\"CanPlaySFX\":false}", File.ReadAllText(w.SaveFile));
    }

    /// <summary>
    /// The cases are an empty file, a text cut off halfway, and two valid JSON texts that are not
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"PlayerCurrency\":35")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_file_is_kept_aside_with_a_warning_and_the_game_starts_afresh(string broken)
    {
        using var w = new GameWorld();
        w.WriteSave(broken);
        w.Launch();
        Assert.Contains(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("The save file could not be read"));
        // A broken save is something the game recovers from, so it must be logged as a warning and
        // not as an error.
        Assert.Empty(w.Log.Lines(LogLevel.Error));
        var kept = Directory.GetFiles(Path.Combine(w.DataDir, "SaveData"), "MyData.unreadable-*.txt");
        Assert.Single(kept);
        Assert.Equal(broken, File.ReadAllText(kept[0]));
        // The day goes on as a new player's, and the file now holds that record.
        Assert.Equal(1, w.GM.DaysManager!.GetCurrentDayNumber());
        Assert.Equal(1, SaveManager.FromJson(File.ReadAllText(w.SaveFile)).NumberOfInitialCustomers);
    }

    [Fact]
    public void Two_writes_from_different_managers_both_survive()
    {
        using var w = new GameWorld().Launch();
        // The second manager must save on top of the first one's change. If it wrote from a record
        // of its own read at launch, the 40 would fall back to 0; the shared SaveManager checked
        // at the end is what prevents that.
        w.GM.CashManager!.SaveCashValue(40);
        w.GM.DaysManager!.UpdateDayNumber();
        var r = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        Assert.Equal(40, r.PlayerCurrency);
        Assert.Equal(2, r.NumberOfInitialCustomers);
        Assert.Same(w.GM.CashManager.SaveManager, w.GM.DaysManager.SaveManager);
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_old_file_whole()
    {
        using var w = new GameWorld();
        w.WriteSave(Typical);
        var dir = Path.GetDirectoryName(w.SaveFile)!;
        // A directory where the temporary file would go makes the write fail.
        Directory.CreateDirectory(Path.Combine(dir, "MyData.txt.tmp"));
        // The call must return normally, as an exception would fail the test here. Cash of 1
        // differs from the 350 on file, so there is something to write.
        SaveManager.save(new SaveObject { PlayerCurrency = 1 });
        Assert.Contains(w.Log.Lines(LogLevel.Error), l => l.StartsWith("The save file could not be written"));
        Assert.Equal(Typical, File.ReadAllText(w.SaveFile));
    }
}
