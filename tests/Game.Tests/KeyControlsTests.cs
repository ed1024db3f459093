/*
 * Checks that keys and the pad's stick reach the game as finger input: pressing main buttons,
 * steering the cook, chopping, squeezing and dragging spices. Tests start from a launched world
 * with KeyControls installed, either on the order screen, at the dressing shelf or in a
 * PickupKitchen. Key events are queued on Input.Feed and take effect as the world is stepped,
 * after which the tests read the stage's own state. A key sent with KeyDown stays down until its
 * KeyUp, while KeyTap queues a complete press.
 */
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The keyboard and pad beside the mouse: they feed the same finger, so every stage plays as it does with the pointer.</summary>
public class KeyControlsTests
{
    /// <summary>
    /// The controls are installed once the world is launched, and the step lets them run a first
    /// time before a key comes. The caller disposes the world.
    /// </summary>
    static GameWorld Kitchen()
    {
        var w = new GameWorld().Launch();
        KeyControls.Install();
        w.Step();
        return w;
    }

    /// <summary>A kitchen whose day has gone through to the dressing shelf, the bottles settled.</summary>
    static GameWorld AtTheDressing()
    {
        var w = Kitchen();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Flow.StartLemonState();
        w.Step();
        w.Flow.ChangeTransitionState(TransitionStates.DressingState);
        w.Run(1.5f);
        return w;
    }

    /// <summary>
    /// The frames after the tap leave time for the press, the release and the reaction of the game;
    /// a scene change needs more, so the shop test passes 5.
    /// </summary>
    static void Press(GameWorld w, Key k, int frames = 3)
    {
        Input.Feed.KeyTap(k);
        w.Step(frames);
    }

    [Fact]
    public void Enter_presses_the_screens_main_button_and_the_ring_marks_it_once_a_key_is_used()
    {
        using var w = Kitchen();
        Assert.Null(EventSystem.selected);
        // An arrow only wakes the ring: the main button becomes selected but is not pressed, and
        // that takes the Enter below.
        Input.Feed.KeyDown(Key.Right);
        w.Step();
        Input.Feed.KeyUp(Key.Right);
        w.Step();
        Assert.Equal("StartButton", EventSystem.selected?.name);
        Press(w, Key.Enter);
        Assert.True(w.Flow.PickupScene.activeSelf);
        Assert.False(w.Flow.OrderScene.activeSelf);
    }

    [Fact]
    public void Enter_walks_the_day_through_its_main_buttons_and_Esc_folds_the_receipt_away()
    {
        using var w = Kitchen();
        // Checks which button the controls would choose before pressing Enter, so a wrong choice
        // fails here by name and not later as a missing scene.
        void Enter(string expected)
        {
            Assert.Equal(expected, KeyControls.Install().MainButton()?.name);
            Press(w, Key.Enter);
        }
        Enter("StartButton");
        Assert.True(w.Flow.PickupScene.activeSelf);
        w.Run(1);
        // The stage is not played: its closing canvas is shown directly, which makes that canvas's
        // button the main one. The cutting and dressing stages below are ended the same way.
        w.UI.EnableFinishPickupCanvas(true);
        w.Step();
        Enter("FinishNextButton");
        Assert.True(w.Flow.CuttingScene.activeSelf);
        w.Run(1);
        w.UI.DressingStateTransitionCanvas.SetActive(true);
        w.Step();
        Enter("LemonButton");
        Assert.True(w.Flow.LemonScene.activeSelf);
        // Moves on through the flow and not through the juice button, and the wait lets the
        // transition finish before the end canvas is shown.
        w.Flow.ChangeTransitionState(TransitionStates.DressingState);
        w.Run(1.5f);
        w.UI.EnableDressingStageEndCanvas(true);
        w.Step();
        Enter("ServeButton");
        Assert.True(w.Flow.OrderScene.activeSelf);
        // The thanks button becomes the main button only after the customer's part has run, so the
        // clock is moved on first.
        w.Run(9.5f);
        Enter("ThanksButton");
        Assert.True(w.UI.DonationCanvas.activeSelf);
        w.Run(4);

        // The receipt comes from the fourth day on: shown here as it would be then.
        var donations = w.GM.DonationManager!;
        donations.ReceiptObject!.gameObject.SetActive(true);
        w.Run(0.6f);
        Assert.True(donations.ReceiptOpen);
        // Esc must close the receipt and nothing else, since the button for the next day has to be
        // the main one straight afterwards.
        Press(w, Key.Escape);
        Assert.False(donations.ReceiptOpen);
        Enter("NextDayButton");
        w.Step(3);
        Assert.Equal(2, w.GM.DaysManager!.GetCurrentDayNumber());
    }

