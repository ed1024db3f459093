/*
 * Pins down when components receive their callbacks and when destroyed objects disappear. Most
 * tests build objects with probes that append to the shared Events list, step the engine through
 * Frames, and compare that list or the probes' counters. Waking happens inside the call that makes
 * an object live, while Start and the updates wait for a step. Destruction is requested at once
 * but carried out by a later point of a step, so a test must run a frame before it checks for
 * null.
 */
namespace Verdanto.Engine.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>A component type no other test uses, so nothing has looked it over before.</summary>
    sealed class ShownOnce : Component
    {
        protected internal override void Update() { }
        protected internal override void LateUpdate() { }
    }

    sealed class ShownBefore : Component
    {
        protected internal override void Update() { }
    }

    [Fact]
    public void A_component_type_learnt_ahead_wakes_the_first_time_without_garbage()
    {
        Assert.True(GameEngine.LearnComponentTypes(typeof(LifecycleTests).Assembly) > 0);
        // The way in is walked once with another type, so only the type's own first wake is measured.
        var before = new GameObject("Drag handle");
        // Switching the object off before adding the component puts the wake off until
        // SetActive(true), which is the call measured below.
        before.SetActive(false);
        before.AddComponent<ShownBefore>();
        before.SetActive(true);
        var go = new GameObject("Return button");
        go.SetActive(false);
        go.AddComponent<ShownOnce>();
        Frames(1);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(true);
        // The second reading is taken before any assertion, so only the activation's own
        // allocations are counted.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_component_added_in_the_live_scene_wakes_at_once_and_starts_before_its_first_update()
    {
        var p = NewProbe("P");
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, Events);

        Frames(3, 0.01f);
        // Start comes once, directly before the first Update. The three frames cover 0.03 s and
        // hold a single FixedUpdate, so fixed steps do not follow the frame count.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate", "P.FixedUpdate", "P.Update", "P.LateUpdate", "P.Update", "P.LateUpdate" }, Events);
        Assert.Equal(1, p.starts);
    }

    [Fact]
    public void An_inactive_object_wakes_at_its_first_activation_only()
    {
        var go = new GameObject("P");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Frames(2);
        Assert.Empty(Events);

        go.SetActive(true);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, Events);
        // Off and on again before any frame has run: OnDisable and OnEnable repeat at once, but
        // Start is still waiting and must run only once.
        go.SetActive(false);
        go.SetActive(true);
        Frames(1);
        Assert.Equal(1, p.awakes);
        Assert.Equal(2, p.enables);
        Assert.Equal(1, p.disables);
        Assert.Equal(1, p.starts);
    }

    [Fact]
    public void Deactivating_a_parent_disables_and_reactivating_it_enables_the_children()
    {
        var parent = new GameObject("Parent");
        var child = NewProbe("Child", parent.transform);
        var grandChild = NewProbe("Grand", child.transform);
        Frames(1);
        Events.Clear();

        parent.SetActive(false);
        // Callbacks run from the parent downwards, for disabling as well as enabling.
        Assert.Equal(new[] { "Child.OnDisable", "Grand.OnDisable" }, Events);
        Assert.False(grandChild.gameObject.activeInHierarchy);
        // activeSelf is the object's own switch and is untouched by the parent; activeInHierarchy
        // also depends on the ancestors.
        Assert.True(grandChild.gameObject.activeSelf);
        Frames(2);
        Assert.Equal(2, Events.Count); // no updates while inactive

        Events.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "Child.OnEnable", "Grand.OnEnable" }, Events);
        Assert.Equal(1, child.starts);
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_when_its_parent_comes_back()
    {
        var parent = new GameObject("Parent");
        var child = NewProbe("Child", parent.transform);
        child.gameObject.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        // The child's own switch is still off, so reactivating the parent must not override it.
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.False(child.isActiveAndEnabled);
    }

    [Fact]
    public void A_disabled_component_starts_when_first_enabled_and_gets_no_updates_before()
    {
        var p = NewProbe("P");
        // Awake has already run inside NewProbe, so disabling here holds back only Start and the
        // updates; that is why awakes is 1 at the end.
        p.enabled = false;
        Frames(3);
        Assert.Equal(0, p.starts);
        Assert.Equal(0, p.updates);

        p.enabled = true;
        Frames(1);
        Assert.Equal(1, p.starts);
        Assert.Equal(1, p.updates);
        Assert.Equal(1, p.awakes);
    }

    [Fact]
    public void Templates_never_wake_nor_update()
    {
        var template = GameObject.Template("Veggie");
        var p = template.AddComponent<Probe>();
        // The child is made in the ordinary way and becomes a template only through its parent.
        var child = NewProbe("Slice", template.transform);
        Frames(3);
        template.SetActive(false);
        template.SetActive(true);
        Assert.Empty(Events);
        Assert.True(template.isTemplate);
        Assert.True(child.gameObject.isTemplate);
        Assert.False(p.isActiveAndEnabled);
    }

    [Fact]
    public void Objects_of_a_scene_being_built_wake_only_when_the_scene_goes_live()
    {
        // Starting at -1 tells a build that never ran apart from one that ran with no events,
        // which gives 0.
        var awakeDuringBuild = -1;
        engine.RegisterScene(0, new TestScene("S", _ =>
        {
            var root = NewProbe("Root");
            NewProbe("Child", root.transform);
            awakeDuringBuild = Events.Count;
        }));
        engine.LoadSceneNow(0);
        Assert.Equal(0, awakeDuringBuild);
        // Each object gets Awake and OnEnable together before the next one wakes, so Root is
        // enabled before Child's Awake.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable" }, Events);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame()
    {
        var host = NewProbe("Host");
        Probe? added = null;
        // The null check adds the component once, although the host updates in both frames.
        host.onUpdate = () => { added ??= host.gameObject.AddComponent<Probe>(); };
        Frames(1);
        Assert.NotNull(added);
        Assert.Equal(0, added!.starts);
        Frames(1);
        Assert.Equal(1, added.starts);
        Assert.Equal(1, added.updates);
    }
}

