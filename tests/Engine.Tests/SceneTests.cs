/*
 * Checks how scenes are built, prepared, swapped and torn down, and what outlives a swap. Scenes
 * are registered under an index with a builder; a direct load swaps at the end of the frame it was
 * asked in, while an async load builds beside the live scene and waits for allowSceneActivation.
 * Objects made during a build stay asleep and cannot be found by name until their scene goes live.
 * The stepwise builders hand over one part per step, so the tests can count how many parts a frame
 * has built. Probe events and build counters show what ran and in which order.
 */
namespace Verdanto.Engine.Tests;

public class SceneTests : EngineTest
{
    public static int coins; // a static, as the game keeps its totals

    readonly TestScene game, shop;

    /// <summary>
    /// Registers the two scenes under indexes 0 and 1 without building them; a builder runs when
    /// its scene is loaded. Objects the builder creates belong to the scene under construction.
    /// </summary>
    public SceneTests()
    {
        game = new TestScene("Game", _ =>
        {
            NewProbe("Kitchen");
            new GameObject("Floor", NewProbe("Counter").transform);
        });
        shop = new TestScene("Shop", _ =>
        {
            var shelf = NewProbe("Shelf");
            new GameObject("Camera", shelf.transform).AddComponent<Camera>();
        });
        engine.RegisterScene(0, game);
        engine.RegisterScene(1, shop);
    }

    [Fact]
    public void LoadScene_swaps_at_the_end_of_the_frame()
    {
        engine.LoadSceneNow(0);
        var kitchen = GameObject.Find("Kitchen")!.GetComponent<Probe>()!;
        bool stillGameWhileDrawing = false;
        // The load is asked for in the update of frame 2 and Draw looks in that same frame, so the
        // old scene must still be the active one there. After Frames(2) the swap is done.
        kitchen.onUpdate = () => { if (Time.frameCount == 2) SceneManager.LoadScene(1); };
        engine.Draw = () => { if (Time.frameCount == 2) stillGameWhileDrawing = SceneManager.GetActiveScene().name == "Game"; };
        Frames(2);

        Assert.True(stillGameWhileDrawing);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(IsNull(kitchen));
        Assert.Equal(1, kitchen.destroys);
        Assert.Null(GameObject.Find("Counter"));
        var shelf = GameObject.Find("Shelf")!.GetComponent<Probe>()!;
        // The new scene wakes as part of the swap, but its Start waits for the next frame.
        Assert.Equal(1, shelf.awakes);
        Frames(1);
        Assert.Equal(1, shelf.starts);
    }

    [Fact]
    public void An_async_load_builds_away_from_the_live_scene_and_wakes_nothing_until_allowed()
    {
        engine.LoadSceneNow(0);
        var kitchen = GameObject.Find("Kitchen")!.GetComponent<Probe>()!;
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        Frames(3);

        Assert.Equal(1, shop.builds);
        // With activation withheld, a finished build rests at 0.9; the remaining tenth comes with
        // the swap.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(Events, e => e.StartsWith("Shelf."));
        Assert.Null(GameObject.Find("Shelf"));
        // The shop's camera already exists, yet it does not count while its scene is not live.
        Assert.Equal(0, Camera.allCamerasCount);
        Assert.Equal(3, kitchen.updates); // the old scene keeps running

        op.allowSceneActivation = true;
        // Allowing the activation swaps nothing by itself; the frame that follows does.
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        Assert.True(IsNull(kitchen));
        Assert.Equal(1, shop.builds);
        Assert.Contains("Shelf.Awake", Events);
        Assert.Equal(1, Camera.allCamerasCount);
    }

    [Fact]
    public void Statics_keep_their_values_and_kept_objects_survive_the_swap()
    {
        engine.LoadSceneNow(0);
        coins = 41;
        var ads = NewProbe("AdsManager");
        var adsChild = new GameObject("Banner", ads.transform);
        // Keeping the root keeps what hangs below it, so the banner survives along with the
        // manager.
        GameObject.DontDestroyOnLoad(ads.gameObject);
        var counter = GameObject.Find("Counter")!;
        // The operation is not told to wait, and yet it does: activation is withheld until it is
        // allowed below.
        var op = SceneManager.LoadSceneAsync(1);
        Frames(1);
        coins++;
        op.allowSceneActivation = true;
        Frames(1);

        Assert.Equal(42, coins);
        Assert.True(IsNull(counter));
        Assert.False(IsNull(ads));
        Assert.False(IsNull(adsChild));
        Assert.Equal(0, ads.destroys);
        Assert.Same(ads.gameObject, GameObject.Find("AdsManager"));
        int updates = ads.updates;
        Frames(2);
        // The kept object goes on being updated, once a frame, and is not merely left in memory.
        Assert.Equal(updates + 2, ads.updates);

        SceneManager.LoadScene(0);
        Frames(1);
        Assert.False(IsNull(ads));
        Assert.Equal(2, game.builds);
        var roots = new List<GameObject>();
        engine.View.CollectLiveRoots(roots);
        // Only roots are listed, so Floor and Banner are missing, and the kept object comes after
        // the roots of the scene itself.
        Assert.Equal(new[] { "Kitchen", "Counter", "AdsManager" }, roots.Select(r => r.name));
    }

