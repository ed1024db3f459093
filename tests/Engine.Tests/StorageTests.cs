/*
 * Exercises preferences kept in a JSON file, the log and its captures, and lookup of objects by
 * name or tag. Most classes here derive from EngineTest, which builds a fresh engine and opens a
 * log capture before the test body runs. The preference tests then point the engine at a temporary
 * directory of their own and imitate a restart by building another engine over it. Console.Out and
 * Log.ToConsole are shared by the whole process, so tests that change them join the "Alone"
 * collection and put them back in a finally block.
 */
namespace Verdanto.Engine.Tests;

public class PlayerPrefsTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each its own directory and
    /// no stored value leaks into another. Only the path is made here, not the directory.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "verdanto-prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        // The base constructor has already run, so the path is set on the engine this test uses.
        Application.persistentDataPath = dir;
    }

    /// <summary>A new run of the game over the same data directory.</summary>
    void NewRun()
    {
        // The engine comes first and the path second, so that the path is set for the new engine.
        new GameEngine();
        Application.persistentDataPath = dir;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Directory.Delete throws when the path is missing, hence the check; true removes the
        // files inside as well.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_are_written_to_the_data_directory_and_read_back_by_a_new_run()
    {
        PlayerPrefs.SetInt("coins", 120);
        PlayerPrefs.SetFloat("music", 0.25f);
        PlayerPrefs.SetString("name", "Ann");
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        // No save call precedes these checks, so the setters themselves must have written the file
        // and left no temporary one beside it.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        NewRun(); // a new run forgets what it held in memory
        Assert.True(PlayerPrefs.HasKey("coins"));
        Assert.Equal(120, PlayerPrefs.GetInt("coins"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("music"));
        Assert.Equal("Ann", PlayerPrefs.GetString("name"));

        PlayerPrefs.DeleteKey("coins");
        // Restarting after the deletion shows that it reached the file and not just the values in
        // memory.
        NewRun();
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.Equal(7, PlayerPrefs.GetInt("coins", 7));
        PlayerPrefs.DeleteAll();
        NewRun();
        Assert.False(PlayerPrefs.HasKey("name"));
    }

    [Fact]
    public void The_file_keeps_the_form_earlier_runs_wrote()
    {
        PlayerPrefs.SetInt("coins", -120);
        PlayerPrefs.SetFloat("music", 0.1f);
        PlayerPrefs.SetString("name", "Ann \"<é>\"");
        var expected = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["coins"] = -120, ["music"] = 0.1f, ["name"] = "Ann \"<é>\"",
        });
        Assert.Equal(expected, File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Theory]
    [InlineData("coins", 5, 5)]       // missing: the default
    [InlineData("name", 5, 5)]        // a string read as a number: the default
    public void Missing_or_mistyped_keys_give_the_default(string key, int fallback, int expected)
    {
        // Only "name" is stored, so "coins" stands for the missing key in both the number and the
        // string lookup.
        PlayerPrefs.SetString("name", "Ann");
        Assert.Equal(expected, PlayerPrefs.GetInt(key, fallback));
        Assert.Equal("dflt", PlayerPrefs.GetString("coins", "dflt"));
    }

    [Fact]
    public void A_damaged_file_is_reported_and_the_defaults_are_used()
    {
        // WriteAllText does not create directories, and nothing has been stored yet. The damaged
        // file must be in place before the first PlayerPrefs call, which is when its content
        // matters.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ not json");
        Assert.Equal(3, PlayerPrefs.GetInt("coins", 3));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Preferences could not be read"));
        // Storing a value after the failed read must replace the damaged text, or the next run
        // could not read 9.
        PlayerPrefs.SetInt("coins", 9);
        NewRun();
        Assert.Equal(9, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_new_data_directory_is_a_new_store()
    {
        PlayerPrefs.SetInt("coins", 1);
        var other = dir + "-other";
        try
        {
            // The engine stays the same and only the path changes, so a value held in memory for
            // the old directory must not show through.
            Application.persistentDataPath = other;
            Assert.False(PlayerPrefs.HasKey("coins"));
        }
        finally
        {
            // This directory is a sibling of dir, not a child, so Dispose would leave it behind.
            if (Directory.Exists(other)) Directory.Delete(other, true);
        }
    }
}

/// <summary>Runs alone: one test turns standard output over to itself.</summary>
[Collection("Alone")]
public class LogTests : EngineTest
{
    [Fact]
    public void Captured_lines_keep_their_level_and_text_until_the_capture_ends()
    {
        // This capture is nested inside the one the base class opened.
        using (var capture = Log.Capture())
        {
            Log.Info("Interstitial loaded");
            Log.Warning("Rewarded ad failed to load: 3");
            Log.Error("Mail could not be sent");
            Assert.Equal(new[]
            {
                new LogEntry(LogLevel.Information, "Interstitial loaded"),
                new LogEntry(LogLevel.Warning, "Rewarded ad failed to load: 3"),
                new LogEntry(LogLevel.Error, "Mail could not be sent"),
            }, capture.Entries);
            Assert.True(capture.Contains("Interstitial loaded", LogLevel.Information));
            Assert.False(capture.Contains("Interstitial loaded", LogLevel.Error));
            Assert.Equal(new[] { "Rewarded ad failed to load: 3" }, capture.Lines(LogLevel.Warning));
            capture.Clear();
            Assert.Empty(capture.Entries);
        }
        // Ending the inner capture must leave the outer one listening.
        Log.Info("after");
        Assert.Contains(log.Entries, e => e.Text == "after");
    }

    [Fact]
    public void Lines_go_to_standard_output_with_their_level()
    {
        var old = Console.Out;
        var writer = new StringWriter();
        // The old writer is saved first and restored in finally, so a failure in between cannot
        // leave later tests writing here.
        Console.SetOut(writer);
        try
        {
            Log.ToConsole = true;
            Log.Warning("Banner failed");
            Log.Info("Day 2");
        }
        finally
        {
            Log.ToConsole = false;
            Console.SetOut(old);
        }
        Assert.Equal($"[warning] Banner failed{Environment.NewLine}[info] Day 2{Environment.NewLine}", writer.ToString());
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var bad = NewProbe("Bad");
        bad.onUpdate = () => throw new InvalidOperationException("broken bowl");
        var good = NewProbe("Good");
        Frames(2);
        Assert.Equal(2, good.updates);
        // Two frames give two errors: a component that throws is called again on the next frame.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("broken bowl")));
    }
}

/// <summary>
/// Classes naming this collection run one after another and not alongside other collections. The
/// string must match the one in their Collection attributes.
/// </summary>
[CollectionDefinition("Alone", DisableParallelization = true)]
public sealed class AloneCollection { }

/// <summary>Runs alone: it turns standard output over to itself and counts the lines.</summary>
[Collection("Alone")]
public class LogAllocationTests
{
    /// <summary>
    /// Swallows output without storing it, so the writer adds no allocation of its own to the
    /// measurement.
    /// </summary>
    sealed class Discard : TextWriter
    {
        public int Lines;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { }
        public override void Write(ReadOnlySpan<char> buffer) { }
        /// <summary>
        /// Only this overload counts, so the line total also shows that the log writes a line as
        /// one span.
        /// </summary>
        public override void WriteLine(ReadOnlySpan<char> buffer) => Lines++;
    }

    [Fact]
    public void A_line_written_every_frame_costs_no_allocation()
    {
        var old = Console.Out;
        var writer = new Discard();
        Console.SetOut(writer);
        try
        {
            Log.ToConsole = true;
            var text = "Counting !!!";
            // A first call outside the measured stretch takes any one-time set-up cost.
            Log.Info(text);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Log.Info(text);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // One warm-up line plus 1000 measured ones; without this count, a log that wrote
            // nothing would pass too.
            Assert.Equal(1001, writer.Lines);
        }
        finally
        {
            Log.ToConsole = false;
            Console.SetOut(old);
        }
    }
}

public class FindTests : EngineTest
{
    [Fact]
    public void Finding_by_name_or_tag_searches_the_live_scene_then_the_kept_objects_and_allocates_nothing()
    {
        var table = new GameObject("Table");
        var bowl = new GameObject("Bowl", table.transform) { tag = "Dish" };
        var kept = new GameObject("AdsManager");
        GameObject.DontDestroyOnLoad(kept);
        var hidden = new GameObject("Hidden", table.transform);
        hidden.SetActive(false);
        Frames(1);

        Assert.Same(bowl, GameObject.Find("Bowl"));
        Assert.Same(bowl, GameObject.FindWithTag("Dish"));
        Assert.Same(kept, GameObject.Find("AdsManager"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Nothing"));
        // Both lookups have already run above, so first-call costs fall outside the count. The
        // loop covers a miss and a hit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { _ = GameObject.Find("Nothing"); _ = GameObject.FindWithTag("Dish"); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class LogNumberTests : EngineTest
{
    /// <summary>
    /// Covers a plain, a negative and the largest long, 19 digits, so sign and length are both
    /// tried.
    /// </summary>
    [Theory]
    [InlineData(7L)]
    [InlineData(-120L)]
    [InlineData(long.MaxValue)]
    public void A_line_with_a_number_reads_as_the_text_and_the_number(long number)
    {
        Log.Info("DayNumber : ", number);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Information && e.Text == "DayNumber : " + number);
    }
}
