namespace Verdanto.Engine;

/// <summary>
/// The frame loop. Hosts and tests call <see cref="Step"/> once per frame. The order of one step:
/// <list type="number">
/// <item>input is latched;</item>
/// <item>fixed steps of 0.02 s of scaled time, each: FixedUpdate, physics moves, trigger enter/exit;</item>
/// <item>presses on colliders (OnMouseDown);</item>
/// <item>interface events (button clicks, input-field end-edit, the joystick);</item>
/// <item>Starts that are due;</item>
/// <item>Update;</item>
/// <item>timed sequences waiting for seconds, the next frame or a condition; delayed calls;</item>
/// <item>tweens;</item>
/// <item>LateUpdate;</item>
/// <item>the host draws (<see cref="Draw"/>);</item>
/// <item>sequences waiting for the end of the frame;</item>
/// <item>destruction, then background loads and the scene swap.</item>
/// </list>
/// While the host has the game suspended (<see cref="Suspend"/>: a full-screen ad, the window out of
/// focus) the same order runs with game time standing still: no fixed steps, no presses on colliders,
/// no tweens, and Starts, Updates, LateUpdates and sequences only for the components that run while
/// suspended; the interface still takes the pointer.
/// </summary>
public sealed class GameEngine
{
    /// <summary>Per flow of work, so tests running side by side each have their own engine.</summary>
    static readonly AsyncLocal<GameEngine?> current = new();

    // Everything one run keeps; the static names the game speaks (Time, Input, Screen ...) forward here.
    internal readonly Lifecycle Lifecycle = new();
    internal readonly SequenceRunner Sequences = new();
    internal readonly SceneSystem Scenes = new();
    internal readonly TweenRunner Tweens = new();
    internal readonly PhysicsWorld Physics = new();
    internal readonly UISystem UI = new();
    internal readonly FrameClock Clock = new();
    internal readonly PointerAndKeys Pointer = new();
    internal readonly EngineSlots Slots = new();
    internal readonly ScreenSize Display = new();
    internal readonly RenderLook Look = new();
    internal readonly AudioRing Audio = new();
    internal readonly Preferences Prefs = new();
    internal readonly EngineCounters Counters = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly LetterWidths Letters = new();
    internal readonly LogSettings Logging = new();
    /// <summary>This run's data directory; the per-user one unless the host or a test says otherwise.</summary>
    internal string? DataPath;
    readonly List<(EngineObject obj, double at)> doomed = new();
    readonly List<EngineObject> doomedNow = new();
    double fixedAccumulator;

    /// <summary>Most fixed steps run in one frame; a long hitch drops the rest rather than spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>The host's drawing, called between LateUpdate and the end of the frame.</summary>
    public Action? Draw;

    /// <summary>
    /// The engine in use on this flow of work (a test, the host's loop). Creating an engine makes a
    /// fresh world: time, input, screen, scenes and every value kept per engine start anew.
    /// </summary>
    public static GameEngine Current => current.Value ?? throw new InvalidOperationException("no engine has been created");

    /// <summary>The engine in use, or null before one is made.</summary>
    internal static GameEngine? CurrentOrNull => current.Value;

    public GameEngine()
    {
        current.Value?.Shutdown();
        current.Value = this;
        View = new SceneView(this);
    }

    /// <summary>The scene as the host reads it to draw and to report.</summary>
    public SceneView View { get; }

    /// <summary>Runs this engine on the calling thread from now on: a host that built the game on a worker hands it over so.</summary>
    public void MakeCurrent() => current.Value = this;

    void Shutdown()
    {
        Lifecycle.Clear();
        Sequences.Clear();
        Scenes.Clear();
        Tweens.Clear();
        Physics.Clear();
        UI.Clear();
        suspenders.Clear();
    }

    public void RegisterScene(int buildIndex, ISceneBuilder builder) => Scenes.Register(buildIndex, builder);

    /// <summary>Builds a scene and makes it live at once (start-up, tests).</summary>
    public Scene LoadSceneNow(int buildIndex) => Scenes.LoadNow(buildIndex);

    public Scene? ActiveScene => Scenes.Active;

    /// <summary>Timed sequences waiting now.</summary>
    public int RunningSequences => Sequences.Count;

    /// <summary>Colliders taking part in physics now.</summary>
    public int ActiveColliders => Physics.ColliderCount;

    /// <summary>Scenes swapped in since the engine was made.</summary>
    public int SceneSwaps => Scenes.Swaps;