    [Fact]
    public void The_pads_stick_steers_with_its_own_deflection()
    {
        using var k = new PickupKitchen();
        KeyControls.Install();
        k.Frame();
        var stick = k.Collect.JoystickCanvas!.GetComponentInChildren<VirtualJoystick>()!;
        // Half deflection must arrive as 0.5 and not be rounded up to a full push, as a key would
        // give.
        Input.Feed.Stick = new Vector2(0.5f, 0);
        k.Frame(10);
        Assert.Equal(0.5f, stick.Horizontal, 2);
        Assert.Equal(0f, stick.Vertical, 2);
        // A centred stick has to lift the virtual finger, not merely hold it in the middle.
        Input.Feed.Stick = Vector2.Zero;
        k.Frame(3);
        Assert.False(stick.isHeld);
    }

    [Fact]
    public void Space_held_squeezes_the_lemon_and_letting_go_stops_the_juice()
    {
        using var w = Kitchen();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Flow.StartLemonState();
        w.Step(2);
        var machine = w.Find<JuiceGameManager>("JuiceGameManager");
        float before = machine.JuiceLevel;
        Input.Feed.KeyDown(Key.Space);
        w.Step(20);
        Input.Feed.KeyUp(Key.Space);
        // Two frames for the release to reach the machine; the level read after them must then
        // stay exactly the same for 20 more.
        w.Step(2);
        float squeezed = machine.JuiceLevel;
        Assert.True(squeezed > before, "Space did not squeeze");
        w.Step(20);
        Assert.Equal(squeezed, machine.JuiceLevel);
    }

    [Fact]
    public void The_salt_picked_by_its_number_is_dragged_over_the_salad_with_the_arrows()
    {
        using var w = AtTheDressing();
        // The bottles are numbered left to right as the player sees them.
        var cam = Camera.main!;
        // Sorting by screen X gives the order in which the digits are dealt out; world X could run
        // the other way, depending on the camera.
        var bottles = w.Find("DressingScene").GetComponentsInChildren<SpiceBottle>(true).OrderBy(b => cam.WorldToScreenPoint(b.transform.position).X).ToList();
        var salt = bottles.First(b => b.IsShakerDraggable);
        // The digit keys follow one another in the enum, so the bottle at index 2 is reached with
        // Alpha1 + 2, the key for 3.
        Press(w, Key.Alpha1 + bottles.IndexOf(salt));
        // No other spice can be chosen while a bottle is out.
        Assert.False(w.GM.CanAddSpices);
        // Stops as soon as the bottle is there, so that as much of the shaking time as possible is
        // left for the drag. The limit of 120 frames keeps a bottle that never arrives from
        // hanging the test.
        for (int i = 0; i < 120 && !salt.arrived; i++) w.Step();
        Assert.True(salt.arrived);
        var at = salt.transform.position;
        // The shaker shakes for under a second over the salad: drag it at once.
        Input.Feed.KeyDown(Key.Right);
        w.Run(0.3f);
        var dragged = salt.transform.position;
        Input.Feed.KeyUp(Key.Right);
        w.Step(2);
        Assert.True(MathF.Abs(dragged.X - at.X) > 0.05f, $"the salt stayed at {dragged}");
        // The right arrow may move the shaker along X only; its height and depth over the salad
        // stay.
        Assert.Equal(at.Y, dragged.Y, 3);
        Assert.Equal(at.Z, dragged.Z, 3);
    }

    [Fact]
    public void Space_presses_the_main_button_where_it_holds_nothing_as_the_pads_south_button_does()
    {
        using var w = Kitchen();
        Press(w, Key.Space);
        Assert.True(w.Flow.PickupScene.activeSelf, "Space did not press START");
    }

    [Fact]
    public void An_overlay_over_the_main_button_takes_Enter_away_and_Esc_closes_it()
    {
        using var w = Kitchen();
        w.Tap("RecipeBookIcon");
        // The canvas that holds the close button is the overlay itself.
        var book = w.Find("Close").GetComponentInParent<Canvas>()!.gameObject;
        Assert.True(book.activeInHierarchy);
        // Enter is tried while the book covers START and again after Esc, so the second press
        // proves that only the overlay held it back.
        Press(w, Key.Enter);
        Assert.True(w.Flow.OrderScene.activeSelf, "Enter went through the recipe book to START");
        Press(w, Key.Escape);
        Assert.False(w.Find("Close").activeInHierarchy);
        Press(w, Key.Enter);
        Assert.True(w.Flow.PickupScene.activeSelf);
    }

