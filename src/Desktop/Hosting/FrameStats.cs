namespace Verdanto.Desktop.Hosting;

/// <summary>Frame times and allocations of a run, kept in preallocated arrays so recording costs nothing.</summary>
public sealed class FrameStats
{
    readonly double[] ms;
    readonly long[] bytes;
    int count;

    /// <summary>The most frames a report holds (over four hours at 60 frames a second, 16 MB of figures).</summary>
    public const int MaxFrames = 1_000_000;

    public FrameStats(int capacity)
    {
        capacity = Math.Min(capacity, MaxFrames);
        ms = new double[Math.Max(1, capacity)];
        bytes = new long[Math.Max(1, capacity)];
    }

    public int Count => count;

    /// <summary>How many frames this report keeps.</summary>
    public int Capacity => ms.Length;

    /// <summary>Time from process start to the first drawn frame, once known.</summary>
    public double? FirstFrameMs { get; set; }

    public void Record(double frameMs, long allocatedBytes)
    {
        if (count == ms.Length) return;
        ms[count] = frameMs;
        bytes[count] = allocatedBytes;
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

    public double BytesPerSteadyFrame
    {
        get
        {
            int start = SteadyStart;
            int n = count - start;
            if (n <= 0) return 0;
            long sum = 0;
            for (int i = start; i < count; i++) sum += bytes[i];
            return sum / (double)n;
        }
    }

    public string Format()
    {
        var first = FirstFrameMs is { } f ? $"{f:0} ms" : "n/a";
        return $"first frame: {first} from process start\n" +
               $"frame time: median {Median:0.00} ms, p99 {P99:0.00} ms over {count - SteadyStart} steady frames (of {count})\n" +
               $"allocated: {BytesPerSteadyFrame:0} bytes per steady frame";
    }
}
