/*
 * Checks what GameObject.Instantiate gives back: a full copy of a hierarchy whose fields point
 * into the copy where they pointed into the source, and stay as they were where they pointed
 * outside it. The constructor builds one sleeping template before each test, with a component
 * whose fields cover the cases: direct references, lists, arrays, structs and plain values. The
 * tests copy it, then look at both sides, because a copy that shares a collection or wakes the
 * template is as wrong as one with missing data. Further components cover dictionaries, sets,
 * interface events and a collection type that is refused.
 */
using System.Numerics;

namespace Verdanto.Engine.Tests;

/// <summary>
/// A value type that carries references. Copying the struct as a plain value would leave prefab and
/// at pointing into the template, so the copier has to look inside it, both as a field and as a
/// list element.
/// </summary>
public struct SpawnEntry
{
    public GameObject prefab;
    public Transform? at;
    public int weight;
}

/// <summary>
/// Holds one field for each kind of reference the copier must handle, and records in Awake what it
/// could see at that moment.
/// </summary>
public sealed class Veggie : Component
{
    public int points = 3;
    public string kind = "carrot";
    public Transform? knifePoint;          // inside the hierarchy
    public Veggie? self;                   // the component itself
    public GameObject? bowl;               // outside the hierarchy
    public Collider? hitBox;               // a component of a child
    public List<GameObject> slices = new();
    public GameObject[] halves = Array.Empty<GameObject>();
    public SpawnEntry entry;
    public List<SpawnEntry> entries = new();
    public int[] scores = { 1, 2, 3 };
    /// <summary>
    /// Readonly, yet a copy must still end up with its own list holding the same numbers.
    /// </summary>
    public readonly List<int> chops = new();
    public bool sawCopiedFieldsInAwake;
    public int awakes;

    protected internal override void Awake()
    {
        awakes++;
        // True only when knifePoint already lies under this component's own transform. If Awake
        // ran before the fields were filled, or while they still pointed into the template, this
        // would stay false.
        sawCopiedFieldsInAwake = knifePoint is not null && knifePoint.IsChildOf(transform);
    }
}

/// <summary>
/// Uses objects as dictionary values, dictionary keys and set members. Keys and members are found
/// by hash, so the copied objects have to be entered as keys in their own right for lookups to
/// work.
/// </summary>
public sealed class Pantry : Component
{
    public Dictionary<string, GameObject> shelves = new();
    public readonly Dictionary<GameObject, int> counts = new();
    public HashSet<Transform> hooks = new();
}

/// <summary>
/// Its queue is a collection the copier does not support, which makes a template holding it
/// impossible to copy.
/// </summary>
public sealed class Queueing : Component
{
    public Queue<GameObject> waiting = new();
}

public class CopyTests : EngineTest
{
    readonly GameObject bowl;
    readonly GameObject template;
    readonly Veggie veggie;
    readonly GameObject sliceA, sliceB, tip;

    /// <summary>
    /// Builds Carrot with children SliceA and SliceB, and Tip below SliceA. The bowl stands outside
    /// that tree, so a reference to it must come through a copy unchanged.
    /// </summary>
    public CopyTests()
    {
        bowl = new GameObject("Bowl");
        template = GameObject.Template("Carrot");
        template.tag = "Veggie";
        template.layer = 3;
        template.transform.localPosition = new Vector3(1, 2, 3);
        template.transform.localScale = new Vector3(2, 2, 2);
        veggie = template.AddComponent<Veggie>();
        sliceA = new GameObject("SliceA", template.transform);
        sliceA.transform.localPosition = new Vector3(0.5f, 0, 0);
        sliceB = new GameObject("SliceB", template.transform);
        // Switched off so that a test can see the inactive state carried over to the copy.
        sliceB.SetActive(false);
        tip = new GameObject("Tip", sliceA.transform);
        tip.AddComponent<SphereCollider>().radius = 0.25f;
        veggie.points = 7;
        veggie.kind = "leek";
        veggie.knifePoint = tip.transform;
        veggie.self = veggie;
        veggie.bowl = bowl;
        veggie.hitBox = tip.GetComponent<Collider>();
        // Inside and outside objects are mixed on purpose: the copy must swap the first and last
        // entries, keep the bowl, and hold the order.
        veggie.slices.AddRange(new[] { sliceA, bowl, sliceB });
        veggie.halves = new[] { sliceB, bowl };
        veggie.entry = new SpawnEntry { prefab = sliceA, at = bowl.transform, weight = 4 };
        veggie.entries.Add(new SpawnEntry { prefab = sliceB, at = tip.transform, weight = 9 });
        veggie.chops.Add(5);
    }

