namespace Verdanto.Engine;

/// <summary>One loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool isLive;

    public int buildIndex { get; }
    public string name { get; }

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public override string ToString() => name;
}

/// <summary>Builds the objects of one scene. Registered by build index.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build(Scene scene);
}

/// <summary>
/// A builder that can also build its scene a part at a time: each step of the sequence builds one
/// part. A background load takes one step per frame, so preparing a big scene never holds up a frame.
/// </summary>
public interface IStepwiseSceneBuilder : ISceneBuilder
{
    IEnumerable<string> BuildSteps(Scene scene);
}

/// <summary>A scene loading in the background, held back until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal Scene? prepared;
    /// <summary>The scene being built a step a frame, and the steps still to take.</summary>
    internal Scene? partial;
    internal IEnumerator<string>? steps;
    internal readonly int buildIndex;
    internal bool done;
    /// <summary>Prepared for a later direct load (<see cref="SceneManager.PrepareScene"/>), never swapped in by activation.</summary>
    internal bool forDirectLoad;

    internal AsyncOperation(int buildIndex) { this.buildIndex = buildIndex; }

    /// <summary>When set, the prepared scene replaces the live one at the next frame end.</summary>
    public bool allowSceneActivation { get; set; }

    /// <summary>0.9 while built and held back, 1 once it has taken over.</summary>
    public float progress => done ? 1f : prepared is null ? 0f : 0.9f;

    public bool isDone => done;
}
