/*
 * Measures how long one engine step takes, and what it allocates, in a scene loaded with work.
 * Setup builds ten trigger zones in a row, thirty moving bodies each with an endless tween and
 * sequence, and a canvas of twelve buttons under a pressed pointer, then steps the engine until
 * all of it is running. The benchmark then advances that same live scene one step per call, so its
 * state carries over from call to call.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Verdanto.Engine;

namespace Verdanto.Bench;

/// <summary>
/// One step of a kitchen busier than the game scene is yet: moving bodies through trigger zones,
/// endless tweens, waiting sequences and a held pointer over a canvas of buttons.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BusyFrameBenchmark
{
    GameEngine engine = null!;

    sealed class Mover : Component
    {
        public Rigidbody? body;
        public float phase;
        /// <summary>
        /// Phase sets both the depth and the offset in the swing: body 29 stays at z = 17.4 and
        /// sweeps x between -3 and 3, crossing the line of zones at x = 0.
        /// </summary>
        protected override void FixedUpdate() =>
            body!.MovePosition(new Vector3(MathF.Sin(Time.time + phase) * 3, 0, phase));
        protected override void Update() => transform.Rotate(Vector3.UnitY, 1f);
    }

    sealed class Zone : Component
    {
        public int inside;
        protected override void OnTriggerEnter(Collider other) { if (other.CompareTag("Veggie")) inside++; }
        protected override void OnTriggerExit(Collider other) { if (other.CompareTag("Veggie")) inside--; }
    }

    /// <summary>
    /// One wait object serves all thirty sequences, so their loops add no allocation of their own
    /// to the measured step.
    /// </summary>
    static readonly WaitSeconds tick = new(0.25f);

    static IEnumerator Ticker()
    {
        while (true)
        {
            yield return tick;
            yield return null;
            yield return Wait.EndOfFrame;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        BenchData.Use();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);
        for (int i = 0; i < 10; i++)
        {
            var zone = new GameObject("Zone" + i);
            zone.transform.position = new Vector3(0, 0, i * 2);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.AddComponent<Zone>();
        }
        for (int i = 0; i < 30; i++)
        {
            var v = new GameObject("Veggie" + i) { tag = "Veggie" };
            v.AddComponent<SphereCollider>().radius = 0.3f;
            var body = v.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var m = v.AddComponent<Mover>();
            m.body = body;
            m.phase = i * 0.6f;
            Tweens.Scale(v.transform, 1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            m.StartSequence(Ticker());
        }
        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 12; i++)
        {
            var b = GameObject.CreateUI("Button" + i, canvas.transform);
            b.rectTransform!.Place(new Vector2(0.5f, i / 12f), Vector2.Zero, new Vector2(300, 120));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }
        // No release follows, so the pointer is still down in the measured steps.
        Input.Feed.Press(new Vector2(540, 900));
        // Sixty steps make one simulated second, longer than the 0.25 s wait and the 0.5 s tween,
        // so both have gone round before timing starts.
        for (int i = 0; i < 60; i++) engine.Step(1f / 60);
    }

    [Benchmark]
    public void StepBusyKitchen()
    {
        engine.Step(1f / 60);
        _ = EventSystem.IsPointerOverGameObject();
    }
}
