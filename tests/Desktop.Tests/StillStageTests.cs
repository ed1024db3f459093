/*
 * Checks when a stage of meshes may be shown from a stored picture and when it has to be drawn or
 * painted again. A small stage model feeds its meshes to a StillStage frame by frame, always in
 * the order Begin, Note for each shown mesh, Plan, then StandingOf. Each test lets the stage
 * settle, disturbs one thing, and compares the plans and standings that follow. The StillStage
 * keeps its counts from frame to frame, so the number of frames run before a change is part of
 * each test.
 */
using System.Numerics;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

public class StillStageTests
{
    /// <summary>
    /// The first Settle frames of a resting stage are drawn whole and the picture is painted in the
    /// one after, so tests run Settle + 5 frames to be well into showing it.
    /// </summary>
    const int Settle = StillStage.SettleFrames;

    /// <summary>A small stage: a few meshes each with a shape, a place and a colour, seen frame after frame.</summary>
    public sealed class Stage
    {
        public readonly StillStage Still = new();
        public readonly List<Mesh> Meshes = new();
        public StageLook Look = new(Matrix4x4.Identity, Matrix4x4.Identity, -Vector3.UnitY, Vector3.One, Vector3.One, false, 0, Vector3.One, 0xFFFFFFFF, 540, 960);

        public sealed class Mesh
        {
            /// <summary>
            /// A bare object equals only itself, so putting in a new one counts as other geometry
            /// even though it holds nothing.
            /// </summary>
            public object Geometry = new();
            public Matrix4x4 Model = Matrix4x4.Identity;
            public uint Color = 0xFF00FF00;
            public bool Shown = true;
        }

        public Stage(int meshes)
        {
            for (int i = 0; i < meshes; i++) Meshes.Add(new Mesh { Model = Matrix4x4.CreateTranslation(i, 0, 0) });
        }

        /// <summary>One frame: every shown mesh noted; the plan and how each mesh stands after it.</summary>
        public (StagePlan plan, Standing[] standing) Frame()
        {
            // Begin has to come first and Plan after the last Note, since the plan weighs the look
            // and the meshes noted for this frame.
            Still.Begin(Look);
            var shown = Meshes.Where(m => m.Shown).ToList();
            foreach (var m in shown) Still.Note(m, m.Geometry, m.Model, m.Color);
            var plan = Still.Plan();
            // StandingOf goes by the order of the notes, not by place in Meshes: with mesh 1 of
            // three hidden, index 1 is mesh 2. ToArray reads the standings now, before another
            // frame replaces them.
            return (plan, shown.Select((_, i) => Still.StandingOf(i)).ToArray());
        }

        /// <summary>
        /// ToList makes the frames run here, once; left lazy, they would run only when the result
        /// was read, and again at each reading.
        /// </summary>
        public List<StagePlan> Frames(int n) => Enumerable.Range(0, n).Select(_ => Frame().plan).ToList();
    }

    [Fact]
    public void A_stage_at_rest_is_painted_once_and_then_shown()
    {
        var stage = new Stage(3);
        var plans = stage.Frames(Settle);
        Assert.All(plans, p => Assert.Equal(StagePlan.DrawAll, p));

        var (plan, standing) = stage.Frame();
        Assert.Equal(StagePlan.Repaint, plan);
        Assert.All(standing, s => Assert.Equal(Standing.Pictured, s));
        Assert.All(stage.Frames(100), p => Assert.Equal(StagePlan.Show, p));
        Assert.Equal(3, stage.Still.PicturedCount);
    }

    /// <summary>
    /// The text only names the case in the test's output; the action is applied to the middle one
    /// of three settled meshes.
    /// </summary>
    public static TheoryData<string, Action<Stage.Mesh>> Changes => new()
    {
        { "moves", m => m.Model = Matrix4x4.CreateTranslation(0, 0.001f, 0) * m.Model },
        { "changes colour", m => m.Color = 0xFF0000FF },
        { "is drawn at another detail", m => m.Geometry = new object() },
        { "goes out of view", m => m.Shown = false },
    };

    [Theory, MemberData(nameof(Changes))]
    public void A_pictured_mesh_that_changes_breaks_the_picture_on_that_frame(string _, Action<Stage.Mesh> change)
    {
        var stage = new Stage(3);
        stage.Frames(Settle + 5);
        change(stage.Meshes[1]);

        var (plan, standing) = stage.Frame();
        // The others still stand: they are painted afresh without it, the very frame it changed.
        Assert.Equal(StagePlan.Repaint, plan);
        Assert.Equal(Standing.Pictured, standing[0]);
        // A hidden mesh is not noted, so standing[1] would then belong to mesh 2, which is still
        // pictured.
        if (stage.Meshes[1].Shown) Assert.Equal(Standing.Moving, standing[1]);
        Assert.Equal(2, stage.Still.PicturedCount);
        Assert.Equal(StagePlan.Show, stage.Frame().plan);
    }

