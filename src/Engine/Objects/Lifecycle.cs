using System.Collections.Concurrent;
using System.Reflection;

namespace Verdanto.Engine;

/// <summary>
/// Wakes and puts to sleep components as their objects enter and leave the live scene,
/// and keeps the per-frame lists (update, physics step, late update, pending starts).
/// </summary>
sealed class Lifecycle
{
    /// <summary>
    /// May hold sleeping or destroyed components between calls to Compact.
    /// </summary>
    internal readonly List<Component> updaters = new(256);
    internal readonly List<Component> fixedUpdaters = new(64);
    internal readonly List<Component> lateUpdaters = new(64);
    internal readonly List<Component> pendingStarts = new(64);
    readonly List<Component> snapshot = new(16);

    static readonly ConcurrentDictionary<Type, Hooks> hookCache = new();

    [Flags]
    enum Hooks { None = 0, Update = 1, Fixed = 2, Late = 4 }

    /// <summary>
    /// Reflection runs once per type, then the cache answers; two threads racing on a new type just
    /// store the same value.
    /// </summary>
    static Hooks HooksOf(Type t)
    {
        if (hookCache.TryGetValue(t, out var h)) return h;
        h = Hooks.None;
        if (Overrides(t, nameof(Component.Update))) h |= Hooks.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) h |= Hooks.Fixed;
        if (Overrides(t, nameof(Component.LateUpdate))) h |= Hooks.Late;
        hookCache[t] = h;
        return h;
    }

    /// <summary>
    /// Looks up, ahead of their first use, which frame hooks each component type of the assembly has:
    /// the first object of a type to wake would otherwise look its type over by reflection, making
    /// garbage in the middle of a stage. Safe from any thread.
    /// </summary>
    internal static int LearnHooks(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        int learnt = 0;
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
            HooksOf(t);
            learnt++;
        }
        return learnt;
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetMethod finds the most derived version, so a type that overrides nothing reports
        // Component as the declarer and stays out of that list.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// A template has no scene, so it is never live and its components stay unwoken.
    /// </summary>
    static bool IsLive(GameObject go) => !go.destroyed && go.activeInHierarchyFlag && go.sceneRef is { isLive: true };

    public void Added(Component c)
    {
        if (IsLive(c.owner)) Wake(c);
    }

    void Wake(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that leads back here cannot run twice.
            c.awoken = true;
            c.Awake();
            // Awake may have destroyed the component or deactivated its object, in which case
            // OnEnable must not follow.
            if (c.destroyed || !IsLive(c.owner)) return;
        }
        if (c.enabled && !c.enabledState)
        {
            c.enabledState = true;
            Register(c);
            c.OnEnable();
        }
    }

    static void Sleep(Component c)
    {
        if (!c.enabledState) return;
        c.enabledState = false;
        c.OnDisable();
    }

    void Register(Component c)
    {
        if (!c.started) pendingStarts.Add(c);
        // A component put to sleep and woken again before Compact is still in its lists; adding it
        // again would update it twice a frame.
        if (c.registered) return;
        c.registered = true;
        var h = HooksOf(c.GetType());
        if ((h & Hooks.Update) != 0) updaters.Add(c);
        if ((h & Hooks.Fixed) != 0) fixedUpdaters.Add(c);
        if ((h & Hooks.Late) != 0) lateUpdaters.Add(c);
    }

    public void RefreshEnabled(Component c)
    {
        // Off the live scene only the flag changes; Wake reads it when the object goes live.
        if (!IsLive(c.owner)) return;
        if (c.enabled) Wake(c);
        else Sleep(c);
    }

    public void RefreshActive(GameObject go)
    {
        bool parentActive = go.transform.parentTransform?.owner.activeInHierarchyFlag ?? true;
        Propagate(go, parentActive);
    }

    /// <summary>An object changed parent or scene: recompute its scene and activity and wake or sleep it.</summary>
    public void Reparented(GameObject go, Scene? scene)
    {
        // The whole subtree needs its new scene first, because Propagate decides by sceneRef
        // whether to wake or sleep.
        SetScene(go, scene);
        RefreshActive(go);
    }

    static void SetScene(GameObject go, Scene? scene)
    {
        go.sceneRef = scene;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) SetScene(ch[i].owner, scene);
    }

    /// <summary>A scene has become live: wake everything active in it.</summary>
    public void SceneWentLive(Scene scene)
    {
        snapshot.Clear();
        // Copied because an Awake may create or destroy root objects, and changing the list inside
        // foreach would throw.
        var roots = scene.roots.ToArray();
        foreach (var r in roots) Propagate(r, true);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        if (go.destroyed) return;
        bool was = go.activeInHierarchyFlag;
        bool now = parentActive && go.activeSelfFlag;
        // Stored before any Wake, whose liveness check reads it.
        go.activeInHierarchyFlag = now;
        bool sceneLive = go.sceneRef is { isLive: true };
        var comps = go.components;
        if (now && sceneLive)
        {
            // Count is read afresh each pass, as Awake may add components; one that already woke
            // on being added passes through unchanged.
            for (int i = 0; i < comps.Count; i++) Wake(comps[i]);
        }
        else if (sceneLive || was)
        {
            for (int i = 0; i < comps.Count; i++) Sleep(comps[i]);
            if (was && sceneLive) World.Current.Sequences.StopAllOn(go);
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (i >= ch.Count) break;
            Propagate(ch[i].owner, now);
        }
    }

    // ---- destruction ------------------------------------------------------------------

    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        var t = go.transform;
        if (t.parentTransform is not null) t.parentTransform.children.Remove(t);
        else go.sceneRef?.roots.Remove(go);
        // The parent link is cut only afterwards, so destroy handlers can still read it.
        DestroyTree(go);
        t.parentTransform = null;
    }

    void DestroyTree(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Sleep(comps[i]);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].awoken && !comps[i].destroyed)
            {
                // A handler that throws is logged, and the rest of the tree is still torn down.
                try { comps[i].OnDestroy(); }
                catch (Exception e) { Log.Error($"OnDestroy of {comps[i]}: {e.Message}"); }
            }
        for (int i = 0; i < comps.Count; i++) comps[i].destroyed = true;
        go.destroyed = true;
        World.Current.Sequences.StopAllOn(go);
        // The children as they stand now (a destroy handler may move them), gathered on a shared
        // stack rather than copied out, so a destruction makes nothing new.
        var children = go.transform.children;
        int from = doomedChildren.Count;
        doomedChildren.AddRange(children);
        int to = doomedChildren.Count;
        // Nested calls push above this range and trim back to it: three children at 0 to 2, the
        // first child's two at 3 and 4, removed before index 1 is read.
        for (int i = from; i < to; i++) DestroyTree(doomedChildren[i].owner);
        doomedChildren.RemoveRange(from, to - from);
    }

    readonly List<Transform> doomedChildren = new(64);

    public void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        // An object cannot exist without its transform, so destroying that destroys the whole
        // object.
        if (c is Transform) { DestroyNow(c.owner); return; }
        Sleep(c);
        if (c.awoken) c.OnDestroy();
        c.destroyed = true;
        c.owner.components.Remove(c);
        World.Current.Sequences.StopAll(c);
    }

    /// <summary>Drops components that are no longer enabled and live from the per-frame lists.</summary>
    public void Compact()
    {
        // The three lists go together, since registered is one flag for all of them.
        Compact(updaters);
        Compact(fixedUpdaters);
        Compact(lateUpdaters);
    }

    static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            // Kept entries slide down in order: with B asleep, A, B, C becomes A, C and the tail
            // is cut.
            if (c.enabledState && !c.destroyed) list[w++] = c;
            else c.registered = false;
        }
        // A component kept in another list stays registered; re-flag it.
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
        for (int i = 0; i < w; i++) list[i].registered = true;
    }

    public void Clear()
    {
        updaters.Clear();
        fixedUpdaters.Clear();
        lateUpdaters.Clear();
        pendingStarts.Clear();
    }
}
