using System.Diagnostics;
using System.Globalization;

namespace Verdanto.Bench;

/// <summary>
/// <see cref="PeerDay"/> with each path in a process and a window of its own, in turns (ours, then
/// plain raylib, and again): what either does to the window (a swap makes the driver ask the X server
/// for the window's size again before the next frame) then stays with it, as for a player. Per stage,
/// the median of each path's run medians and their ratio are printed, then each turn's ratio.
/// Needs a display: <c>Verdanto.Bench peer-day-apart [frames] [turns]</c>.
/// </summary>
public static class PeerDayApart
{
    public static int Run(string[] args)
    {
        string frames = args.Length > 1 && int.TryParse(args[1], out var n) ? Math.Max(600, n).ToString(CultureInfo.InvariantCulture) : "4500";
        int turns = args.Length > 2 && int.TryParse(args[2], out var t) ? Math.Clamp(t, 1, 20) : 3;
        var ours = new Dictionary<string, List<double>>();
        var theirs = new Dictionary<string, List<double>>();
        var order = new List<string>();
        Console.WriteLine($"stage: ours | plain raylib | ours faster by (medians of {turns} runs each, apart, the bot's day, {frames} frames)");
        for (int turn = 0; turn < turns; turn++)
        {
            foreach (var (side, into) in new[] { ("ours", ours), ("theirs", theirs) })
            {
                var medians = RunSide(frames, side);
                if (medians is null) return 3;
                foreach (var (stage, ms) in medians)
                {
                    if (!into.TryGetValue(stage, out var list)) into[stage] = list = new();
                    list.Add(ms);
                    if (!order.Contains(stage)) order.Add(stage);
                }
                Console.WriteLine($"  run {turn + 1} {side}: " + string.Join(", ", medians.Select(m => $"{m.Stage} {m.Ms:0.00}")));
            }
        }
        foreach (var stage in order)
        {
            if (!ours.TryGetValue(stage, out var a) || !theirs.TryGetValue(stage, out var b)) continue;
            double x = PeerDraw.Median(a), y = PeerDraw.Median(b);
            // Each turn's own ratio too (ours and theirs run back to back): how far the machine's noise moves it.
            var turnRatios = string.Join(", ", Enumerable.Range(0, Math.Min(a.Count, b.Count)).Select(k => $"{b[k] / a[k]:0.00}"));
            Console.WriteLine($"{stage}: {x:0.00} ms | {y:0.00} ms | {y / x:0.00}x (turn by turn: {turnRatios})");
        }
        return 0;
    }

    /// <summary>One day with only <paramref name="side"/> drawing, in a child process; its stage medians, or null (said why) if it failed.</summary>
    static List<(string Stage, double Ms)>? RunSide(string frames, string side)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, new[] { "peer-day", frames, side })
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start);
        if (child is null)
        {
            Console.Error.WriteLine("error: could not start the day's process");
            return null;
        }
        var medians = new List<(string, double)>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "median" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                medians.Add((parts[1], ms));
        }
        child.WaitForExit();
        if (child.ExitCode == 0 && medians.Count > 0) return medians;
        Console.Error.WriteLine($"error: the day drawn by {side} failed (exit {child.ExitCode})");
        return null;
    }
}
