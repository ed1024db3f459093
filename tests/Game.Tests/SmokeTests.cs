/*
 * Launches the game without a save, runs thirty frames, and fails on any logged error or a wrong
 * day label.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void The_game_scene_opens_without_errors()
    {
        using var w = new GameWorld().Launch();
        w.Step(30);
        var errors = w.Log.Lines(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Equal("Day 1", w.GM.DaysManager!.DaysText!.text);
    }
}
