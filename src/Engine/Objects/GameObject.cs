using System.Numerics;

namespace Verdanto.Engine;

/// <summary>
/// A named scene object with a tag, an active flag, a transform and components.
/// Objects are created in the scene being built (or the live scene); a template is a
/// detached object that belongs to no scene and is never updated or drawn.
/// </summary>
public sealed class GameObject : EngineObject
{
    public string name;
    public string tag = "Untagged";
    /// <summary>Drawing and ray layer: the host draws layer 0; tests or tools may use others.</summary>
    public int layer;

    internal readonly List<Component> components = new(4);
    internal Scene? sceneRef;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag = true;
    internal bool dontDestroyOnLoad;
    Transform transformRef = null!;

    public Transform transform => transformRef;

    /// <summary>The rectangle placement of an interface object (null for a 3D object).</summary>
    public RectTransform? rectTransform => transformRef as RectTransform;

    /// <summary>Creates a 3D object at the root of the scene being built or the live scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current.Scenes.CreationScene, false) { }

    /// <summary>Creates an object under a parent, in the parent's scene (or detached, if the parent is a template).</summary>
    public GameObject(string name, Transform? parent, bool ui = false) : this(name, parent?.owner.sceneRef ?? (parent is null ? World.Current.Scenes.CreationScene : null), ui)
    {
        if (parent is not null) transformRef.SetParent(parent, false);
    }

    /// <summary>Objects made so far in this engine, copies and templates included (the frame report tells spawning frames by it).</summary>
    public static long MadeCount => GameEngine.Current.Counters.objectsMade;

    /// <summary>Components whose Start has run so far in this engine (the frame report tells a scene's first frames by it).</summary>
    public static long StartedCount => GameEngine.Current.Counters.componentsStarted;

    GameObject(string name, Scene? scene, bool ui)
    {
        World.Current.Counters.objectsMade++;
        this.name = name;
        transformRef = ui ? new RectTransform() : new Transform();
        transformRef.owner = this;
        components.Add(transformRef);
        sceneRef = scene;
        scene?.roots.Add(this);
        activeInHierarchyFlag = true;
    }

    /// <summary>A detached template object: part of no scene, copied with <see cref="Instantiate(GameObject, Transform?, bool)"/>.</summary>
    public static GameObject Template(string name, bool ui = false) => new(name, (Scene?)null, ui);

    /// <summary>An interface object (with a rectangle placement) under a parent.</summary>
    public static GameObject CreateUI(string name, Transform? parent) => new(name, parent, true);

    public Scene? scene => sceneRef;
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    public bool isTemplate => sceneRef is null;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        World.Current.Lifecycle.RefreshActive(this);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components -------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException("an object has exactly one transform");
        var c = new T { owner = this };
        components.Add(c);
        World.Current.Lifecycle.Added(c);
        return c;
    }

    internal void AttachCopy(Component c)
    {
        c.owner = this;
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transformRef.children)
        {
            var found = child.owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with what the array form returns, making nothing new.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, into, includeInactive);
    }

    static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchyFlag) return;
        foreach (var c in go.components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transformRef.children) Collect(child.owner, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transformRef; t is not null; t = t.parentTransform)
        {
            var c = t.owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- finding ------------------------------------------------------------------------

    /// <summary>The first active object with this name in the live scenes, or null.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.Scenes.FindWithTag(tag);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => World.Current.Scenes.KeepAcrossLoads(go);

    // ---- copying --------------------------------------------------------------------------

    /// <summary>
    /// Copies a template with its whole hierarchy and every component's fields. References that
    /// point inside the copied hierarchy are re-pointed at the copies; others are kept.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCopier.Copy(template, parent, worldPositionStays, null, null);

    /// <summary>Copies a template at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => ObjectCopier.Copy(template, parent, false, position, rotation);

    /// <summary>Copies the object a component sits on and returns the same component of the copy.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = Instantiate(template.gameObject, parent, worldPositionStays);
        int index = template.gameObject.components.IndexOf(template);
        return (T)copy.components[index];
    }

    public override string ToString() => name;
}
