using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Leaves_out_the_warm_up_and_ranks_the_rest()
    {
        var s = new FrameStats(200);
        for (int i = 0; i < 30; i++) s.Record(500, 1_000_000); // loading frames
        for (int i = 1; i <= 100; i++) s.Record(i, i == 50 ? 1000 : 0);
        Assert.Equal(30, s.SteadyStart);
        Assert.Equal(50, s.Median);
        Assert.Equal(99, s.P99);
        Assert.Equal(10, s.BytesPerSteadyFrame);
    }

    [Fact]
    public void Short_runs_keep_most_frames_and_an_empty_run_reports_zero()
    {
        var s = new FrameStats(8);
        foreach (var ms in new double[] { 100, 4, 2, 6, 8, 3, 5, 7 }) s.Record(ms, 0);
        Assert.Equal(2, s.SteadyStart);
        Assert.Equal(5, s.Median); // the steady frames sorted: 2 3 5 6 7 8
        Assert.Equal(0, new FrameStats(4).P99);
    }

    [Fact]
    public void The_report_names_all_three_figures()
    {
        var s = new FrameStats(4) { FirstFrameMs = 321 };
        s.Record(4, 0);
        var text = s.Format();
        Assert.Contains("first frame: 321 ms", text);
        Assert.Contains("median", text);
        Assert.Contains("p99", text);
        Assert.Contains("bytes per steady frame", text);
    }
}
