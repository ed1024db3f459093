/*
 * Checks the progression events the game appends as JSON lines under the world's data folder. Each
 * test launches a GameWorld, drives it through its flow or through AnalyticsManager.instance, and
 * reads the file back with Events, which parses and checks each line on the way. The manager sits
 * in a static slot, so the tests use it only after Launch has filled it. The last test blocks the
 * folder before launch and judges by the log instead of the file.
 */
using System.Text.Json;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>Progression events: one start event per load of the kitchen, and the complete and fail events the scene sends.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Gives an empty list when nothing has been written yet. A line that is not one whole JSON
    /// object, or whose time does not parse, fails the calling test here.
    /// </summary>
    static List<(string status, string name)> Events(GameWorld w)
    {
        var path = Path.Combine(w.DataDir, JsonLinesAnalytics.Folder, JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            return (root.GetProperty("status").GetString()!, root.GetProperty("name").GetString()!);
        }).ToList();
    }

    [Fact]
    public void Each_load_of_the_kitchen_sends_one_Game_Launched_start_event_and_the_new_manager_takes_the_slot()
    {
        using var w = new GameWorld().Launch();
        var first = AnalyticsManager.instance;
        Assert.NotNull(first);
        Assert.Equal(new[] { ("start", "Game Launched") }, Events(w));

        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Step();
        w.Flow.ReloadScene();
        w.Step(2);
        Assert.Equal(new[] { ("start", "Game Launched"), ("start", "Game Launched") }, Events(w));
        // Two start events alone could come from one manager running twice, so the slot must also
        // hold a different object, and a live one.
        Assert.NotSame(first, AnalyticsManager.instance);
        Assert.False(AnalyticsManager.instance!.IsDestroyed);
        Assert.Empty(w.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Complete_and_fail_events_carry_the_name_given_and_each_stays_one_line()
    {
        using var w = new GameWorld().Launch();
        // Quotes and backslashes need escaping, a raw newline would split one record over two
        // lines and break the parse in Events, and the empty name must still produce an event.
        var names = new[] { "Day 1 done", "quote \" and \\ slash", "two\nlines", "salade niçoise 🥗", "" };
        foreach (var n in names)
        {
            AnalyticsManager.instance!.ReportEventComplete(n);
            AnalyticsManager.instance.ReportEventFail(n);
        }
        var expected = new List<(string, string)> { ("start", "Game Launched") };
        foreach (var n in names) { expected.Add(("complete", n)); expected.Add(("fail", n)); }
        Assert.Equal(expected, Events(w));
    }

    [Fact]
    public void A_second_manager_warns_and_the_first_stays_registered()
    {
        using var w = new GameWorld().Launch();
        var first = AnalyticsManager.instance;
        var second = new GameObject("SecondAnalytics").AddComponent<AnalyticsManager>();
        w.Step();
        Assert.Same(first, AnalyticsManager.instance);
        Assert.False(second.IsDestroyed);
        Assert.Single(w.Log.Lines(LogLevel.Warning));
        // Both first runs sent their start event.
        Assert.Equal(2, Events(w).Count(e => e == ("start", "Game Launched")));
    }

    [Fact]
    public void Events_that_cannot_be_written_cost_one_warning_and_the_day_goes_on()
    {
        using var w = new GameWorld();
        // A plain file under the folder's name makes the folder impossible to create. It has to be
        // there before Launch, because the start event is the first write.
        File.WriteAllText(Path.Combine(w.DataDir, JsonLinesAnalytics.Folder), "a file where the folder should be");
        Analytics.Service = new JsonLinesAnalytics();
        w.Launch();
        AnalyticsManager.instance!.ReportEventComplete("Day 1 done");
        w.Step();
        // Two events are reported here, the start and the complete one, yet just one warning may
        // appear.
        Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("Analytics events could not be written"));
        Assert.Empty(w.Log.Lines(LogLevel.Error));
        w.Flow.StartPickupState();
        w.Step();
        Assert.True(w.Flow.PickupScene.activeSelf);
    }
}