    [Fact]
    public void An_object_kept_across_loads_by_a_scene_being_built_wakes_with_that_scene()
    {
        // The object is marked as kept while its scene is still being built. That must not make it
        // live early: it wakes with the swap to scene 2, and from then on it survives the load of
        // scene 1.
        engine.RegisterScene(2, new TestScene("WithAds", _ => GameObject.DontDestroyOnLoad(NewProbe("Ads").gameObject)));
        engine.LoadSceneNow(0);
        var op = SceneManager.LoadSceneAsync(2);
        Frames(2);
        Assert.DoesNotContain("Ads.Awake", Events);
        Assert.Null(GameObject.Find("Ads"));

        op.allowSceneActivation = true;
        Frames(1);
        var ads = GameObject.Find("Ads")!.GetComponent<Probe>()!;
        Assert.Equal(1, ads.awakes);
        SceneManager.LoadScene(1);
        Frames(1);
        Assert.False(IsNull(ads));
        Assert.Same(ads.gameObject, GameObject.Find("Ads"));
    }

    [Fact]
    public void Sequences_and_tweens_of_the_old_scene_end_with_it()
    {
        engine.LoadSceneNow(0);
        var kitchen = GameObject.Find("Kitchen")!.GetComponent<Probe>()!;
        kitchen.StartSequence(Forever());
        Tweens.Scale(kitchen.transform, 2, 5);
        SceneManager.LoadScene(1);
        Frames(2);
        // The sequence below loops without end, so a count of zero can come from nothing but the
        // swap.
        Assert.Equal(0, engine.RunningSequences);
        Assert.Equal(0, Tweens.ActiveCount);

        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_live_one()
    {
        engine.LoadSceneNow(0);
        // No scene is registered under 7. The request ends in a log entry, not in an exception,
        // and the frame goes on.
        SceneManager.LoadScene(7);
        Frames(1);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("build index 7"));
    }
}

/// <summary>A scene built a part per frame in the background, so preparing it never holds up one frame.</summary>
public class StepwiseLoadTests : EngineTest
{
    /// <summary>
    /// Creates one object per step and then yields, so whoever drives the iterator decides how much
    /// is built in a frame.
    /// </summary>
    sealed class ThreeParts : IStepwiseSceneBuilder
    {
        public readonly List<string> Built = new();
        public string Name => "Kitchen";
        /// <summary>
        /// Builds the whole scene in one go by running through the steps, so both ways of building
        /// share the same code.
        /// </summary>
        public void Build(Scene scene) { foreach (var _ in BuildSteps(scene)) { } }