    [Fact]
    public void Esc_closes_the_settings_and_goes_back_from_the_shop()
    {
        using var w = Kitchen();
        w.Tap("SettingsButton");
        Assert.True(w.Find("CloseSettings").activeInHierarchy);
        Press(w, Key.Escape);
        Assert.False(w.Find("CloseSettings").activeInHierarchy);

        w.Tap("StoreIcon");
        w.Step(3);
        Assert.Equal(VerdantoGame.ShopSceneIndex, w.Engine.ActiveScene!.buildIndex);
        // Leaving the shop loads the game scene again, which takes longer than closing a panel.
        Press(w, Key.Escape, 5);
        Assert.Equal(VerdantoGame.GameSceneIndex, w.Engine.ActiveScene!.buildIndex);
    }

    /// <summary>
    /// Two keys together give a direction of length 1, about -0.71 on each axis, so walking
    /// diagonally is no faster than walking straight.
    /// </summary>
    public static TheoryData<string, Key[], Vector2> Walks => new()
    {
        { "right", new[] { Key.Right }, new Vector2(1, 0) },
        { "up with W", new[] { Key.W }, new Vector2(0, 1) },
        { "down and left", new[] { Key.Down, Key.Left }, Vector2.Normalize(new Vector2(-1, -1)) },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Arrows_steer_the_cook_as_the_stick_does_and_letting_go_lets_go(string _, Key[] keys, Vector2 reading)
    {
        using var k = new PickupKitchen();
        KeyControls.Install();
        k.Frame();
        var stick = k.Collect.JoystickCanvas!.GetComponentInChildren<VirtualJoystick>()!;
        var start = k.Cook.position;
        foreach (var key in keys) Input.Feed.KeyDown(key);
        k.Frame(30);
        // The stick is held and shown where a finger would be, at the keys' reading.
        Assert.True(stick.isHeld);
        Assert.True(k.W.Find("Background").activeInHierarchy);
        Assert.Equal(reading.X, stick.Horizontal, 2);
        Assert.Equal(reading.Y, stick.Vertical, 2);
        var walked = k.Cook.position - start;
        Assert.True(walked.Length() > 0.5f, $"the cook walked only {walked}");
        // The stick's axes move the cook against world X and Z.
        Assert.Equal(-reading.X, walked.X / walked.Length(), 1);
        Assert.Equal(-reading.Y, walked.Z / walked.Length(), 1);

        foreach (var key in keys) Input.Feed.KeyUp(key);
        k.Frame(3);
        Assert.False(stick.isHeld);
        // Read three frames after the keys go up, when the release has been handled; from then on
        // the cook may not drift at all.
        var stopped = k.Cook.position;
        k.Frame(10);
        Assert.Equal(stopped, k.Cook.position);
    }

    [Fact]
    public void Space_held_chops_as_a_held_finger_and_a_short_press_is_one_stroke()
    {
        using var w = Kitchen();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Step(2);
        var knife = w.Find<Knife>("Knife");
        Input.Feed.KeyDown(Key.Space);
        int strokes = 0;
        bool wasDown = false;
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            // Counts the moments the knife goes from up to down, so a stroke lasting many frames
            // counts once.
            if (knife.IsKnifeDown && !wasDown) strokes++;
            wasDown = knife.IsKnifeDown;
        }
        Assert.InRange(strokes, 6, 9);
        Input.Feed.KeyUp(Key.Space);
        // The stroke under way at the release still has to finish before the knife can be up.
        w.Run(1);
        Assert.False(knife.IsKnifeDown);

        strokes = 0;
        Input.Feed.KeyTap(Key.Space);
        // Runs far longer than a stroke takes, so that an unwanted second one would show.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            if (knife.IsKnifeDown && !wasDown) strokes++;
            wasDown = knife.IsKnifeDown;
        }
        Assert.Equal(1, strokes);
    }

    [Fact]
    public void A_digit_sends_its_bottle_out_and_Space_then_holds_the_finger_over_the_salad()
    {
        using var w = AtTheDressing();
        Assert.True(w.GM.CanAddSpices);
        Press(w, Key.Alpha1);
        Assert.False(w.GM.CanAddSpices);
        // The bottle needs this time to travel before Space can mean holding a finger over the
        // salad.
        w.Run(1.5f);
        Input.Feed.KeyDown(Key.Space);
        w.Step(2);
        Assert.True(Input.GetMouseButton(0));
        // The held finger must not rest on a button or panel, otherwise the press would go to the
        // screen and not to the spice.
        Assert.False(EventSystem.IsPointerOverGameObject());
        Input.Feed.KeyUp(Key.Space);
        w.Step(2);
        Assert.False(Input.GetMouseButton(0));
    }
}