/// <summary>
/// Covers immediate and delayed destruction, of whole objects, single components and templates, and
/// how references that are still held behave afterwards.
/// </summary>
public class DestroyTests : EngineTest
{
    sealed class Manager : Component
    {
        /// <summary>
        /// Static, so it outlives the engine of one test; the test that uses it clears it at the
        /// start and at the end.
        /// </summary>
        public static Manager? Instance;
        protected internal override void Awake()
        {
            // This must be the engine's == operator, which treats a destroyed object as null. A
            // plain reference test, such as ??=, would keep the dead manager in the slot.
            if (Instance == null) Instance = this;
        }
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_the_object_then_equals_null()
    {
        var parent = NewProbe("Parent");
        var child = NewProbe("Child", parent.transform);
        bool aliveInLateUpdate = false;
        parent.onUpdate = () => EngineObject.Destroy(parent.gameObject);
        // The flag is set from the Draw callback, within the same step whose Update asks for the
        // destruction.
        engine.Draw = () => aliveInLateUpdate = parent != null && parent.gameObject != null;
        Frames(1);

        Assert.True(aliveInLateUpdate);
        Assert.True(IsNull(parent));
        Assert.True(IsNull(parent.gameObject));
        Assert.True(IsNull(child));
        // A held reference can still be read after destruction, and the object then converts to
        // false.
        Assert.False(child.gameObject);
        Assert.True(parent.IsDestroyed);
        Assert.Equal(1, parent.destroys);
        Assert.Equal(1, child.destroys);
        Assert.Null(GameObject.Find("Parent"));

        int updates = parent.updates;
        Frames(2);
        Assert.Equal(updates, parent.updates);
    }

    [Fact]
    public void A_manager_slot_holding_a_destroyed_manager_counts_as_empty()
    {
        Manager.Instance = null;
        var first = new GameObject("Ads").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        var second = new GameObject("Ads2").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);

        // The second manager is alive but did not claim the slot in its Awake, so the slot still
        // points at the first one when that is destroyed.
        EngineObject.Destroy(first.gameObject);
        Frames(1);
        var third = new GameObject("Ads3").AddComponent<Manager>();
        Assert.Same(third, Manager.Instance);
        Assert.NotSame(second, Manager.Instance);
        Manager.Instance = null;
    }

    /// <summary>
    /// The object goes in the first frame whose summed time reaches the delay: 0.25 at 0.1 per
    /// frame takes 3 frames. Zero still takes one, and sixty steps of 1/60 must count as a full
    /// second despite rounding.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(1f, 1f / 60, 60)]
    public void Destroy_with_a_delay_waits_that_long_in_game_time(float delay, float dt, int framesUntilGone)
    {
        var p = NewProbe("P");
        EngineObject.Destroy(p.gameObject, delay);
        Frames(framesUntilGone - 1, dt);
        Assert.True(p != null);
        Frames(1, dt);
        Assert.True(IsNull(p));
    }

    [Fact]
    public void Destroy_with_a_delay_is_frozen_at_time_scale_zero()
    {
        var p = NewProbe("P");
        EngineObject.Destroy(p.gameObject, 0.3f);
        Time.timeScale = 0;
        // Twenty frames of 0.1 pass 2 s of unscaled time, well over the 0.3 s delay, yet none of
        // it counts.
        Frames(20);
        Assert.True(p != null);
        Time.timeScale = 1;
        Frames(3);
        Assert.True(IsNull(p));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var p = NewProbe("P");
        EngineObject.Destroy(p);
        // Asking twice must not run OnDestroy twice.
        EngineObject.Destroy(p);
        Frames(1);
        Assert.True(IsNull(p));
        Assert.Equal(1, p.destroys);
        Assert.True(p.gameObject != null);
        Assert.Null(p.gameObject.GetComponent<Probe>());
    }

    [Fact]
    public void A_template_is_destroyed_without_waking()
    {
        var t = GameObject.Template("T");
        var p = t.AddComponent<Probe>();
        EngineObject.Destroy(t);
        Frames(1);
        Assert.True(IsNull(t));
        // The component never woke, so it gets no OnDestroy either.
        Assert.Equal(0, p.destroys);
        Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(t!));
    }
}