    readonly HashSet<object> suspenders = new();

    /// <summary>
    /// Whether the host has the game suspended, as a phone suspends an app: a full-screen ad covers it,
    /// or the window lost focus. Game time stands still (fixed steps, waits, tweens, delayed calls on
    /// game time, timed destruction) and only the components that run while suspended get their
    /// Update, LateUpdate and sequences; the interface still takes the pointer. The time scale is not
    /// touched, so a pause the game set itself is there as it was when the suspension ends.
    /// </summary>
    public bool IsSuspended => suspenders.Count > 0;

    /// <summary>
    /// Learns ahead which frame hooks the component types of an assembly have, so the first object of
    /// each type to wake makes no garbage (any thread; returns the types learnt).
    /// </summary>
    public static int LearnComponentTypes(System.Reflection.Assembly assembly) => Lifecycle.LearnHooks(assembly);

    /// <summary>Suspends the game for <paramref name="reason"/> until <see cref="Resume"/> with the same reason (several may overlap).</summary>
    public void Suspend(object reason) => suspenders.Add(reason);

    public void Resume(object reason) => suspenders.Remove(reason);

    /// <summary>Whether <paramref name="reason"/> is one of the suspensions in force.</summary>
    public bool IsSuspendedBy(object reason) => suspenders.Contains(reason);

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt)
    {
        bool suspended = IsSuspended;
        var clock = Clock;
        clock.BeginFrame(dt, suspended);
        Pointer.Latch();

        fixedAccumulator += clock.frameDelta;
        int steps = 0;
        while (fixedAccumulator >= Time.fixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= Time.fixedDeltaTime;
            clock.fixedTimeD += Time.fixedDeltaTime;
            clock.inFixedStep = true;
            try
            {
                Run(Lifecycle.fixedUpdaters, Phase.Fixed);
                Physics.Step(Time.fixedDeltaTime);
                Physics.UpdateTriggers();
            }
            finally { clock.inFixedStep = false; }
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > Time.fixedDeltaTime) fixedAccumulator = 0;

        if (!suspended) Physics.DispatchPresses();
        UI.ProcessEvents();
        RunStarts(suspended);
        Run(Lifecycle.updaters, Phase.Update, suspended);
        Sequences.RunFrame(suspended);
        if (!suspended) Tweens.Update(clock.frameDelta);
        Run(Lifecycle.lateUpdaters, Phase.Late, suspended);

        Draw?.Invoke();

        Sequences.RunEndOfFrame(suspended);
        ProcessDestruction();
        Scenes.ProcessLoads();
        Lifecycle.Compact();
    }

    enum Phase { Fixed, Update, Late }

    static void Run(List<Component> list, Phase phase, bool suspended = false)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.enabledState || !c.started || c.destroyed) continue;
            if (suspended && !c.RunsWhileSuspended) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{phase} of {c}: {e}");
            }
        }
    }

    void RunStarts(bool suspended)
    {
        var pending = Lifecycle.pendingStarts;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.started || c.destroyed || !c.enabledState) continue;
            if (suspended && !c.RunsWhileSuspended) continue;
            c.started = true;
            Counters.componentsStarted++;
            try { c.Start(); }
            catch (Exception e) { Log.Error($"Start of {c}: {e}"); }
        }
        pending.RemoveAll(static c => c.started || c.destroyed);
    }

    internal void ScheduleDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        doomed.Add((obj, Clock.timeD + Math.Max(0, delay)));
    }

    void ProcessDestruction()
    {
        if (doomed.Count == 0) return;
        doomedNow.Clear();
        for (int i = doomed.Count - 1; i >= 0; i--)
        {
            if (Clock.timeD + 1e-6 >= doomed[i].at)
            {
                doomedNow.Add(doomed[i].obj);
                doomed.RemoveAt(i);
            }
        }
        for (int i = doomedNow.Count - 1; i >= 0; i--)
        {
            switch (doomedNow[i])
            {
                case GameObject go: Lifecycle.DestroyNow(go); break;
                case Component c: Lifecycle.DestroyNow(c); break;
            }
        }
    }
}

static class World
{
    public static GameEngine Current => GameEngine.Current;
}

/// <summary>Numbers one engine hands out: collider ids, particle seeds, objects made, components started.</summary>
sealed class EngineCounters
{
    internal int colliderIds;
    internal int particleSeeds;
    internal long objectsMade;
    internal long componentsStarted;
}
