/*
 * Plants a damaged entry (pipe, huge file, link to a device or directory) where the game expects
 * preferences, mail, advert or analytics files, then checks that the caller gets defaults, a
 * refusal or a single warning in good time. Each test builds a GameWorld first, because that
 * creates the data directory and captures the log in which warnings are counted.
 * SaveDamageTests.Damage then plants the entry before the reading code runs under a time limit.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>
/// Every file the game reads besides the save (preferences, mail and ad settings, the analytics
/// file it appends to) meets a pipe, a device or a huge file with one warning, never a hang.
/// </summary>
public class GuardedFilesTests
{
    public static TheoryData<string> Damages => new() { "fifo", "huge", "link to a device", "directory" };

    /// <summary>
    /// Runs the action on a pool thread, because a blocked read could not be interrupted here. Wait
    /// returns false on a timeout, which fails the test but leaves that thread blocked. An
    /// exception from the action comes out wrapped in an AggregateException.
    /// </summary>
    static void Within(Action action, int seconds = 20) =>
        Assert.True(Task.Run(action).Wait(TimeSpan.FromSeconds(seconds)), "the read hung");

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_preferences_give_the_defaults_with_one_warning(string kind)
    {
        using var w = new GameWorld();
        SaveDamageTests.Damage(Path.Combine(w.DataDir, "prefs.json"), kind);
        SaveDamageTests.LaunchWithin(w);
        Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("Preferences could not be read"));
        Assert.Equal(1, w.GM.DaysManager!.GetCurrentDayNumber());
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_mail_settings_or_password_file_refuse_the_letter_without_a_hang(string kind)
    {
        using var w = new GameWorld();
        var env = new Dictionary<string, string> { ["VERDANTO_MAIL_HOST"] = "localhost", ["VERDANTO_MAIL_PORT"] = "25", ["VERDANTO_MAIL_SENDER"] = "kitchen@example.org" };
        SaveDamageTests.Damage(Path.Combine(w.DataDir, MailSettings.FileName), kind);
        Within(() =>
        {
            var e = Assert.Throws<MailNotSentException>(() => MailSettings.Load(w.DataDir, k => env.GetValueOrDefault(k)));
            Assert.StartsWith($"mail settings file {Path.Combine(w.DataDir, MailSettings.FileName)} could not be read (it ", e.Message);
        });

        // Clears the first damage so that the second load gets as far as the password file. The
        // plain Directory.Delete needs an empty directory, and File.Delete on a link removes the
        // link, not its target.
        var settings = Path.Combine(w.DataDir, MailSettings.FileName);
        if (Directory.Exists(settings)) Directory.Delete(settings);
        else File.Delete(settings);
        SaveDamageTests.Damage(Path.Combine(w.DataDir, "secret"), kind);
        env["VERDANTO_MAIL_PASSWORD_FILE"] = "secret";
        Within(() =>
        {
            var e = Assert.Throws<MailNotSentException>(() => MailSettings.Load(w.DataDir, k => env.GetValueOrDefault(k)));
            Assert.Contains("mail password file", e.Message);
        });
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ad_settings_file_gives_empty_settings_and_one_warning(string kind)
    {
        using var w = new GameWorld();
        var path = Path.Combine(w.DataDir, "ads.json");
        SaveDamageTests.Damage(path, kind);
        AdUnitSettings? read = null;
        Within(() => read = AdUnitSettings.ReadFile(path));
        Assert.Equal(new AdUnitSettings(), read);
        Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("Ad settings file could not be read: " + path));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a device")]
    [InlineData("directory")]
    public void An_analytics_file_that_is_not_a_plain_file_costs_one_warning(string kind)
    {
        using var w = new GameWorld();
        SaveDamageTests.Damage(JsonLinesAnalytics.EventsFile, kind);
        var analytics = new JsonLinesAnalytics();
        Within(() =>
        {
            // Two events are sent but one warning is expected, so the second failure must stay
            // silent.
            analytics.ProgressionEvent(ProgressionStatus.Start, "Game Launched");
            analytics.ProgressionEvent(ProgressionStatus.Complete, "Level 1");
        });
        Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("Analytics events could not be written"));
    }
}
