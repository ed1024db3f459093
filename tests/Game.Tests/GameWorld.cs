using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Game.Tests;

/// <summary>
/// A fresh engine with the real scenes over a temporary data directory; steps frames, presses
/// controls and captures the log. Dispose removes the directory.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly GameEngine Engine;
    public readonly string DataDir;
    public readonly LogCapture Log;

    /// <summary>Whether Dispose removes the data directory (a test that restarts the game keeps it).</summary>
    public bool KeepData { get; set; }

    /// <summary>Whether the game has asked to close (the bot has played its days).</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>The services handed to the game; a test that configures the game again hands these in.</summary>
    public readonly GameServices Services;

    public GameWorld(string? dataDir = null, int seed = 7, GameServices? services = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "verdanto-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Engine = new GameEngine();
        Application.persistentDataPath = DataDir;
        Verdanto.Engine.Log.ToConsole = false;
        Log = Verdanto.Engine.Log.Capture();
        Services = (services ?? new GameServices()) with { Quit = () => QuitAsked = true };
        VerdantoGame.Configure(new GameOptions { Seed = seed }, Services);
        VerdantoGame.Register(Engine);
    }

    /// <summary>Starts the game as a launch would: scene 0, then one frame so everything has run.</summary>
    public GameWorld Launch()
    {
        Engine.LoadSceneNow(VerdantoGame.GameSceneIndex);
        Step();
        return this;
    }

    /// <summary>Goes through the stage operations to the evaluation and waits for the earning choices.</summary>
    public void ReachEarningChoices()
    {
        Flow.StartPickupState();
        DeliverOrder();
        Flow.StartCuttingState();
        Flow.StartLemonState();
        Flow.StartDressingState();
        Flow.StartEvaluationState();
        Run(9);
        Assert.True(UI.NextCanvas.activeSelf);
    }

    /// <summary>Reports every veggie of the day's order as handed in at the basket, as a whole pickup would.</summary>
    public void DeliverOrder()
    {
        foreach (var kind in GM.OrderManager!.GeneratedRecipe!.RecipeVeggies) GM.UpdateProgressIndicatorsText(kind);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public VerdantoGameManager GM => VerdantoGameManager.Instance!;
    public TransitionManager Flow => TransitionManager.Instance!;
    public UIManager UI => GM.UIManager!;

    /// <summary>The live object of that name (active or not) anywhere in the scene.</summary>
    public GameObject Find(string name)
    {
        // The scene's roots, then those kept across loads (the ad manager, the ad network's screens).
        var roots = new List<GameObject>();
        Engine.View.CollectLiveRoots(roots);
        foreach (var root in roots)
        {
            var f = FindIn(root, name);
            if (f is not null) return f;
        }
        throw new InvalidOperationException($"no object named {name}");
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (go.name == name) return go;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var f = FindIn(go.transform.GetChild(i).gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public T Find<T>(string name) where T : Component => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    /// <summary>Presses a button as a finger would: down and up over its middle.</summary>
    public void Tap(string buttonName)
    {
        var button = Find<Button>(buttonName);
        Assert.True(button.gameObject.activeInHierarchy, $"{buttonName} is not on screen");
        Input.Feed.Press(button.gameObject.rectTransform!.CentreOnScreen());
        Step();
        Input.Feed.Release();
        Step();
    }

    public string SaveFile => Path.Combine(DataDir, "SaveData", "MyData.txt");

    /// <summary>Writes <paramref name="record"/> as the save file, in the game's own form.</summary>
    public void WriteSave(SaveObject record) => WriteSave(SaveManager.ToJson(record));

    public void WriteSave(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, json);
    }

    public void Dispose()
    {
        Log.Dispose();
        if (KeepData) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
