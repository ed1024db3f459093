/*
 * Checks the figures kept on frame times and allocations, and how single frames are classed. Most
 * tests feed FrameStats hand-picked frames through Record, then read its properties, its Format
 * report or one StageLine. The rest run a GameEngine step between FrameCensus.Begin and End and
 * look at the event flags that come back. Those flags link the two halves: they decide which
 * frames count as steady and what the worst frame is blamed on.
 */
using Verdanto.Desktop.Hosting;
using Verdanto.Engine;

namespace Verdanto.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Leaves_out_the_warm_up_and_ranks_the_rest()
    {
        var s = new FrameStats(200);
        for (int i = 0; i < 30; i++) s.Record(500, 1_000_000); // loading frames
        // Ranks fall on recorded values: of 1 to 100 ms the median is 50, not 50.5. The single
        // 1000 bytes spread over 100 frames gives 10, which the loading frames' million would
        // swamp.
        for (int i = 1; i <= 100; i++) s.Record(i, i == 50 ? 1000 : 0);
        Assert.Equal(30, s.SteadyStart);
        Assert.Equal(50, s.Median);
        Assert.Equal(99, s.P99);
        Assert.Equal(10, s.BytesPerSteadyFrame);
    }

    [Fact]
    public void Frames_that_load_or_swap_are_left_out_of_the_bytes_per_steady_frame()
    {
        var s = new FrameStats(8);
        s.Record(1, 0);
        s.Record(1, 100);
        s.Record(1, 50_000, new FrameSample(0, FrameEvents.SceneSwap, 0, 0, 0));
        s.Record(1, 300, new FrameSample(0, FrameEvents.Collection, 0, 0, 0));
        // One frame of four is warm-up. The swap's 50,000 bytes are dropped but the collection's
        // 300 stay, so (100 + 300) / 2 = 200.
        Assert.Equal(1, s.SteadyStart);
        Assert.Equal(200, s.BytesPerSteadyFrame);
    }

    [Fact]
    public void Short_runs_keep_most_frames_and_an_empty_run_reports_zero()
    {
        var s = new FrameStats(8);
        foreach (var ms in new double[] { 100, 4, 2, 6, 8, 3, 5, 7 }) s.Record(ms, 0);
        // Two of eight frames go, 100 and 4. Six remain, and the median is the lower of the middle
        // pair, 5 rather than 5.5.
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

public class StageLineTests
{
    /// <summary>
    /// Vertices and fill scale with draws, so 10 draws must print as 1000 vertices and 1.00 Mpx.
    /// </summary>
    static FrameSample In(int stage, FrameEvents e = FrameEvents.None, int draws = 10) => new(stage, e, draws, draws * 100, draws * 1e5);

    [Fact]
    public void Each_stage_gets_its_own_ranks_worst_frame_cause_and_steady_allocations()
    {
        var s = new FrameStats(64) { StageNames = new[] { "order", "pickup", "shop" }, LiveTextures = 42 };
        s.Record(900, 5000, In(0, FrameEvents.StageEntered)); // the run's first frame is left out
        for (int i = 1; i <= 10; i++) s.Record(i, i == 5 ? 60 : 0, In(0));
        s.Record(30, 64_000, In(1, FrameEvents.StageEntered | FrameEvents.TextureMade, draws: 40));
        for (int i = 0; i < 9; i++) s.Record(2, i == 0 ? 90 : 0, In(1, draws: 20));
        s.Record(12, 500, In(0, FrameEvents.SceneSwap | FrameEvents.StageEntered));

        // Eleven frames remain, 1 to 10 and 12 ms, so the sixth is the median. Bytes are 60 / 10 =
        // 6, because the swap's 500 are left out; the swap also outranks the stage entry as the
        // cause.
        Assert.Equal("stage order: frames 11, median 6.00 ms, p99 12.00 ms, worst 12.0 ms (scene swap), 6 B/steady frame, " +
                     "10 draws, 1000 vertices, 1.00 Mpx fill", s.StageLine(0));
        // The entering frame counts for times but not for bytes: 90 / 9 = 10. Its 40 draws must
        // not sway the draw figure, which a plain mean would put at 22.
        Assert.Equal("stage pickup: frames 10, median 2.00 ms, p99 30.00 ms, worst 30.0 ms (first pickup frame), 10 B/steady frame, " +
                     "20 draws, 2000 vertices, 2.00 Mpx fill", s.StageLine(1));
        Assert.Null(s.StageLine(2)); // never shown: no line
        var report = s.Format().Split('\n');
        Assert.StartsWith("stage order:", report[3]);
        Assert.StartsWith("stage pickup:", report[4]);
        Assert.Equal("textures: 42 live", report[^1]);
    }

    /// <summary>
    /// The paired flags pin the order of blame: collection before new texture, new texture before
    /// spawn, spawn before first use.
    /// </summary>
    [Theory]
    [InlineData(FrameEvents.Spawn, "spawn")]
    [InlineData(FrameEvents.TextureMade | FrameEvents.Spawn, "new texture")]
    [InlineData(FrameEvents.FirstUse, "first use")]
    [InlineData(FrameEvents.FirstUse | FrameEvents.Spawn, "spawn")]
    [InlineData(FrameEvents.None, "steady frame")]
    [InlineData(FrameEvents.Collection, "garbage collection")]
    [InlineData(FrameEvents.Collection | FrameEvents.TextureMade, "garbage collection")]
    public void The_worst_frame_is_named_by_what_happened_in_it(FrameEvents e, string cause)
    {
        var s = new FrameStats(4) { StageNames = new[] { "cutting" } };
        s.Record(1, 0, In(0));
        s.Record(20, 0, In(0, e));
        s.Record(3, 0, In(0));
        Assert.Contains($"worst 20.0 ms ({cause})", s.StageLine(0));
    }

    [Fact]
    public void A_drawn_worst_frame_tells_where_its_time_went()
    {
        var s = new FrameStats(4) { StageNames = new[] { "cutting" } };
        s.Record(1, 0, In(0));
        s.Record(20, 0, In(0) with { DrawMs = 18.5f, PresentMs = 16f });
        // DrawMs includes PresentMs, so update is 20 - 18.5 = 1.5 and draw is 18.5 - 16 = 2.5.
        Assert.Contains("worst 20.0 ms (steady frame: update 1.5, draw 2.5, present 16.0 ms)", s.StageLine(0));
        s.Record(30, 0, In(0, FrameEvents.Collection) with { DrawMs = 10, PresentMs = 2, CollectorMs = 21.5f });
        // The collector's 21.5 ms overlaps the other parts and is not subtracted: 20 + 8 + 2
        // already makes 30.
        Assert.Contains("worst 30.0 ms (garbage collection: update 20.0, draw 8.0, present 2.0 ms, the collector held it 21.5 ms)", s.StageLine(0));
    }

    sealed class Starter : Component { }

    [Fact]
    public void A_frame_where_components_start_is_not_steady()
    {
        var engine = new GameEngine();
        engine.MakeCurrent();
        var census = new FrameCensus(engine.View);
        // Made before Begin, so the flag must come from the component starting inside the step,
        // not from its creation.
        new GameObject("Made before").AddComponent<Starter>();
        census.Begin();
        engine.Step(1 / 60f); // its Start runs in this frame
        Assert.True(census.End().Events.HasFlag(FrameEvents.FirstUse));
        census.Begin();
        engine.Step(1 / 60f);
        Assert.False(census.End().Events.HasFlag(FrameEvents.FirstUse));
    }

    [Fact]
    public void A_frame_where_the_renderer_does_start_work_is_not_steady()
    {
        var engine = new GameEngine();
        engine.MakeCurrent();
        var census = new FrameCensus(engine.View);
        new GameObject("Kitchen");
        engine.Step(1 / 60f);
        census.Begin();
        Verdanto.Desktop.Rendering.DrawTally.BeginFrame();
        Verdanto.Desktop.Rendering.DrawTally.NoteStartWork(); // a lighting program built and used once
        engine.Step(1 / 60f);
        Assert.True(census.End().Events.HasFlag(FrameEvents.FirstUse));
        census.Begin();
        // DrawTally is static and outlives a census, so the start work noted earlier must not leak
        // into this frame.
        Verdanto.Desktop.Rendering.DrawTally.BeginFrame();
        engine.Step(1 / 60f);
        Assert.Equal(FrameEvents.None, census.End().Events);
    }

    [Fact]
    public void A_frame_with_a_collection_is_marked_and_still_counts_its_bytes_as_steady()
    {
        var engine = new GameEngine();
        engine.MakeCurrent();
        var census = new FrameCensus(engine.View);
        new GameObject("Anything");
        census.Begin();
        engine.Step(1 / 60f);
        // Forced between Begin and End so that the census has a collection to see.
        GC.Collect(0);
        var sample = census.End();
        Assert.True(sample.Events.HasFlag(FrameEvents.Collection));
        var s = new FrameStats(2) { StageNames = new[] { "lemon" } };
        s.Record(1, 0, In(0));
        s.Record(1, 64, In(0, FrameEvents.Collection));
        // The first frame is left out; counting it would give 32.
        Assert.Contains("64 B/steady frame", s.StageLine(0));
    }
}
