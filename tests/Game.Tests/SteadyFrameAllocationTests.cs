using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>
/// Steady frames of the real stages make no garbage: frames in which nothing is built, spawned or
/// started for the first time, with a finger doing what a player does there. The log is not
/// captured here, as in the game, so its lines cost nothing either; the class runs alone, since a
/// test beside it capturing its own log would make every line a string.
/// </summary>
[Collection("Alone")]
public class SteadyFrameAllocationTests
{
    /// <summary>A finger's part over the frames of a stage: pressed on some, lifted on others.</summary>
    public enum Finger { Idle, Chopping, Squeezing }

    public static TheoryData<DayStage, Finger> Stages => new()
    {
        { DayStage.Order, Finger.Idle },
        { DayStage.Pickup, Finger.Idle },
        { DayStage.Cutting, Finger.Chopping },
        { DayStage.Lemon, Finger.Squeezing },
        { DayStage.Dressing, Finger.Idle },
        { DayStage.Evaluation, Finger.Idle },
        { DayStage.Donation, Finger.Idle },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_makes_nothing_new_in_its_steady_frames(DayStage stage, Finger finger)
    {
        using var w = new GameWorld().Launch();
        Reach(w, stage);
        w.Log.Dispose();
        Play(w, finger, 120); // first uses: lists grow, words lay out, effects gather their parts

        long garbage = 0;
        int steady = 0;
        for (int frame = 0; frame < 360; frame++)
        {
            Finger_(finger, frame);
            long made = GameObject.MadeCount, started = GameObject.StartedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GameObject.MadeCount != made || GameObject.StartedCount != started) continue;
            steady++;
            garbage += bytes;
        }
        Assert.Equal(stage, DayStages.Current());
        Assert.True(steady > 200, $"only {steady} steady frames");
        Assert.Equal(0, garbage);
    }

    static void Reach(GameWorld w, DayStage stage)
    {
        var flow = w.Flow;
        if (stage == DayStage.Order) return;
        flow.StartPickupState();
        if (stage == DayStage.Pickup) return;
        w.DeliverOrder();
        flow.StartCuttingState();
        if (stage == DayStage.Cutting) return;
        flow.StartLemonState();
        if (stage == DayStage.Lemon) { w.Step(); return; }
        flow.StartDressingState();
        if (stage == DayStage.Dressing) { w.Run(2); return; }
        flow.StartEvaluationState();
        w.Run(10);
        if (stage == DayStage.Evaluation) return;
        flow.StartDonationState();
        w.Run(3);
    }

    static void Play(GameWorld w, Finger finger, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Finger_(finger, i);
            w.Step();
        }
    }

    /// <summary>Down for 20 frames, up for 10, over the middle of the table or the juice machine.</summary>
    static void Finger_(Finger finger, int frame)
    {
        if (finger == Finger.Idle) return;
        var spot = finger == Finger.Chopping ? new Vector2(540, 860) : new Vector2(540, 900);
        int phase = frame % 30;
        if (phase == 0) Input.Feed.Press(spot);
        else if (phase == 20) Input.Feed.Release();
    }
}

[CollectionDefinition("Alone", DisableParallelization = true)]
public class AloneCollection { }

/// <summary>The bot at the controls: once its first day has shown it everything, a day it plays (an ad watched on the third) makes nothing new in its steady frames.</summary>
[Collection("Alone")]
public class BotDayAllocationTests
{
    [Fact]
    public void A_day_the_bot_plays_after_the_first_allocates_nothing_in_the_steady_frames_of_its_stages()
    {
        using var w = new GameWorld();
        VerdantoGame.Configure(new GameOptions { Seed = 1, Autoplay = true, Days = 3 }, w.Services);
        VerdantoGame.Start(w.Engine);
        w.Log.Dispose();
        var bot = GameObject.Find("Autoplay")!.GetComponent<Autoplay.DayBot>()!;
        var held = new[] { DayStage.Order, DayStage.Pickup, DayStage.Cutting, DayStage.Lemon, DayStage.Dressing, DayStage.Evaluation, DayStage.Donation };
        var garbage = new long[Enum.GetValues<DayStage>().Length];
        var steady = new int[garbage.Length];
        int swaps = w.Engine.View.SceneSwaps;
        for (int frame = 0; !w.QuitAsked && frame < 60 * 300; frame++)
        {
            long made = GameObject.MadeCount, started = GameObject.StartedCount;
            var before = DayStages.Current();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var stage = DayStages.Current();
            bool quiet = GameObject.MadeCount == made && GameObject.StartedCount == started && stage == before && w.Engine.View.SceneSwaps == swaps;
            swaps = w.Engine.View.SceneSwaps;
            if (bot.DaysPlayed < 1 || !quiet) continue;
            steady[(int)stage]++;
            garbage[(int)stage] += bytes;
        }
        Assert.True(w.QuitAsked, "the bot never finished its days");
        foreach (var stage in held)
        {
            Assert.True(steady[(int)stage] > 100, $"{stage}: only {steady[(int)stage]} steady frames");
            Assert.True(garbage[(int)stage] == 0, $"{stage}: {garbage[(int)stage]} bytes over {steady[(int)stage]} steady frames");
        }
    }
}
