using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Engine.Tests;

/// <summary>Every test gets a fresh world: a new engine resets time, input, screen and scenes.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly GameEngine engine;
    protected readonly LogCapture log;

    protected EngineTest()
    {
        engine = new GameEngine();
        Log.ToConsole = false;
        Probe.Events.Clear();
        log = Log.Capture();
    }

    public virtual void Dispose() => log.Dispose();

    protected void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) engine.Step(dt);
    }

    /// <summary>Events of the probes, "name.Callback", in the order they happened.</summary>
    protected static List<string> Events => Probe.Events;

    /// <summary>The engine's own null test (a destroyed object counts as null).</summary>
    protected static bool IsNull(EngineObject? o) => o == null;

    protected static Probe NewProbe(string name, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        return go.AddComponent<Probe>();
    }
}

/// <summary>A component that writes down every callback it receives.</summary>
public class Probe : Component
{
    static readonly EngineSlot<List<string>> events = new(() => new());
    public static List<string> Events => events.Value;
    public Action? onUpdate;
    public int updates, fixedUpdates, lateUpdates, awakes, starts, enables, disables, destroys;
    public readonly List<string> triggerEnters = new();
    public readonly List<string> triggerExits = new();

    void Rec(string what) => Events.Add($"{name}.{what}");

    protected internal override void Awake() { awakes++; Rec(nameof(Awake)); }
    protected internal override void OnEnable() { enables++; Rec(nameof(OnEnable)); }
    protected internal override void Start() { starts++; Rec(nameof(Start)); }
    protected internal override void Update() { updates++; Rec(nameof(Update)); onUpdate?.Invoke(); }
    protected internal override void FixedUpdate() { fixedUpdates++; Rec(nameof(FixedUpdate)); }
    protected internal override void LateUpdate() { lateUpdates++; Rec(nameof(LateUpdate)); }
    protected internal override void OnDisable() { disables++; Rec(nameof(OnDisable)); }
    protected internal override void OnDestroy() { destroys++; Rec(nameof(OnDestroy)); }
    protected internal override void OnTriggerEnter(Collider other) { triggerEnters.Add(other.tag); Rec(nameof(OnTriggerEnter)); }
    protected internal override void OnTriggerExit(Collider other) { triggerExits.Add(other.tag); Rec(nameof(OnTriggerExit)); }
    protected internal override void OnMouseDown() => Rec(nameof(OnMouseDown));
}

/// <summary>A scene built from a lambda, registered by a test.</summary>
public sealed class TestScene(string name, Action<Scene> build) : ISceneBuilder
{
    public int builds;
    public string Name => name;
    public void Build(Scene scene) { builds++; build(scene); }
}

public static class UiKit
{
    /// <summary>A root screen canvas at the reference size.</summary>
    public static GameObject Canvas(string name = "Canvas")
    {
        var go = GameObject.CreateUI(name, null);
        go.AddComponent<Canvas>();
        return go;
    }

    /// <summary>An element with an image placed at an anchor with a size, in canvas units.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(anchor, pos, size);
        return go.AddComponent<Image>();
    }

    public static Vector2 Center(RectTransform r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }
}
