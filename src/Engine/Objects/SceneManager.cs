namespace Verdanto.Engine;

/// <summary>The scenes of the build, loaded by index.</summary>
public static class SceneManager
{
    /// <summary>Registers the builder of a build index (0 the game, 1 the shop).</summary>
    public static void Register(int buildIndex, ISceneBuilder builder) => World.Current.Scenes.Register(buildIndex, builder);

    /// <summary>Replaces the live scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => World.Current.Scenes.LoadScene(buildIndex);

    /// <summary>Builds the scene away from the live one; it takes over once activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex) => World.Current.Scenes.LoadSceneAsync(buildIndex);

    /// <summary>
    /// Builds a scene away from the live one, a part per frame, so that a later <see cref="LoadScene"/>
    /// of it only swaps it in. Asking again while one is prepared or being prepared does nothing.
    /// </summary>
    public static void PrepareScene(int buildIndex) => World.Current.Scenes.Prepare(buildIndex);

    public static Scene GetActiveScene() => World.Current.Scenes.Active ?? throw new InvalidOperationException("no scene is loaded");
}

sealed class SceneSystem
{
    readonly Dictionary<int, ISceneBuilder> builders = new();
    readonly Scene keepScene = new(-1, "DontDestroyOnLoad") { isLive = true };
    readonly List<AsyncOperation> asyncLoads = new();
    Scene? active;
    Scene? building;
    int pendingLoad = -1;


    public Scene? Active => active;
    internal Scene KeepScene => keepScene;

    /// <summary>Where a new root object goes: the scene being built, else the live scene.</summary>
    public Scene CreationScene => building ?? active ?? EnsureScratch();

    Scene EnsureScratch()
    {
        // Objects made before any scene loads (tests, tools) live in an untitled live scene.
        active = new Scene(-1, "Untitled") { isLive = true };
        return active;
    }

    public void Register(int index, ISceneBuilder builder) => builders[index] = builder;

