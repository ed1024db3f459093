using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// The headless game killed outright at random moments, the first half-second of a fresh folder
/// among them: after each kill the folder holds a whole record or none, and the next start opens
/// the last day it saved or the one before, never day 0 and never a new player.
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    const int Seed = 20261223;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(25);

    sealed class Run : IDisposable
    {
        readonly Process process;
        readonly List<string> lines = new();
        readonly CancellationTokenSource stop = new();
        readonly Task watcher;
        readonly string saveFile;

        /// <summary>The highest day the save file was seen to hold while this run went on.</summary>
        public int LastSeenDay { get; private set; }

        public Run(string dataDir, int seed)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Verdanto.Desktop.dll");
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new ProcessStartInfo(host, $"\"{dll}\" --headless --autoplay --seed {seed} --data-dir \"{dataDir}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            saveFile = Path.Combine(dataDir, "SaveData", "MyData.txt");
            LastSeenDay = DayIn(saveFile) ?? 0;
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            watcher = Task.Run(Watch);
        }

        async Task Watch()
        {
            while (!stop.IsCancellationRequested)
            {
                if (DayIn(saveFile) is int day && day > LastSeenDay) LastSeenDay = day;
                try { await Task.Delay(3, stop.Token); } catch (OperationCanceledException) { return; }
            }
        }

        public string[] Lines { get { lock (lines) return lines.ToArray(); } }

        /// <summary>The day the run opened first, once it has said so.</summary>
        public int? OpenedDay =>
            Lines.Where(l => l.StartsWith("[info] DayNumber : ", StringComparison.Ordinal))
                .Select(l => (int?)int.Parse(l["[info] DayNumber : ".Length..])).FirstOrDefault();

        public bool WaitForOpenedDay(TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (OpenedDay is null && clock.Elapsed < limit && !process.HasExited) Thread.Sleep(5);
            return OpenedDay is not null;
        }

        public void Kill()
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* it ended by itself */ }
            process.WaitForExit(10_000);
            process.WaitForExit(); // the last lines of output
            stop.Cancel();
            watcher.Wait(1000);
            if (DayIn(saveFile) is int day && day > LastSeenDay) LastSeenDay = day;
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    /// <summary>The day a whole save file holds; null when there is none or it cannot be read.</summary>
    static int? DayIn(string saveFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(saveFile));
            return doc.RootElement.GetProperty("NumberOfInitialCustomers").GetInt32();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    [Fact]
    public void Killed_at_random_moments_the_game_always_opens_the_last_saved_day_or_the_one_before()
    {
        var random = new Random(Seed);
        var dir = Path.Combine(Path.GetTempPath(), "verdanto-kill-" + Guid.NewGuid().ToString("N")[..8]);
        var clock = Stopwatch.StartNew();
        int kills = 0, freshKills = 0, firstHalfSecond = 0, opened = 0, atLastDay = 0, atDayBefore = 0, damaged = 0, maxDay = 0;
        try
        {
            int lastSeen = 0;
            bool fresh = true;
            while (clock.Elapsed < Budget || kills < 20)
            {
                if (fresh && Directory.Exists(dir)) Directory.Delete(dir, true);
                // A fresh folder dies in its first half-second; otherwise anywhere in a day or two.
                int killAfterMs = fresh ? random.Next(0, 500) : random.Next(0, 1500);
                using var run = new Run(dir, random.Next());
                var started = Stopwatch.StartNew();
                if (!fresh)
                    Assert.True(run.WaitForOpenedDay(TimeSpan.FromSeconds(15)), "the game did not open a day: " + string.Join(" | ", run.Lines));
                int wait = killAfterMs - (int)started.ElapsedMilliseconds;
                if (wait > 0) Thread.Sleep(wait);
                run.Kill();
                kills++;
                if (fresh) freshKills++;
                if (killAfterMs < 500) firstHalfSecond++;

                // What the run opened tells how the kill before it was survived.
                if (run.OpenedDay is int day)
                {
                    opened++;
                    Assert.True(day >= 1, $"kill {kills}: the game opened day {day}");
                    if (lastSeen > 0)
                    {
                        Assert.True(day >= lastSeen - 1, $"kill {kills}: the game opened day {day} after day {lastSeen} had been saved");
                        if (day >= lastSeen) atLastDay++;
                        else atDayBefore++;
                    }
                }
                var lines = run.Lines;
                if (lines.Any(l => l.Contains("could not be read") || l.Contains("starts afresh") || l.Contains("restored"))) damaged++;
                Assert.DoesNotContain(lines, l => l.Contains("starts afresh"));
                Assert.DoesNotContain(lines, l => l.StartsWith("stderr: ") && l.Contains("error"));

                // The folder holds a whole record or does not exist: never an empty folder that would read as day 0.
                var saveDir = Path.Combine(dir, "SaveData");
                if (Directory.Exists(saveDir))
                    Assert.True(DayIn(Path.Combine(saveDir, "MyData.txt")) is >= 1, $"kill {kills}: the save folder holds no whole record ({string.Join(", ", Directory.GetFiles(saveDir).Select(Path.GetFileName))})");
                lastSeen = Math.Max(lastSeen, run.LastSeenDay);
                maxDay = Math.Max(maxDay, lastSeen);
                fresh = kills % 5 == 0;
                if (fresh) lastSeen = 0;
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        output.WriteLine($"kills {kills} (fresh folder {freshKills}, in the first half-second {firstHalfSecond}); starts that opened a day {opened}: " +
            $"the last saved day {atLastDay}, the day before {atDayBefore}; runs that met damage {damaged}; highest day {maxDay}; {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(atLastDay + atDayBefore > 0, "no start after a kill was checked");
    }
}
