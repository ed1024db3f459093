namespace Verdanto.Desktop.Hosting;

/// <summary>Frame times and allocations of a run, kept in preallocated arrays so recording costs nothing.</summary>
public sealed class FrameStats
{
    readonly double[] ms;
    readonly long[] bytes;
    readonly FrameSample[] samples;
    int count;

    /// <summary>The most frames a report holds (over four hours at 60 frames a second, 16 MB of figures).</summary>
    public const int MaxFrames = 1_000_000;

    public FrameStats(int capacity)
    {
        capacity = Math.Min(capacity, MaxFrames);
        ms = new double[Math.Max(1, capacity)];
        bytes = new long[Math.Max(1, capacity)];
        samples = new FrameSample[Math.Max(1, capacity)];
    }

    public int Count => count;

    /// <summary>How many frames this report keeps.</summary>
    public int Capacity => ms.Length;

    /// <summary>Time from process start to the first drawn frame, once known.</summary>
    public double? FirstFrameMs { get; set; }

    /// <summary>Live textures at the end of the run, once known.</summary>
    public int? LiveTextures { get; set; }

    /// <summary>Names of the stages a sample's <see cref="FrameSample.Stage"/> indexes; none: no stage lines.</summary>
    public IReadOnlyList<string> StageNames { get; init; } = Array.Empty<string>();

    public void Record(double frameMs, long allocatedBytes) => Record(frameMs, allocatedBytes, new FrameSample(-1, FrameEvents.None, 0, 0, 0));

    public void Record(double frameMs, long allocatedBytes, in FrameSample sample)
    {
        if (count == ms.Length) return;
        ms[count] = frameMs;
        bytes[count] = allocatedBytes;
        samples[count] = sample;
        count++;
    }

    /// <summary>Frames after the warm-up (first frames load fonts, textures and scenes).</summary>
    public int SteadyStart => Math.Min(30, count / 4);

    public double Percentile(double p)
    {
        int start = SteadyStart;
        int n = count - start;
        if (n <= 0) return 0;
        var sorted = new double[n];
        Array.Copy(ms, start, sorted, 0, n);
        Array.Sort(sorted);
        // Nearest rank: the smallest value with at least p of the frames at or below it.
        int rank = (int)Math.Ceiling(p / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }

    public double Median => Percentile(50);
    public double P99 => Percentile(99);

    /// <summary>
    /// Bytes allocated per frame after the warm-up, over the frames in which nothing was loaded,
    /// spawned, swapped or used for the first time: a day's scene swaps and first visits make what
    /// they need, and are told apart in the stage lines' worst frames instead.
    /// </summary>
    public double BytesPerSteadyFrame
    {
        get
        {
            long sum = 0;
            int n = 0;
            for (int i = SteadyStart; i < count; i++)
            {
                if (!Steady(samples[i].Events)) continue;
                sum += bytes[i];
                n++;
            }
            return n > 0 ? sum / (double)n : 0;
        }
    }

    /// <summary>A collection is the runtime's doing, not the frame's: such a frame still counts as steady.</summary>
    static bool Steady(FrameEvents e) => (e & ~FrameEvents.Collection) == FrameEvents.None;

    public string Format()
    {
        var first = FirstFrameMs is { } f ? $"{f:0} ms" : "n/a";
        var text = new System.Text.StringBuilder();
        text.Append($"first frame: {first} from process start\n" +
               $"frame time: median {Median:0.00} ms, p99 {P99:0.00} ms over {count - SteadyStart} steady frames (of {count})\n" +
               $"allocated: {BytesPerSteadyFrame:0} bytes per steady frame");
        for (int stage = 0; stage < StageNames.Count; stage++)
            if (StageLine(stage) is { } line) text.Append('\n').Append(line);
        if (LiveTextures is { } live) text.Append($"\ntextures: {live} live");
        return text.ToString();
    }

    /// <summary>
    /// One stage's figures over every frame it showed but the run's first: times ranked, the worst
    /// with what happened in it, allocations over its steady frames, and what a typical frame sent.
    /// </summary>
    public string? StageLine(int stage)
    {
        var times = new List<double>();
        var draws = new List<double>();
        var vertices = new List<double>();
        var fill = new List<double>();
        long steadyBytes = 0;
        int steady = 0, worst = -1;
        for (int i = 1; i < count; i++)
        {
            var s = samples[i];
            if (s.Stage != stage) continue;
            times.Add(ms[i]);
            draws.Add(s.Draws);
            vertices.Add(s.Vertices);
            fill.Add(s.FillPixels);
            if (worst < 0 || ms[i] > ms[worst]) worst = i;
            if (Steady(s.Events))
            {
                steady++;
                steadyBytes += bytes[i];
            }
        }
        if (times.Count == 0) return null;
        string name = StageNames[stage];
        string perSteady = steady > 0 ? $"{steadyBytes / (double)steady:0} B/steady frame" : "no steady frame";
        return $"stage {name}: frames {times.Count}, median {Rank(times, 50):0.00} ms, p99 {Rank(times, 99):0.00} ms, " +
               $"worst {ms[worst]:0.0} ms ({Cause(samples[worst].Events, name)}{Split(ms[worst], samples[worst])}), {perSteady}, " +
               $"{Rank(draws, 50):0} draws, {Rank(vertices, 50):0} vertices, {Rank(fill, 50) / 1e6:0.00} Mpx fill";
    }

    /// <summary>The event that most likely cost the frame its time.</summary>
    static string Cause(FrameEvents e, string stage) =>
        e.HasFlag(FrameEvents.SceneSwap) ? "scene swap" :
        e.HasFlag(FrameEvents.StageEntered) ? $"first {stage} frame" :
        e.HasFlag(FrameEvents.Collection) ? "garbage collection" :
        e.HasFlag(FrameEvents.TextureMade) ? "new texture" :
        e.HasFlag(FrameEvents.Spawn) ? "spawn" :
        e.HasFlag(FrameEvents.FirstUse) ? "first use" : "steady frame";

    /// <summary>Where a frame's time went, when it was drawn in a window.</summary>
    static string Split(double total, in FrameSample s)
    {
        string collector = s.CollectorMs >= 0.05f ? $", the collector held it {s.CollectorMs:0.0} ms" : "";
        return s.DrawMs <= 0 ? collector : $": update {Math.Max(0, total - s.DrawMs):0.0}, draw {s.DrawMs - s.PresentMs:0.0}, present {s.PresentMs:0.0} ms{collector}";
    }

    static double Rank(List<double> values, double p)
    {
        values.Sort();
        int rank = (int)Math.Ceiling(p / 100.0 * values.Count);
        return values[Math.Clamp(rank - 1, 0, values.Count - 1)];
    }
}