    public void LoadScene(int index)
    {
        if (!builders.ContainsKey(index))
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings");
            return;
        }
        pendingLoad = index;
    }

    public AsyncOperation LoadSceneAsync(int index)
    {
        var op = new AsyncOperation(index);
        if (!builders.ContainsKey(index))
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings");
            return op;
        }
        asyncLoads.Add(op);
        return op;
    }

    public void Prepare(int index)
    {
        if (!builders.ContainsKey(index))
        {
            Log.Error($"Scene with build index {index} couldn't be prepared because it has not been added to the build settings");
            return;
        }
        for (int i = 0; i < asyncLoads.Count; i++)
            if (asyncLoads[i].forDirectLoad && asyncLoads[i].buildIndex == index) return;
        asyncLoads.Add(new AsyncOperation(index) { forDirectLoad = true });
    }

    /// <summary>The scene prepared ahead for a direct load of <paramref name="index"/>, its last parts built now; null without one.</summary>
    Scene? TakePrepared(int index)
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (!op.forDirectLoad || op.buildIndex != index) continue;
            if (op.prepared is null) BuildStep(op, finish: true);
            op.done = true;
            return op.prepared;
        }
        return null;
    }

    /// <summary>Builds and swaps in a scene at once (start-up and tests).</summary>
    public Scene LoadNow(int index)
    {
        var scene = Build(index);
        SwapIn(scene);
        return scene;
    }

    Scene Build(int index)
    {
        var builder = builders[index];
        var scene = new Scene(index, builder.Name);
        var previous = building;
        building = scene;
        try { builder.Build(scene); }
        finally { building = previous; }
        return scene;
    }

    /// <summary>
    /// Takes the next step of a background load's build (all that is left when <paramref name="finish"/>);
    /// true once the scene is built. A builder that cannot go in steps builds at once.
    /// </summary>
    bool BuildStep(AsyncOperation op, bool finish)
    {
        if (op.partial is null)
        {
            var builder = builders[op.buildIndex];
            if (builder is not IStepwiseSceneBuilder stepwise)
            {
                op.prepared = Build(op.buildIndex);
                return true;
            }
            op.partial = new Scene(op.buildIndex, builder.Name);
            op.steps = stepwise.BuildSteps(op.partial).GetEnumerator();
        }
        var previous = building;
        building = op.partial;
        bool more;
        try
        {
            do more = op.steps!.MoveNext();
            while (more && finish);
        }
        finally { building = previous; }
        if (more) return false;
        op.steps!.Dispose();
        op.prepared = op.partial;
        op.partial = null;
        op.steps = null;
        return true;
    }

    /// <summary>Scenes swapped in so far.</summary>
    public int Swaps { get; private set; }

    void SwapIn(Scene scene)
    {
        Swaps++;
        var world = World.Current;
        if (active is not null)
        {
            foreach (var root in active.roots.ToArray())
                if (!root.dontDestroyOnLoad) world.Lifecycle.DestroyNow(root);
            active.isLive = false;
        }
        active = scene;
        scene.isLive = true;
        for (int i = scene.roots.Count - 1; i >= 0; i--)
            if (scene.roots[i].dontDestroyOnLoad) MoveToKeepScene(scene.roots[i]);
        world.Lifecycle.SceneWentLive(scene);
    }

    /// <summary>End of frame: build background loads, then swap in the one that is allowed or asked for.</summary>
    public void ProcessLoads()
    {
        Scene? swap = null;
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            // One step of the build a frame; letting it through finishes what is left at once.
            if (op.prepared is null && !BuildStep(op, op.allowSceneActivation && swap is null)) continue;
            if (op.allowSceneActivation && swap is null && !op.forDirectLoad)
            {
                swap = op.prepared;
                op.done = true;
            }
        }
        if (swap is not null)
        {
            asyncLoads.RemoveAll(static o => o.done);
            SwapIn(swap);
        }
        if (pendingLoad >= 0)
        {
            int idx = pendingLoad;
            pendingLoad = -1;
            // A scene prepared for this load is taken as it stands (and finished if need be); a
            // direct load drops the background loads that were not let through.
            var scene = TakePrepared(idx) ?? Build(idx);
            asyncLoads.Clear();
            SwapIn(scene);
        }
    }

    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.transform.root.owner;
        if (root.dontDestroyOnLoad || root.sceneRef is null) return;
        root.dontDestroyOnLoad = true;
        // Made by a scene still being built: it moves across when that scene takes over, and wakes with it.
        if (!root.sceneRef.isLive) return;
        MoveToKeepScene(root);
    }

    void MoveToKeepScene(GameObject root)
    {
        root.sceneRef!.roots.Remove(root);
        keepScene.roots.Add(root);
        World.Current.Lifecycle.Reparented(root, keepScene);
    }

    public GameObject? Find(string name) => FindLive(name, static (g, n) => g.name == n);

    public GameObject? FindWithTag(string tag) => FindLive(tag, static (g, t) => g.tag == t);

    /// <summary>The active scene's objects first, then those kept across loads; walks lists by index, so a search allocates nothing.</summary>
    GameObject? FindLive(string key, Func<GameObject, string, bool> match)
    {
        if (active is not null && FindInRoots(active, key, match) is { } f) return f;
        return FindInRoots(keepScene, key, match);
    }

    static GameObject? FindInRoots(Scene scene, string key, Func<GameObject, string, bool> match)
    {
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++)
            if (FindIn(roots[i], key, match) is { } f) return f;
        return null;
    }

    static GameObject? FindIn(GameObject go, string key, Func<GameObject, string, bool> match)
    {
        if (!go.activeInHierarchyFlag) return null;
        if (match(go, key)) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.owner, key, match);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live root: the active scene's, then those kept across loads.</summary>
    public void CollectLiveRoots(List<GameObject> into)
    {
        into.Clear();
        if (active is not null) into.AddRange(active.roots);
        into.AddRange(keepScene.roots);
    }

    public void Clear()
    {
        builders.Clear();
        asyncLoads.Clear();
        keepScene.roots.Clear();
        active = null;
        building = null;
        pendingLoad = -1;
    }
}