    [Fact]
    public void The_only_pictured_mesh_moving_leaves_no_picture_until_it_rests_again()
    {
        var stage = new Stage(1);
        stage.Frames(Settle + 5);
        stage.Meshes[0].Model = Matrix4x4.CreateTranslation(5, 0, 0);

        var (plan, standing) = stage.Frame();
        Assert.Equal(StagePlan.DrawAll, plan);
        Assert.Equal(Standing.Moving, standing[0]);
        Assert.False(stage.Still.HasPicture);
        var plans = stage.Frames(Settle);
        // The frame of the move counts as the first at the new place: it and the next Settle - 1
        // are drawn whole, and the last of these Settle frames repaints.
        Assert.Equal(StagePlan.Repaint, plans[^1]);
        Assert.All(plans.Take(Settle - 1), p => Assert.Equal(StagePlan.DrawAll, p));
    }

    public static TheoryData<string, Func<StageLook, StageLook>> LookChanges => new()
    {
        { "the camera turns", l => l with { View = Matrix4x4.CreateRotationY(0.01f) } },
        { "the light dims", l => l with { Light = new Vector3(0.5f) } },
        { "fog rolls in", l => l with { Fog = true, FogDensity = 0.02f } },
        { "the sky changes", l => l with { Sky = 0xFF102030 } },
        { "the window is resized", l => l with { Width = 600, Height = 1066 } },
    };

    [Theory, MemberData(nameof(LookChanges))]
    public void A_new_look_draws_everything_until_it_has_rested(string _, Func<StageLook, StageLook> change)
    {
        var stage = new Stage(4);
        stage.Frames(Settle + 5);
        stage.Look = change(stage.Look);

        var (plan, standing) = stage.Frame();
        Assert.Equal(StagePlan.DrawAll, plan);
        Assert.All(standing, s => Assert.Equal(Standing.Moving, s));
        // The meshes themselves never moved: the picture comes back as soon as the look has rested.
        var plans = stage.Frames(Settle);
        Assert.All(plans.Take(Settle - 1), p => Assert.Equal(StagePlan.DrawAll, p));
        Assert.Equal(StagePlan.Repaint, plans[^1]);
    }

    [Fact]
    public void A_camera_that_keeps_moving_never_gets_a_picture()
    {
        var stage = new Stage(4);
        for (int i = 0; i < 200; i++)
        {
            // Only the first pass leaves the look as it was, so it never rests for the Settle
            // frames a picture needs.
            stage.Look = stage.Look with { View = Matrix4x4.CreateTranslation(i * 0.01f, 0, 0) };
            Assert.Equal(StagePlan.DrawAll, stage.Frame().plan);
        }
    }

    [Fact]
    public void Newly_settled_meshes_join_the_picture_at_most_every_so_often()
    {
        var stage = new Stage(2);
        stage.Meshes[1].Shown = false;
        stage.Frames(Settle + 1);                 // mesh 0 pictured
        stage.Meshes[1].Shown = true;             // mesh 1 walks in and stands still
        // Long enough for mesh 1 to settle and for the wait between joins to run out, yet only one
        // repaint may fall within it.
        var plans = stage.Frames(StillStage.JoinEvery + Settle);
        int repaints = plans.Count(p => p == StagePlan.Repaint);
        Assert.Equal(1, repaints);
        int joined = plans.IndexOf(StagePlan.Repaint);
        // The index counts the frames before the repaint, so Settle is the earliest a mesh first
        // seen at index 0 can join.
        Assert.True(joined >= Settle, $"joined after {joined} frames, before it had settled");
        Assert.Equal(2, stage.Still.PicturedCount);
        Assert.Equal(StagePlan.Show, plans[^1]);
    }

    [Fact]
    public void A_mesh_moving_among_still_ones_is_drawn_every_frame_and_never_pictured()
    {
        var stage = new Stage(3);
        for (int i = 0; i < 150; i++)
        {
            stage.Meshes[2].Model = Matrix4x4.CreateTranslation(2, i * 0.1f, 0);
            var (plan, standing) = stage.Frame();
            Assert.Equal(Standing.Moving, standing[2]);
            // The frame at i == Settle paints the two still meshes, so showing starts with the one
            // after it.
            if (i > Settle) Assert.Equal(StagePlan.Show, plan);
        }
        Assert.Equal(2, stage.Still.PicturedCount);
    }

    [Fact]
    public void A_dropped_picture_draws_everything_that_frame_and_is_painted_again_later()
    {
        var stage = new Stage(2);
        stage.Frames(Settle + 5);
        // The frame is spelled out because Drop has to fall between Plan and StandingOf, which
        // Frame() runs together.
        stage.Still.Begin(stage.Look);
        foreach (var m in stage.Meshes) stage.Still.Note(m, m.Geometry, m.Model, m.Color);
        Assert.Equal(StagePlan.Show, stage.Still.Plan());
        stage.Still.Drop();
        Assert.Equal(Standing.Moving, stage.Still.StandingOf(0));
        Assert.False(stage.Still.HasPicture);

        // Dropping loses the picture but not how long the meshes have rested, so the next frame
        // repaints without another Settle frames.
        Assert.Equal(StagePlan.Repaint, stage.Frame().plan);
    }

    [Fact]
    public void Meshes_long_gone_are_let_go()
    {
        var stage = new Stage(300);
        stage.Frames(Settle + 5);
        foreach (var m in stage.Meshes.Skip(1)) m.Shown = false;
        stage.Frames(300);
        Assert.Equal(1, stage.Still.Watching);
        // Forgetting the 299 hidden meshes must not disturb the picture of the one that stayed.
        Assert.Equal(StagePlan.Show, stage.Frame().plan);
    }
}
