/*
 * Plays the game through real X events and checks what the game did with them. A test calls Skips,
 * then StartGame, which writes a save, builds the engine and opens the input mapper; it then looks
 * up the window and sends events with xdotool. WhileSending keeps Frames running while that
 * separate process works, because the game sees input only when a frame collects it. The engine,
 * input and focus fields are shared by these helpers and stay null until a test sets them up, so
 * the order of calls matters.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Verdanto.Desktop.Hosting;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// The real game in the real window, driven by real X input events from xdotool while the host's
/// frame loop runs: the clicks and key presses go through the X server, the window library and the
/// host's input mapping exactly as a player's do.
/// </summary>
[Collection("Window")]
public sealed class RealInputTests : IDisposable
{
    const string Xdotool = "/usr/bin/xdotool";
    readonly WindowFixture window;
    /// <summary>
    /// xUnit makes a new instance for each test, so the random suffix gives each its own save
    /// folder, which Dispose deletes.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "verdanto-input-" + Guid.NewGuid().ToString("N")[..8]);
    GameEngine? engine;
    InputMapper? input;
    /// <summary>
    /// Stays null except in the focus test, so in the other tests Frames never checks the focus and
    /// a change of focus cannot pause them this way.
    /// </summary>
    FocusWatch? focus;

    public RealInputTests(WindowFixture window) => this.window = window;

    /// <summary>
    /// Has to come first in a test: the helpers use the window's renderer without a null check and
    /// start xdotool without looking for it.
    /// </summary>
    void Skips()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        Skip.IfNot(File.Exists(Xdotool), "xdotool is not installed at /usr/bin/xdotool, so no real X input can be sent");
    }

    /// <summary>The game from its first scene (or the shop), with <paramref name="cash"/> coins saved.</summary>
    void StartGame(int cash = 0, int scene = VerdantoGame.GameSceneIndex)
    {
        // The save must be on disk, and persistentDataPath must point to its folder, before the
        // scene is loaded below.
        Directory.CreateDirectory(Path.Combine(dir, "SaveData"));
        File.WriteAllText(Path.Combine(dir, "SaveData", "MyData.txt"),
            $"{{\"PlayerCurrency\":{cash},\"CollectedDonationValue\":0,\"NumberOfInitialCustomers\":2,\"Decorations\":[false,false,false,false,false],\"CanPlayMusic\":true,\"CanPlaySFX\":true}}");
        engine = new GameEngine();
        Application.persistentDataPath = dir;
        Log.ToConsole = false;
        // The fixed seed makes runs repeatable, and the ad settings must let an ad finish within
        // the five seconds the Esc test waits.
        VerdantoGame.Configure(new GameOptions { Seed = 5, Ads = "delay=0.1,length=1" });
        VerdantoGame.Register(engine);
        engine.LoadSceneNow(scene);
        KeyControls.Install();
        input = new InputMapper();
        // Quick clicks press and release between two polls, so reading only the current button
        // state could miss them; the tests need the server's stream of button events.
        Assert.True(input.ButtonsFromServer, "the X input extension's button stream should open on an X display");
        Frames(5);
    }

    /// <summary>
    /// Worked out afresh from the window's present size on each use, so drawing, input and click
    /// points follow the same fit.
    /// </summary>
    Viewport View => Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Runs the host's frame loop (collect input, step, draw, wait polling) for some frames.</summary>
    void Frames(int n) => Frames(n, paced: true);

    /// <summary>Frames of 1/60 s of game time, waited out as the host does, or back to back when not <paramref name="paced"/>.</summary>
    void Frames(int n, bool paced)
    {
        var r = window.Renderer!;
        // Set on each call so that the step below draws the current engine through the window's
        // renderer.
        engine!.Draw = () => r.Draw(engine);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            double start = watch.Elapsed.TotalSeconds;
            // One viewport goes to the renderer, the input mapper and the screen size, so that a
            // click lands on the control drawn at that point.
            var vp = View;
            r.Viewport = vp;
            input!.Viewport = vp;
            // Collected before the step, so this frame's game logic already sees the input.
            input.Collect();
            focus?.Check();
            Engine.Screen.SetSize(vp.Width, vp.Height);
            engine.Step(1 / 60f);
            // An unpaced frame passes 0, a time already gone, so there is nothing to wait for. The
            // step is 1/60 s of game time either way; only the real time differs.
            FramePacer.WaitForNextFrame(watch, paced ? start + 1 / 60.0 : 0, input);
        }
    }

    /// <summary>Runs frames while xdotool sends its events, then a few more for them to land.</summary>
    void WhileSending(params string[] args)
    {
        // Starting without the shell is what allows the error stream to be redirected and DISPLAY
        // to be set; ArgumentList passes each argument whole, with no quoting.
        var psi = new ProcessStartInfo(Xdotool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = window.Display.Name;
        using var p = Process.Start(psi)!;
        // The limit turns a stuck xdotool into a failed assertion instead of an endless loop.
        var watch = Stopwatch.StartNew();
        while (!p.HasExited && watch.Elapsed < TimeSpan.FromSeconds(20)) Frames(1);
        Assert.True(p.HasExited, "xdotool did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool failed: {p.StandardError.ReadToEnd()}");
        Frames(10);
    }

    string WindowId()
    {
        // The anchored pattern matches only the full window title. The output is read to its end
        // before waiting for the exit, so a full pipe cannot block the process.
        var psi = new ProcessStartInfo(Xdotool, new[] { "search", "--name", "^Verdanto tests$" }) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = window.Display.Name;
        using var p = Process.Start(psi)!;
        string id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        p.WaitForExit();
        Assert.False(string.IsNullOrEmpty(id), "the test window was not found on the display");
        return id;
    }

    /// <summary>The window point (relative to the window) at the middle of a named control.</summary>
    (string x, string y) CentreOf(string name)
    {
        var go = Find(name);
        Assert.True(go.activeInHierarchy, $"{name} is not on screen");
        Span<Vector2> corners = stackalloc Vector2[4];
        go.rectTransform!.GetScreenCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the centre. It is then mapped
        // from the game's screen to the window, and the cast drops fractions, as in 412.7 to 412.
        var w = View.ToWindow((corners[0] + corners[2]) / 2);
        return (((int)w.X).ToString(), ((int)w.Y).ToString());
    }

    /// <summary>
    /// Searches the live roots depth first and returns the first match. Inactive objects are not
    /// filtered out, which lets tests find a closed overlay and check that it is hidden; a missing
    /// name throws.
    /// </summary>
    GameObject Find(string name)
    {
        var roots = new List<GameObject>();
        engine!.View.CollectLiveRoots(roots);
        foreach (var r in roots)
            if (FindIn(r, name) is { } f) return f;
        throw new InvalidOperationException($"no object named {name}");
    }

    /// <summary>
    /// Tests the object itself before its children, so with equal names a parent wins over its
    /// descendants.
    /// </summary>
    static GameObject? FindIn(GameObject go, string name)
    {
        if (go.name == name) return go;
        for (int i = 0; i < go.transform.childCount; i++)
            if (FindIn(go.transform.GetChild(i).gameObject, name) is { } f) return f;
        return null;
    }

    /// <summary>A click with the press and release back to back: no poll can fall between them.</summary>
    string[] QuickClick(string id, (string x, string y) at) =>
        new[] { "mousemove", "--window", id, at.x, at.y, "sleep", "0.1", "mousedown", "1", "mouseup", "1" };

    [SkippableFact]
    public void A_quick_click_on_START_starts_the_pickup()
    {
        Skips();
        StartGame();
        var id = WindowId();
        WhileSending(QuickClick(id, CentreOf("StartButton")));
        Assert.True(TransitionManager.Instance!.PickupScene.activeSelf, "START did not take the click");
        Assert.False(TransitionManager.Instance.OrderScene.activeSelf);
    }

    [SkippableFact]
    public void A_tap_that_jumps_the_pointer_lands_where_it_jumps_to()
    {
        // A touch screen's tap: the pointer jumps and presses at once, with no poll between.
        Skips();
        StartGame();
        var id = WindowId();
        var start = CentreOf("StartButton");
        // Parks the pointer away from the button and runs frames, so the last position the game
        // knows is not already on START.
        WhileSending("mousemove", "--window", id, "20", "20");
        // The tap reaches the server while the window's events are not being polled, and the
        // buttons are read before the window library next takes in the jump.
        var psi = new ProcessStartInfo(Xdotool, new[] { "mousemove", "--window", id, start.x, start.y, "mousedown", "1", "mouseup", "1" }) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = window.Display.Name;
        // Waits without running frames, unlike WhileSending, because a frame would poll the window
        // and take in the jump before the buttons are read.
        using (var p = Process.Start(psi)!) Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        Thread.Sleep(100);
        // Collects straight away, with no window poll since the tap, so press and new position
        // must be matched from what the server reports.
        input!.Collect();
        Frames(10);
        Assert.True(TransitionManager.Instance!.PickupScene.activeSelf, "START did not take the tap");
    }

    [SkippableFact]
    public void A_quick_click_on_a_shop_item_buys_it()
    {
        Skips();
        StartGame(cash: 150, scene: VerdantoGame.ShopSceneIndex);
        var shop = Find("ShopManager").GetComponent<ShopManager>()!;
        var id = WindowId();
        WhileSending(QuickClick(id, CentreOf("Plant")));
        Assert.True(shop.DecorationsItems[0].sold, "the item did not take the click");
        // The 150 coins saved at the start less the item's price of 100 leave 50; a click counted
        // twice or not at all could show here.
        Assert.Equal(50, shop.CurrentCurrency);
    }

    [SkippableFact]
    public void Fast_typing_with_Backspaces_in_the_recipe_books_field_keeps_every_key()
    {
        Skips();
        StartGame();
        var id = WindowId();
        WhileSending(QuickClick(id, CentreOf("RecipeBookIcon")));
        var field = Find("TabboulehEmailInputField").GetComponent<InputField>()!;
        WhileSending(QuickClick(id, CentreOf("TabboulehEmailInputField")));
        Assert.True(field.isFocused, "the field did not take the click");
        // Keys 1 ms apart: several fall into one frame, and each press is shorter than a frame.
        WhileSending("windowfocus", "--sync", id, "type", "--delay", "1", "cook@kitchen.orgxyz");
        // Three Backspaces take off "xyz" and leave the 16 characters of the address.
        WhileSending("key", "--delay", "1", "BackSpace", "BackSpace", "BackSpace");
        Assert.Equal("cook@kitchen.org", field.text);
        var backspaces = new List<string> { "key", "--delay", "1" };
        // 14 of the 16 characters go, leaving "co"; one key lost or doubled would change the text.
        backspaces.AddRange(Enumerable.Repeat("BackSpace", 14));
        WhileSending(backspaces.ToArray());
        Assert.Equal("co", field.text);

        // A held Backspace repeats as the keyboard does.
        WhileSending("type", "--delay", "1", "ok@kitchen.org");
        Assert.Equal("cook@kitchen.org", field.text);
        WhileSending("keydown", "BackSpace", "sleep", "1.2", "keyup", "BackSpace");
        // The address has 16 characters, so fewer than 13 may remain: at least four must go, where
        // a press without repeats would remove one.
        Assert.True(field.text.Length < "cook@kitchen.org".Length - 3, $"a held Backspace left \"{field.text}\"");
    }

    /// <summary>Sends X input and runs frames until it is done.</summary>
    void Send(params string[] args) => WhileSending(args);

    void Key(string key) => Send("key", key);

    [SkippableFact]
    public void Enter_starts_the_day_and_the_arrows_walk_the_cook_to_a_stand_and_back()
    {
        Skips();
        StartGame();
        var id = WindowId();
        // Keys go to the window that has the focus, and --sync waits until it has it, so the first
        // key is not sent too soon.
        Send("windowfocus", "--sync", id);
        Key("Return");
        Assert.True(TransitionManager.Instance!.PickupScene.activeSelf, "Enter did not press START");

        var collect = CollectIngridentsManager.Instance!;
        var cook = VerdantoGameManager.Instance!.Character!.transform;
        var home = cook.position;
        var stand = Find("Stands").GetComponentsInChildren<IngredientTrigger>()[0];
        // Aims at the middle of the collider in world space, which may lie away from the stand's
        // own position.
        var standAt = stand.transform.TransformPoint(stand.GetComponent<BoxCollider>()!.center);
        Assert.True(WalkTo(cook, standAt, () => ReferenceEquals(collect.LastEnteredTrigger, stand)), "the keys did not walk the cook into the stand");
        // Height is left out of the distance. WalkTo lets go of the keys once each axis is within
        // 0.15, at most about 0.21 from the target, which is inside the 0.35 asked for here.
        Assert.True(WalkTo(cook, home, () => Vector2.Distance(new(cook.position.X, cook.position.Z), new(home.X, home.Z)) < 0.35f), "the keys did not walk the cook back");
    }

    /// <summary>Steers with real arrow keys, held and let go as the way to go changes, until <paramref name="arrived"/>.</summary>
    bool WalkTo(Engine.Transform cook, Vector3 target, Func<bool> arrived)
    {
        // The keys now down on the X server; only changes against this set are sent.
        var held = new HashSet<string>();
        var watch = Stopwatch.StartNew();
        try
        {
            while (!arrived() && watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                // The stick moves the cook against world X and Z: Left walks +X, Down walks +Z.
                float dx = target.X - cook.position.X, dz = target.Z - cook.position.Z;
                // For example, with Left and Down held and only Down wanted, a single keyup for
                // Left is sent and Down stays pressed without a break.
                var want = new HashSet<string>();
                if (dx > 0.15f) want.Add("Left"); else if (dx < -0.15f) want.Add("Right");
                if (dz > 0.15f) want.Add("Down"); else if (dz < -0.15f) want.Add("Up");
                var args = new List<string>();
                foreach (var k in held.Except(want)) args.AddRange(new[] { "keyup", k });
                foreach (var k in want.Except(held)) args.AddRange(new[] { "keydown", k });
                // Send runs frames itself, so the cook moves on in both branches; without the
                // frames in the else branch an unchanged direction would never bring him closer.
                if (args.Count > 0) { Send(args.ToArray()); held = want; }
                else Frames(2);
            }
        }
        finally
        {
            // A key pressed by xdotool stays down after its process ends, so whatever is still
            // held is let go even when the walk fails, or it would carry over into later tests.
            var up = new List<string>();
            foreach (var k in held) up.AddRange(new[] { "keyup", k });
            if (up.Count > 0) Send(up.ToArray());
        }
        // Asked again because the loop also ends on its time limit, and the cook may have moved
        // while the keys were let go.
        return arrived();
    }

    [SkippableFact]
    public void Space_held_chops_through_a_whole_cutting_stage()
    {
        Skips();
        StartGame();
        var id = WindowId();
        var gm = VerdantoGameManager.Instance!;
        // Goes to the cutting stage through the manager's own calls, pickup first, so that the
        // test covers only the chopping.
        TransitionManager.Instance!.StartPickupState();
        TransitionManager.Instance.StartCuttingState();
        Frames(2);
        var knife = Find("Knife").GetComponent<Knife>()!;
        // The process ends with space still down, and the key stays held over the whole loop until
        // the finally block releases it.
        Send("windowfocus", "--sync", id, "keydown", "space");
        int strokes = 0;
        bool wasDown = false;
        try
        {
            var watch = Stopwatch.StartNew();
            // Either outcome ends the stage, since steady chopping need not pass it; the time
            // limit covers a stage that never ends.
            while (!gm.UIManager!.DressingStateTransitionCanvas.activeSelf && !gm.UIManager.FailedCanvas.activeSelf && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                Frames(1, paced: false);
                // Counts only the change from up to down: down, down, up, down is two strokes,
                // however many frames each one lasts.
                if (knife.IsKnifeDown && !wasDown) strokes++;
                wasDown = knife.IsKnifeDown;
            }
        }
        finally { Send("keyup", "space"); }
        Assert.True(gm.UIManager!.DressingStateTransitionCanvas.activeSelf || gm.UIManager.FailedCanvas.activeSelf, "the cutting stage did not end");
        Assert.True(strokes > 20, $"only {strokes} strokes");
        Assert.True(gm.ChoppingProgressIndicators.Any(p => p.ProgressBar!.value > 0), "no slice was cut");
    }

    [SkippableFact]
    public void Esc_closes_each_overlay_and_leaves_the_shop()
    {
        Skips();
        StartGame();
        var id = WindowId();
        // The second name is an object inside the overlay, whose active state tells whether the
        // overlay is open.
        foreach (var (opener, shown) in new[] { ("RecipeBookIcon", "Close"), ("SettingsButton", "CloseSettings") })
        {
            WhileSending(QuickClick(id, CentreOf(opener)));
            Assert.True(Find(shown).activeInHierarchy, $"{opener} did not open its overlay");
            Send("windowfocus", "--sync", id);
            Key("Escape");
            Assert.False(Find(shown).activeInHierarchy, $"Esc did not close the overlay of {opener}");
        }

        AdsManager.ins!.ShowInterstitial();
        Frames(2);
        Assert.True(Find("AdFullscreenCanvas").activeInHierarchy);
        Key("Escape");
        // The first Esc comes while the ad still runs and must do nothing; only once AdFinished
        // shows may the same key close it.
        Assert.True(Find("AdFullscreenCanvas").activeInHierarchy, "Esc closed the ad before it had run");
        var watch = Stopwatch.StartNew();
        while (!Find("AdFinished").activeInHierarchy && watch.Elapsed < TimeSpan.FromSeconds(5)) Frames(1);
        Key("Escape");
        Assert.False(Find("AdFullscreenCanvas").activeInHierarchy, "Esc did not close the watched ad");

        // Enter closes a watched ad too: its close is the overlay's main button.
        Frames(30);
        AdsManager.ins!.ShowInterstitial();
        Frames(2);
        Assert.True(Find("AdFullscreenCanvas").activeInHierarchy);
        watch.Restart();
        while (!Find("AdFinished").activeInHierarchy && watch.Elapsed < TimeSpan.FromSeconds(5)) Frames(1);
        Key("Return");
        Assert.False(Find("AdFullscreenCanvas").activeInHierarchy, "Enter did not close the watched ad");
        // Enter also presses START, as an earlier test shows, so a key passed on below the ad
        // would have left the order scene.
        Assert.True(TransitionManager.Instance!.OrderScene.activeSelf, "Enter went on to the screen under the ad");

        WhileSending(QuickClick(id, CentreOf("StoreIcon")));
        Frames(5);
        Assert.Equal(VerdantoGame.ShopSceneIndex, engine!.ActiveScene!.buildIndex);
        Key("Escape");
        Frames(5);
        Assert.Equal(VerdantoGame.GameSceneIndex, engine.ActiveScene!.buildIndex);
    }

    [SkippableFact]
    public void Losing_the_focus_pauses_under_the_card_and_getting_it_back_plays_on()
    {
        Skips();
        StartGame();
        var id = WindowId();
        Send("windowfocus", "--sync", id);
        // Made only once the window has the focus; from here on each frame checks it, so the first
        // three frames must show no card.
        focus = new FocusWatch();
        Frames(3);
        Assert.False(PauseCard.IsShown);
        // At depth 0 the search reaches only the display's root window; giving that the focus
        // takes it from the game without opening a second window.
        var root = Output("search", "--maxdepth", "0", "--name", "");
        Send("windowfocus", "--sync", root);
        Frames(3);
        Assert.True(PauseCard.IsShown, "losing the focus did not pause the game");
        Assert.True(engine!.IsSuspended);
        Send("windowfocus", "--sync", id);
        Frames(30);
        Assert.False(PauseCard.IsShown, "the focus came back but the card stayed");
        Assert.False(engine.IsSuspended);
    }

    /// <summary>
    /// Gives the first line xdotool prints, or an empty string. No frames run meanwhile, so it
    /// suits questions to the display and not input the game must answer.
    /// </summary>
    string Output(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool, args) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = window.Display.Name;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        p.WaitForExit();
        return text;
    }

    public void Dispose()
    {
        // A skipped test never reached StartGame, so there may be no mapper and no folder; the
        // missing folder's exception is a kind of IOException and is swallowed.
        input?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
