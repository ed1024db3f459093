/*
 * Pins down the order in which one engine step runs its phases, and how many fixed steps a frame
 * gets. The probes append their callbacks to one shared event list, as do the sequence, tween,
 * button and draw hooks, so the order of the list is the order of the phases. An ordering test has
 * to clear that list after its set-up steps, or their events would be counted too.
 */
using System.Collections;
using System.Numerics;

namespace Verdanto.Engine.Tests;

public class FrameOrderTests : EngineTest
{
    /// <summary>
    /// The first yield resumes after the next frame's Update calls, the second after that frame has
    /// been drawn.
    /// </summary>
    static IEnumerator NextFrameThenEndOfFrame()
    {
        yield return null;
        Probe.Events.Add("sequence.NextFrame");
        yield return Wait.EndOfFrame;
        Probe.Events.Add("sequence.EndOfFrame");
    }

    [Fact]
    public void One_step_runs_its_phases_in_the_documented_order()
    {
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();

        // A: a trigger box straight ahead of the camera, pressed at the screen centre.
        var a = NewProbe("A");
        a.transform.position = new Vector3(0, 0, 5);
        a.gameObject.AddComponent<BoxCollider>().isTrigger = true;

        // K: a kinematic body that will be moved into A.
        var k = new GameObject("K") { tag = "Knife" };
        k.transform.position = new Vector3(20, 0, 5.2f);
        k.AddComponent<BoxCollider>();
        var body = k.AddComponent<Rigidbody>();
        body.isKinematic = true;

        // A button over the screen centre.
        var canvas = UiKit.Canvas();
        var image = UiKit.Box(canvas.transform, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        image.gameObject.AddComponent<Button>().onClick.AddListener(() => Probe.Events.Add("button.Click"));

        var doomed = NewProbe("D");
        bool doomedAliveWhileDrawing = false;
        engine.Draw = () => { Probe.Events.Add("host.Draw"); doomedAliveWhileDrawing = doomed != null; };

        // Uses up the Start calls of A and D, so that B's is the only one in the measured step.
        engine.Step(0.02f); // everything starts

        a.StartSequence(NextFrameThenEndOfFrame());
        Tweens.Value(a, 0, 1, 10f, _ => Probe.Events.Add("tween.Step"));
        NewProbe("B"); // wakes now, due to start in the next step
        Assert.Equal(new[] { "B.Awake", "B.OnEnable" }, Events.TakeLast(2));
        Events.Clear();
        // The move is only requested here. It takes place within the fixed step, which is why
        // OnTriggerEnter follows the FixedUpdate calls.
        body.MovePosition(new Vector3(0, 0, 5.2f));
        // Both events are queued at once, but a step takes one press or release, so the release
        // waits for the following step.
        Input.Feed.Press(new Vector2(540, 960));
        Input.Feed.Release();
        // Destruction is put off to the end of the frame: D still updates and is still alive at
        // drawing, then gets OnDisable and OnDestroy last.
        EngineObject.Destroy(doomed.gameObject);

        engine.Step(0.02f);


        var expected = new[]
        {
            "A.FixedUpdate", "D.FixedUpdate",
            "A.OnTriggerEnter",
            "A.OnMouseDown",
            "B.Start",
            "A.Update", "D.Update", "B.Update",
            "sequence.NextFrame",
            "tween.Step",
            "A.LateUpdate", "D.LateUpdate", "B.LateUpdate",
            "host.Draw",
            "sequence.EndOfFrame",
            "D.OnDisable", "D.OnDestroy",
        };
        Assert.Equal(expected, Events);
        Assert.Equal(new[] { "Knife" }, a.triggerEnters);
        Assert.True(doomedAliveWhileDrawing);
        Assert.True(IsNull(doomed));

        // The release of that tap comes in the next step, and the click with the interface's events.
        Events.Clear();
        engine.Step(0.02f);
        // Filtered to three events, as B, the tween and drawing also write to the list in this
        // step.
        Assert.Equal(new[] { "A.FixedUpdate", "button.Click", "A.Update" }, Events.Where(e => e is "A.FixedUpdate" or "button.Click" or "A.Update"));
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]   // 0.05 = two steps, 0.01 carried over
    [InlineData(0.01f, 0)]
    [InlineData(1f, GameEngine.MaxFixedStepsPerFrame)]
    public void Fixed_steps_follow_scaled_time(float dt, int expectedSteps)
    {
        var p = NewProbe("P");
        // A step of zero seconds runs Start without adding time towards a fixed step.
        engine.Step(0); // Start
        int before = p.fixedUpdates;
        engine.Step(dt);
        Assert.Equal(expectedSteps, p.fixedUpdates - before);
    }

    [Fact]
    public void Fixed_steps_carry_the_remainder_and_stop_at_time_scale_zero()
    {
        var p = NewProbe("P");
        engine.Step(0);
        // With fixed steps of 0.02, the time held goes 0.015 (none), 0.030 (one, 0.010 left),
        // 0.025 (one, 0.005 left), 0.020 (one).
        Frames(4, 0.015f); // 0.06 s: three steps over four frames
        Assert.Equal(3, p.fixedUpdates);

        Time.timeScale = 0;
        Frames(10, 0.1f);
        Assert.Equal(3, p.fixedUpdates);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
    }
}
