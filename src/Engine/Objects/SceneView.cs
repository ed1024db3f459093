namespace Verdanto.Engine;

/// <summary>
/// What a host may read of an engine's scene, and nothing it could change: the live roots, each
/// object's components and each transform's children, and the screen canvases in draw order.
/// The lists handed out are the engine's own, valid until the scene next changes.
/// </summary>
public sealed class SceneView
{
    readonly GameEngine engine;

    internal SceneView(GameEngine engine) => this.engine = engine;

    /// <summary>Every live root, the active scene's then those kept across loads.</summary>
    public void CollectLiveRoots(List<GameObject> into) => engine.Scenes.CollectLiveRoots(into);

    /// <summary>The components of <paramref name="go"/> in the order they were added.</summary>
    public static IReadOnlyList<Component> Components(GameObject go) => go.components;

    /// <summary>The children of <paramref name="t"/> in sibling order.</summary>
    public static IReadOnlyList<Transform> Children(Transform t) => t.children;

    /// <summary>Screen canvases in draw order.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder() => engine.UI.DrawOrder();

    /// <summary>Scenes swapped in since the engine was made.</summary>
    public int SceneSwaps => engine.Scenes.Swaps;

    /// <summary>Whether the host has the game suspended now.</summary>
    public bool IsSuspended => engine.IsSuspended;
}
