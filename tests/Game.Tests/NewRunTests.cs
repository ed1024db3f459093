/*
 * Checks that static state does not leak from one game world into the next: the manager instances,
 * two counters and a waiting notice. Each test ends one world by disposing it, creates another in
 * the same process, and looks at what is left.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>A new engine is a new run of the game: nothing of the last one's managers or counts shows through.</summary>
public class NewRunTests
{
    [Fact]
    public void The_managers_and_the_counts_kept_across_days_start_afresh_with_a_new_engine()
    {
        using (var first = new GameWorld().Launch())
        {
            VerdantoGameManager.ThanksCount = 2;
            SpiceBottle.WrongDressingCount = 3;
            Assert.NotNull(VerdantoGameManager.Instance);
            Assert.NotNull(AdsManager.ins);
        }
        // The new world is looked at before Launch, because launching sets the instances again and
        // would hide a leftover.
        using var second = new GameWorld();
        Assert.Null(VerdantoGameManager.Instance);
        Assert.Null(AdsManager.ins);
        Assert.Null(ScreenNotice.Instance);
        Assert.Equal(0, VerdantoGameManager.ThanksCount);
        Assert.Equal(0, SpiceBottle.WrongDressingCount);
        second.Launch();
        Assert.Empty(second.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_line_posted_before_the_scene_wakes_shows_in_that_run_only()
    {
        const string line = "Progress can't be saved: the disk is full";
        using (var same = new GameWorld())
        {
            ScreenNotice.Post(line);
            same.Launch();
            Assert.Equal(line, ScreenNotice.Instance!.Showing);
        }
        // This world is disposed without a launch, so its line is still waiting when it ends and
        // must be dropped with it.
        using (new GameWorld())
            ScreenNotice.Post(line);
        using var next = new GameWorld().Launch();
        Assert.Null(ScreenNotice.Instance!.Showing);
    }
}
