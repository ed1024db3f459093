/*
 * Checks that state reached through static names, such as the clock, the screen, physics, slots
 * and the log, belongs to the engine current on the running flow. The first test hands one setting
 * name to both Change and Read: it reads a fresh value, changes it, then expects the fresh value
 * back under a second engine. The threaded tests start their tasks with the execution context's
 * flow suppressed, so a task does not inherit the test's engine and has to make its own or do
 * without.
 */
using System.Numerics;

namespace Verdanto.Engine.Tests;

/// <summary>Each engine is a world of its own: a new one starts fresh, and two running side by side share nothing.</summary>
public class WorldTests
{
    static readonly EngineSlot<int> kept = new();
    /// <summary>
    /// The factory gives an engine its own list. Add changes a list in place, so a shared one would
    /// still count one item under the second engine.
    /// </summary>
    static readonly EngineSlot<List<string>> listed = new(() => new List<string>());

    sealed class WideLetters : ITextMeasure
    {
        public float Advance(int codepoint, bool bold) => 1f;
    }

    /// <summary>What one run changes, and how to read it back.</summary>
    public static TheoryData<string> Settings => new() { "time scale", "screen", "safe area", "fog", "gravity", "text measure", "data path", "slot", "slot list", "selected", "audio", "input" };

    /// <summary>
    /// Each case must leave something Read can tell from a fresh engine's value, because the test
    /// asserts that difference before it makes the second engine.
    /// </summary>
    static void Change(string what)
    {
        switch (what)
        {
            case "time scale": Time.timeScale = 0.25f; break;
            case "screen": Screen.SetSize(400, 300); break;
            case "safe area": Screen.SetSafeArea(new Rect(0, 10, 50, 50)); break;
            case "fog": RenderSettings.fog = true; RenderSettings.fogDensity = 0.5f; break;
            case "gravity": Physics.gravity = Vector3.Zero; break;
            case "text measure": TextMeasure.Current = new WideLetters(); break;
            case "data path": Application.persistentDataPath = "/tmp/verdanto-elsewhere"; break;
            case "slot": kept.Value = 41; break;
            case "slot list": listed.Value.Add("tomato"); break;
            case "selected": EventSystem.selected = new GameObject("Ok").AddComponent<Button>(); break;
            case "audio":
                var radio = new GameObject("Radio").AddComponent<AudioSource>();
                radio.clip = new AudioClip("tick", SoundKind.Tick, 0.1f);
                radio.Play();
                break;
            case "input": Input.Feed.Press(new Vector2(5, 5)); break;
        }
    }

    /// <summary>
    /// Gives values that still compare after a change: a count in place of the list, whose
    /// reference stays the same after Add, and a type in place of the measure object.
    /// </summary>
    static object? Read(string what) => what switch
    {
        "time scale" => Time.timeScale,
        "screen" => (Screen.width, Screen.height),
        "safe area" => Screen.safeArea,
        "fog" => (RenderSettings.fog, RenderSettings.fogDensity),
        "gravity" => Physics.gravity,
        "text measure" => TextMeasure.Current.GetType(),
        "data path" => Application.persistentDataPath,
        "slot" => kept.Value,
        "slot list" => listed.Value.Count,
        "selected" => EventSystem.selected is null,
        "audio" => AudioBus.TotalPosted,
        "input" => (Input.GetMouseButton(0), Input.mousePosition),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_new_engine_starts_with_none_of_the_last_ones_changes(string what)
    {
        var first = new GameEngine();
        var fresh = Read(what);
        Change(what);
        first.Step(0.1f);
        Assert.NotEqual(fresh, Read(what));

        var second = new GameEngine();
        second.Step(0.1f);
        Assert.Equal(fresh, Read(what));
    }

    [Fact]
    public async Task Engines_on_two_threads_keep_their_own_clock_screen_and_slots()
    {
        // Holds both threads until each has made its engine and set its width, so a shared screen
        // would already hold the wrong width for one of them.
        var ready = new Barrier(2);
        (int frames, int width, int slot) Run(int steps, int width)
        {
            var engine = new GameEngine();
            Screen.SetSize(width, 100);
            ready.SignalAndWait();
            for (int i = 0; i < steps; i++)
            {
                kept.Value++;
                engine.Step(0.01f);
                Thread.Yield();
            }
            return (Time.frameCount, Screen.width, kept.Value);
        }
        Task<(int, int, int)> a, b;
        // The context is captured when Task.Run is called, so only the starts need this. The
        // awaits stay outside because the suppression must be undone on the thread that began it.
        using (ExecutionContext.SuppressFlow())
        {
            a = Task.Run(() => Run(300, 111));
            b = Task.Run(() => Run(500, 222));
        }
        // Each step adds one frame and one to the slot, so 300 steps end at 300 and 300; a shared
        // slot would mix in the other run's 500.
        Assert.Equal((300, 111, 300), await a);
        Assert.Equal((500, 222, 500), await b);
    }

    [Fact]
    public async Task A_log_capture_takes_its_own_engines_lines_only()
    {
        var mine = new GameEngine();
        Log.ToConsole = false;
        using var capture = Log.Capture();
        Task other;
        // The other kitchen starts on a flow of its own, not as a child of this test's.
        using (ExecutionContext.SuppressFlow())
            other = Task.Run(() =>
            {
                new GameEngine();
                Log.ToConsole = false;
                Log.Warning("from the other kitchen");
            });
        // Waiting here makes sure the other engine's warning is already written when the capture
        // is read.
        await other;
        Log.Warning("from this kitchen");
        Assert.Equal(new[] { "from this kitchen" }, capture.Lines(LogLevel.Warning));
        Assert.Same(mine, GameEngine.Current);
    }

    [Fact]
    public async Task A_thread_without_an_engine_is_told_so()
    {
        Task<InvalidOperationException> probe;
        using (ExecutionContext.SuppressFlow())
            probe = Task.Run(() => Assert.Throws<InvalidOperationException>(() => Time.deltaTime));
        var error = await probe;
        Assert.Contains("no engine", error.Message);
    }
}
