/*
 * Checks what stops and what continues while the host suspends the engine, for example during an
 * ad. Small components and sequences count their own calls; a test notes the counts, suspends,
 * steps frames and compares. Suspensions are held under a reason string, and the engine runs again
 * once the last reason is resumed. Game time and the game's own time scale are checked separately,
 * since a suspension must not alter the latter.
 */
using System.Collections;
using System.Numerics;

namespace Verdanto.Engine.Tests;

/// <summary>The host's suspension: game time stands still, what runs outside the game goes on.</summary>
public class SuspendTests : EngineTest
{
    sealed class Outsider : Component
    {
        public int updates, sequenceSteps;
        public float realSeconds;
        /// <summary>
        /// This override is what sets the component apart from an ordinary Probe: its updates and
        /// its sequences keep running during a suspension.
        /// </summary>
        protected internal override bool RunsWhileSuspended => true;
        protected internal override void Update() { updates++; realSeconds += Time.unscaledDeltaTime; }
        public IEnumerator Count() { while (true) { sequenceSteps++; yield return null; } }
    }

    /// <summary>
    /// The two methods are reached by name through Invoke and InvokeRealtime, so renaming one
    /// breaks the test without a compile error.
    /// </summary>
    sealed class Retrier : Component
    {
        public int gameCalls, realCalls;
        void OnGame() => gameCalls++;
        void OnReal() => realCalls++;
    }

    static IEnumerator EverySecond(List<float> at)
    {
        while (true) { yield return Wait.Seconds(1); at.Add(Time.time); }
    }

    [Fact]
    public void While_suspended_game_time_stands_still_and_only_what_runs_then_goes_on()
    {
        var game = NewProbe("Game");
        var outside = new GameObject("Outside").AddComponent<Outsider>();
        var ticks = new List<float>();
        var retrier = new GameObject("Retrier").AddComponent<Retrier>();
        // One frame runs before the baselines are read, so the counts below are compared as
        // differences and not with zero.
        Frames(1, 0.02f);
        game.StartSequence(EverySecond(ticks));
        outside.StartSequence(outside.Count());
        var tween = Tweens.Move(game.transform, new Vector3(10, 0, 0), 2);
        retrier.Invoke("OnGame", 0.5f);
        retrier.InvokeRealtime("OnReal", 0.5f);
        int updates = game.updates, fixedUpdates = game.fixedUpdates, outsideUpdates = outside.updates, steps = outside.sequenceSteps;
        float time = Time.time, real = outside.realSeconds;

        engine.Suspend("ad");
        Assert.True(engine.IsSuspended);
        // 60 frames of 1/60 s make one real second, longer than both 0.5 s delays: the realtime
        // call comes due, the game-time call does not.
        Frames(60, 1 / 60f);

        Assert.Equal(time, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        // The scale still reads 1, so game code cannot mistake a suspension for a pause of its
        // own.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal((updates, fixedUpdates), (game.updates, game.fixedUpdates));
        Assert.Empty(ticks);
        Assert.Equal(0f, game.transform.position.X);
        Assert.Equal(0, retrier.gameCalls);
        Assert.Equal(1, retrier.realCalls);
        Assert.Equal(outsideUpdates + 60, outside.updates);
        Assert.Equal(steps + 60, outside.sequenceSteps);
        Assert.Equal(1f, outside.realSeconds - real, 3);

        engine.Resume("ad");
        // 66 frames make 1.1 s of game time: enough for one tick of the one-second wait and for
        // the 0.5 s call, but short of the tween's 2 s, so it is still active.
        Frames(66, 1 / 60f);
        Assert.Equal(new[] { time + 1f }, ticks.Select(t => MathF.Round(t, 2)));
        Assert.True(game.transform.position.X > 0);
        Assert.Equal(1, retrier.gameCalls);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Overlapping_suspensions_end_with_the_last_and_leave_a_time_scale_the_game_set()
    {
        // Zero is set before suspending, so a Resume that simply put the scale back to 1 would be
        // caught.
        Time.timeScale = 0;
        engine.Suspend("ad");
        engine.Suspend("focus");
        engine.Resume("ad");
        Assert.True(engine.IsSuspended);
        Assert.True(engine.IsSuspendedBy("focus"));
        engine.Resume("focus");
        Assert.False(engine.IsSuspended);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_interface_still_takes_a_click_while_suspended()
    {
        var canvas = UiKit.Canvas();
        var box = UiKit.Box(canvas.transform, "Close", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        box.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        Frames(1);
        engine.Suspend("ad");
        // (540, 960) is the middle of a 1080 by 1920 screen, where the centred 200 by 200 box
        // lies. Press and release are both fed before the next frame, and must still count as one
        // click.
        Input.Feed.Press(new Vector2(540, 960));
        Input.Feed.Release();
        Frames(2);
        Assert.Equal(1, clicks);
    }
}