        public IEnumerable<string> BuildSteps(Scene scene)
        {
            foreach (var part in new[] { "Counter", "Stove", "Sink" })
            {
                // Created before the yield, so the part exists as soon as its step has run.
                new GameObject(part).AddComponent<Probe>();
                Built.Add(part);
                yield return part;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_background_load_takes_one_step_a_frame_and_letting_it_through_finishes_it_at_once(bool allowEarly)
    {
        var parts = new ThreeParts();
        engine.RegisterScene(0, new TestScene("Game", _ => NewProbe("Plate")));
        engine.RegisterScene(1, parts);
        engine.LoadSceneNow(0);
        var op = SceneManager.LoadSceneAsync(1);
        Frames(1);
        Assert.Equal(new[] { "Counter" }, parts.Built);
        Assert.Null(GameObject.Find("Counter")); // built away from the live scene
        // One part of three does not show in the progress yet.
        Assert.Equal(0f, op.progress);
        if (allowEarly)
        {
            // Two parts are still missing. Once the activation is allowed, the next frame builds
            // both and swaps, instead of taking one more step.
            op.allowSceneActivation = true;
            Frames(1);
            Assert.Equal(new[] { "Counter", "Stove", "Sink" }, parts.Built);
        }
        else
        {
            // Two of these frames build the stove and the sink. The finished scene then waits,
            // because nothing has allowed its activation.
            Frames(4);
            Assert.Equal(new[] { "Counter", "Stove", "Sink" }, parts.Built);
            Assert.Equal(0.9f, op.progress);
            Assert.Equal("Game", SceneManager.GetActiveScene().name);
            Assert.DoesNotContain(Events, e => e.StartsWith("Counter."));
            op.allowSceneActivation = true;
            Frames(1);
        }
        Assert.True(op.isDone);
        Assert.Equal("Kitchen", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Sink"));
        Assert.Contains("Stove.Awake", Events);
    }
}

/// <summary>A scene prepared ahead for a later direct load: built a part per frame, swapped in as it stands.</summary>
public class PreparedSceneTests : EngineTest
{
    /// <summary>
    /// Besides the parts, it counts how often a build was begun, which tells a prepared scene being
    /// used from one being built afresh.
    /// </summary>
    sealed class ThreeParts : IStepwiseSceneBuilder
    {
        public readonly List<string> Built = new();
        public int Starts;
        public string Name => "Shop";
        public void Build(Scene scene) { foreach (var _ in BuildSteps(scene)) { } }

        public IEnumerable<string> BuildSteps(Scene scene)
        {
            // An iterator body does not run until its first step is taken, so this counts builds
            // that really began, not calls to BuildSteps.
            Starts++;
            foreach (var part in new[] { "Shelf", "Till", "Door" })
            {
                new GameObject(part).AddComponent<Probe>();
                Built.Add(part);
                yield return part;
            }
        }
    }

    /// <summary>
    /// One builder serves the whole test, so Built and Starts add up over all loads of the shop.
    /// </summary>
    readonly ThreeParts shop = new();

    public PreparedSceneTests()
    {
        engine.RegisterScene(0, new TestScene("Game", _ => NewProbe("Plate")));
        engine.RegisterScene(1, shop);
        engine.LoadSceneNow(0);
    }

    [Theory]
    [InlineData(5, 3)] // prepared in full before the press
    [InlineData(1, 1)] // pressed after one part: the rest is built in the frame of the press
    public void A_direct_load_takes_the_prepared_scene_at_the_end_of_its_frame(int framesBefore, int partsBefore)
    {
        SceneManager.PrepareScene(1);
        SceneManager.PrepareScene(1); // asked again: still one
        // One part is built per frame. After 5 frames all 3 are there; after 1 frame there is just
        // the shelf, and the till and the door have to follow in the frame of the load.
        Frames(framesBefore);
        Assert.Equal(partsBefore, shop.Built.Count);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(Events, e => e.StartsWith("Shelf."));

        var plate = GameObject.Find("Plate")!.GetComponent<Probe>()!;
        bool gameWhileDrawing = false;
        plate.onUpdate = () => SceneManager.LoadScene(1);
        engine.Draw = () => gameWhileDrawing = SceneManager.GetActiveScene().name == "Game";
        Frames(1);

        Assert.True(gameWhileDrawing);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        // One start for two requests and a load: the load goes on with the build already begun and
        // does not begin another.
        Assert.Equal(1, shop.Starts);
        Assert.Equal(new[] { "Shelf", "Till", "Door" }, shop.Built);
        Assert.Equal(1, plate.destroys);
        // The prepared scene wakes as a freshly built one would: every Awake at the swap, Starts a frame later.
        Assert.Equal(new[] { "Shelf.Awake", "Till.Awake", "Door.Awake" }, Events.Where(e => e.EndsWith(".Awake") && !e.StartsWith("Plate")).ToArray());
        // The prepared objects have existed for some time, but the time before the swap does not
        // count towards Start.
        Assert.DoesNotContain("Shelf.Start", Events);
        Frames(1);
        Assert.Contains("Door.Start", Events);
    }

    [Fact]
    public void A_prepared_scene_waits_through_other_swaps_and_is_used_once()
    {
        SceneManager.PrepareScene(1);
        // Long enough to finish all three parts, so the swap to scene 0 meets a complete prepared
        // scene.
        Frames(4);
        var next = SceneManager.LoadSceneAsync(0);
        next.allowSceneActivation = true;
        Frames(1); // the next day takes over; the prepared shop stays prepared
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        SceneManager.LoadScene(1);
        Frames(1);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        // Still one build, so the shop now live is the prepared one, kept through the swap in
        // between.
        Assert.Equal(1, shop.Starts);

        SceneManager.LoadScene(0);
        Frames(1);
        SceneManager.LoadScene(1); // nothing prepared now: built at once
        Frames(1);
        // The first load used the prepared scene up, so this one had to begin a second build.
        Assert.Equal(2, shop.Starts);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
    }
}