    [Fact]
    public void The_copy_has_the_whole_hierarchy_and_every_field()
    {
        var copy = GameObject.Instantiate(template);
        Assert.Equal("Carrot", copy.name);
        Assert.Equal("Veggie", copy.tag);
        Assert.Equal(3, copy.layer);
        Assert.False(copy.isTemplate);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.transform.localScale);
        // Two, not three, because childCount takes in direct children only and Tip sits under
        // SliceA.
        Assert.Equal(2, copy.transform.childCount);
        var a = copy.transform.Find("SliceA")!;
        var b = copy.transform.Find("SliceB")!;
        Assert.Equal(new Vector3(0.5f, 0, 0), a.localPosition);
        Assert.False(b.gameObject.activeSelf);
        Assert.NotNull(copy.transform.Find("SliceA/Tip"));
        var v = copy.GetComponent<Veggie>()!;
        Assert.Equal(7, v.points);
        Assert.Equal("leek", v.kind);
        Assert.Equal(0.25f, copy.GetComponentInChildren<SphereCollider>()!.radius);
    }

    [Fact]
    public void References_inside_are_re_pointed_at_the_copies_and_outside_ones_kept()
    {
        var copy = GameObject.Instantiate(template);
        var v = copy.GetComponent<Veggie>()!;
        var a = copy.transform.Find("SliceA")!.gameObject;
        var b = copy.transform.Find("SliceB")!.gameObject;
        // Expected objects are looked up by path in the copy, so the checks below compare identity
        // with the copy's own parts rather than with equal values.
        var t = copy.transform.Find("SliceA/Tip")!;

        Assert.Same(t, v.knifePoint);
        Assert.Same(v, v.self);
        Assert.Same(bowl, v.bowl);
        // The field is typed as Collider while the object is a SphereCollider, so re-pointing has
        // to work through a base type.
        Assert.Same(t.GetComponent<Collider>(), v.hitBox);
        Assert.Equal(new[] { a, bowl, b }, v.slices);
        Assert.Equal(new[] { b, bowl }, v.halves);
        Assert.Same(a, v.entry.prefab);
        Assert.Same(bowl.transform, v.entry.at);
        Assert.Equal(4, v.entry.weight);
        Assert.Same(b, v.entries[0].prefab);
        Assert.Same(t, v.entries[0].at);
        Assert.Equal(9, v.entries[0].weight);

        // The template is left as it was.
        Assert.Same(tip.transform, veggie.knifePoint);
        Assert.Same(sliceA, veggie.slices[0]);
        Assert.Same(sliceA, veggie.entry.prefab);
        Assert.Same(sliceB, veggie.entries[0].prefab);
    }

    [Fact]
    public void Lists_and_arrays_are_copied_not_shared()
    {
        var v = GameObject.Instantiate(template).GetComponent<Veggie>()!;
        // Separate containers come first, then changes made through the copy show that nothing
        // reaches the template's contents.
        Assert.NotSame(veggie.slices, v.slices);
        Assert.NotSame(veggie.halves, v.halves);
        Assert.NotSame(veggie.entries, v.entries);
        Assert.NotSame(veggie.scores, v.scores);
        Assert.NotSame(veggie.chops, v.chops);
        v.scores[0] = 99;
        v.chops.Add(6);
        v.slices.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, veggie.scores);
        Assert.Equal(new[] { 5 }, veggie.chops);
        Assert.Equal(3, veggie.slices.Count);
    }

    [Fact]
    public void The_copy_wakes_with_its_fields_in_place_and_the_template_stays_asleep()
    {
        var v = GameObject.Instantiate(template).GetComponent<Veggie>()!;
        // The template's own count is 0, so 1 here means the copy woke exactly once.
        Assert.Equal(1, v.awakes);
        Assert.True(v.sawCopiedFieldsInAwake);
        Assert.True(v.isActiveAndEnabled);
        Assert.Equal(0, veggie.awakes);
        // Two more frames show that the template is not woken later by the engine's normal
        // stepping either.
        Frames(2);
        Assert.Equal(0, veggie.awakes);
        Assert.Equal(1, engine.ActiveColliders); // the copy's tip, not the template's
    }

    [Fact]
    public void Copies_of_copies_are_independent()
    {
        var first = GameObject.Instantiate(template);
        // The source here is a live copy, not a template. Its references must move to the second
        // copy instead of staying on the first or going back to the template.
        var second = GameObject.Instantiate(first);
        var v1 = first.GetComponent<Veggie>()!;
        var v2 = second.GetComponent<Veggie>()!;
        Assert.Same(second.transform.Find("SliceA/Tip"), v2.knifePoint);
        Assert.Same(first.transform.Find("SliceA/Tip"), v1.knifePoint);
        Assert.Same(bowl, v2.bowl);
    }

    /// <summary>
    /// Each row gives a name, the worldPositionStays flag, and the expected world and local
    /// positions. Kept local, (1,2,3) is doubled by the parent and shifted by 10 in x, giving
    /// (12,4,6). Kept in the world, the local position is worked back: (1-10)/2 = -4.5, 2/2 = 1,
    /// 3/2 = 1.5.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3> Placements => new()
    {
        // parent at (10,0,0) scaled 2; the template sits at (1,2,3) with scale 2
        { "local placement kept", false, new Vector3(12, 4, 6), new Vector3(1, 2, 3) },
        { "world placement kept", true, new Vector3(1, 2, 3), new Vector3(-4.5f, 1, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Under_a_parent_the_copy_keeps_its_local_or_its_world_placement(string _, bool worldPositionStays, Vector3 world, Vector3 local)
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var copy = GameObject.Instantiate(template, parent.transform, worldPositionStays);
        Assert.Same(parent.transform, copy.transform.parent);
        AssertNear(world, copy.transform.position);
        AssertNear(local, copy.transform.localPosition);
        Assert.Equal(1, copy.GetComponent<Veggie>()!.awakes);
    }

    [Fact]
    public void At_a_position_under_a_parent_the_copy_is_there_in_the_world_with_its_own_scale()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // The position given is a world position, whatever the parent's placement. The scale is
        // treated differently: it stays the template's local 2 and is not divided by the parent's
        // 2.
        var copy = GameObject.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        AssertNear(new Vector3(4, 0, 0), copy.transform.position);
        AssertNear(new Vector3(2, 2, 2), copy.transform.localScale);
    }

    [Fact]
    public void Dictionaries_and_sets_are_the_copy_own_and_point_at_the_copy_objects()
    {
        var pantry = template.AddComponent<Pantry>();
        pantry.shelves["top"] = sliceA;
        pantry.shelves["out"] = bowl;
        // The key itself lies inside the hierarchy, so the copy's dictionary must answer to the
        // copied SliceB.
        pantry.counts[sliceB] = 2;
        pantry.hooks.Add(tip.transform);
        pantry.hooks.Add(bowl.transform);

        var copy = GameObject.Instantiate(template);
        var p = copy.GetComponent<Pantry>()!;
        Assert.NotSame(pantry.shelves, p.shelves);
        Assert.Same(copy.transform.Find("SliceA")!.gameObject, p.shelves["top"]);
        Assert.Same(bowl, p.shelves["out"]);
        Assert.NotSame(pantry.counts, p.counts);
        Assert.Equal(2, p.counts[copy.transform.Find("SliceB")!.gameObject]);
        Assert.Contains(copy.transform.Find("SliceA")!.Find("Tip")!, p.hooks);
        Assert.Contains(bowl.transform, p.hooks);

        p.shelves["new"] = bowl;
        // Adding to the copy's dictionary must not show up in the template's.
        Assert.False(pantry.shelves.ContainsKey("new"));
    }

    [Fact]
    public void An_animator_copy_keeps_its_own_switches()
    {
        var animator = template.AddComponent<Animator>();
        animator.SetBool("walk", true);
        var copy = GameObject.Instantiate(template).GetComponent<Animator>()!;
        // The switch is turned off on the copy alone. If both animators shared their stored
        // values, the template's would turn off too.
        copy.SetBool("walk", false);
        Assert.True(animator.GetBool("walk"));
    }

    [Fact]
    public void A_template_holding_a_collection_a_copy_cannot_own_is_refused_by_name()
    {
        template.AddComponent<Queueing>();
        // Refusing loudly avoids a copy that shares its queue with the template. The message names
        // type and field, so the author of a component can find the culprit.
        var e = Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(template));
        Assert.Contains("Queueing.waiting", e.Message);
    }

    [Fact]
    public void Copying_at_a_position_and_rotation()
    {
        var rot = MathEx.Euler(0, 90, 0);
        var copy = GameObject.Instantiate(template, new Vector3(5, 0, 0), rot);
        AssertNear(new Vector3(5, 0, 0), copy.transform.position);
        // Angles are compared within a tolerance, since turning them into a quaternion and back
        // loses a little precision.
        AssertNear(new Vector3(0, 90, 0), copy.transform.eulerAngles);
        // The child at local x 0.5 (scaled 2) turned by 90 degrees about y.
        AssertNear(new Vector3(5, 0, -1), copy.transform.Find("SliceA")!.position);
    }

    [Fact]
    public void Copying_a_component_returns_the_same_component_of_the_copy()
    {
        // Passing a component copies the whole object it sits on and returns the matching
        // component of that copy.
        var v = GameObject.Instantiate(veggie);
        Assert.NotSame(veggie, v);
        Assert.Same(v, v.self);
        Assert.Equal("Carrot", v.gameObject.name);
    }

    [Fact]
    public void A_copy_made_under_a_template_is_a_template_too()
    {
        var holder = GameObject.Template("Holder");
        // The parent decides: below a template the copy becomes a template as well, so its Awake
        // does not run.
        var copy = GameObject.Instantiate(template, holder.transform);
        Assert.True(copy.isTemplate);
        Assert.Equal(0, copy.GetComponent<Veggie>()!.awakes);
    }

    [Fact]
    public void Interface_events_of_a_copy_are_its_own()
    {
        var card = GameObject.Template("ShopCard", ui: true);
        var button = card.AddComponent<Button>();
        var slider = card.AddComponent<Slider>();
        var field = card.AddComponent<InputField>();
        int templateClicks = 0;
        button.onClick.AddListener(() => templateClicks++);

        var copy = GameObject.Instantiate(card);
        int copyClicks = 0;
        // Listeners are added to the copy only. The template's counts of 1, 0 and 0 below show
        // that these events are not shared objects.
        copy.GetComponent<Button>()!.onClick.AddListener(() => copyClicks++);
        copy.GetComponent<Slider>()!.onValueChanged.AddListener(_ => { });
        copy.GetComponent<InputField>()!.onEndEdit.AddListener(_ => { });

        Assert.Equal(1, button.onClick.ListenerCount);
        Assert.Equal(0, slider.onValueChanged.ListenerCount);
        Assert.Equal(0, field.onEndEdit.ListenerCount);
        // One press raises both counters, because the copy's button holds the carried-over
        // listener as well as its own.
        copy.GetComponent<Button>()!.Press();
        Assert.Equal(1, copyClicks);
        Assert.Equal(1, templateClicks); // listeners the template had are carried over
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, as positions worked out through scales and
    /// rotations seldom match to the last bit.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
