using System.Collections;

namespace Verdanto.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Lifecycle callbacks are virtual and are
/// called by the engine only for objects that are part of the live scene:
/// Awake (at creation or first activation), OnEnable, Start (once, before the first Update),
/// Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, OnTriggerEnter/Exit, OnMouseDown.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject owner = null!;
    internal bool awoken, enabledState, started, registered;
    bool enabledFlag = true;

    public GameObject gameObject => owner;
    public Transform transform => owner.transform;
    public string name { get => owner.name; set => owner.name = value; }
    public string tag { get => owner.tag; set => owner.tag = value; }

    /// <summary>Enabled components receive their per-frame callbacks. Plain data components ignore it.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            World.Current.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the live scene.</summary>
    public bool isActiveAndEnabled => enabledState;

    public bool CompareTag(string t) => owner.tag == t;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => owner.GetComponentsInChildren(into, includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnMouseDown() { }

    /// <summary>
    /// Whether this component goes on while the host has the game suspended (a full-screen ad over
    /// it, the window out of focus): its Update, LateUpdate and sequences still run, on unscaled time.
    /// Only what stands outside the game itself (the ad network, the on-screen notice, the pause card,
    /// the bot at the controls) says yes.
    /// </summary>
    protected internal virtual bool RunsWhileSuspended => false;

    /// <summary>Called on the copy right after a template was copied, before Awake; fields are already copied.</summary>
    protected internal virtual void OnCopied() { }

    // ---- timed sequences -------------------------------------------------------------

    /// <summary>Starts a timed sequence on this component; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Current.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => World.Current.Sequences.Stop(sequence);

    public void StopAllSequences() => World.Current.Sequences.StopAll(this);

    // ---- delayed calls by name --------------------------------------------------------

    /// <summary>Calls this component's own method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Sequences.Invoke(this, methodName, delay);

    /// <summary>Calls this component's own method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of real time, paused or not.</summary>
    public void InvokeRealtime(string methodName, float delay) => World.Current.Sequences.Invoke(this, methodName, delay, realtime: true);

    public void CancelInvoke() => World.Current.Sequences.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => World.Current.Sequences.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.Sequences.IsInvoking(this, methodName);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
