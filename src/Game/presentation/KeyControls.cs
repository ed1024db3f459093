using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The keyboard and a gamepad beside the mouse. They feed the same pointer a finger would, so every
/// stage works as it does with the mouse: arrows / WASD (or the pad's stick) hold the floating stick
/// where a finger would; Space (pad south) holds a finger at the stage's working point; the dressing
/// bottles are chosen with 1-7 or left/right and Space and dragged with the arrows; Enter (pad start),
/// or Space where it holds nothing, presses the screen's main button, which a ring marks once the keys
/// are in use; Esc (pad east) closes the topmost overlay or goes back from the shop.
/// </summary>
public sealed class KeyControls : Component
{
    /// <summary>The main buttons of the day's screens (START, NEXT, DONE, SERVE, Collect, NEXT DAY), and of the overlays that have one (a watched ad's close, the ad debugger's).</summary>
    public static readonly string[] MainButtons = { "AdCloseButton", "AdDebuggerCloseButton", "StartButton", "FinishNextButton", "LemonButton", "JuiceDoneButton", "ServeButton", "ThanksButton", "NextDayButton" };

    /// <summary>What Esc presses, topmost overlay first: the ad once watched, the debugger, settings, the recipe book, the receipt, the shop's way back.</summary>
    public static readonly string[] BackButtons = { "AdCloseButton", "AdDebuggerCloseButton", "CloseSettings", "Close", "ReceiptButton", "BackButton" };

    /// <summary>Where the stick is held from, as a fraction of the screen (inside the stick's area).</summary>
    public static readonly Vector2 StickRest = new(0.5f, 0.22f);
    /// <summary>Places to hold the finger in the cutting, lemon and dressing stages, tried in turn until one is clear of the interface.</summary>
    static readonly Vector2[] WorkingPoints = { new(0.5f, 0.45f), new(0.5f, 0.55f), new(0.5f, 0.35f) };
    /// <summary>Screen heights a second that the arrows drag a bottle.</summary>
    public const float DragSpeed = 0.35f;

    /// <summary>The controls of the current engine; a new engine starts without.</summary>
    static readonly EngineSlot<KeyControls?> only = new();
    readonly ScreenButtons screen = new();
    readonly KeyFinger finger = new();
    readonly Func<Button, bool> allowed = Allowed;
    bool keysInUse;
    Vector2 dragOffset;
    int selectedBottle;

    protected override bool RunsWhileSuspended => true;

    /// <summary>Puts the controls in the live world, once; they are kept across loads.</summary>
    public static KeyControls Install()
    {
        if (only.Value is { IsDestroyed: false } live) return live;
        var go = new GameObject("KeyControls");
        GameObject.DontDestroyOnLoad(go);
        return only.Value = go.AddComponent<KeyControls>();
    }

    protected override void OnDestroy()
    {
        if (only.Value == this) only.Value = null;
        EventSystem.selected = null;
    }

    protected override void Update()
    {
        var engine = GameEngine.Current;
        if (screen.Refresh(engine)) selectedBottle = 0;
        var feed = Input.Feed;
        if (!finger.IsHeld && feed.PointerHeld) { keysInUse = false; EventSystem.selected = null; return; } // the mouse has the finger
        if (AnyKey()) keysInUse = true;

        if (Input.GetKeyDown(Key.Escape) || PauseCard.IsShown && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))) { Back(); return; }
        var main = MainButton();
        EventSystem.selected = keysInUse ? main : null;
        if (EventSystem.isEditingText) return; // the field takes the keys
        // Space (the pad's south button) presses too where it has no finger to hold.
        bool press = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) && !finger.IsHeld && !SpaceHolds();
        if (press && main is not null) { finger.Tap(main); return; }
        if (engine.IsSuspended) { finger.Lift(); return; }
        Play();
    }

    /// <summary>Whether Space holds a finger here: the cutting and lemon stages with a clear spot, the dressing table.</summary>
    static bool SpaceHolds()
    {
        if (TransitionManager.Instance is not { IsDestroyed: false } flow) return false;
        if (flow.DressingScene.activeSelf) return true;
        return (flow.CuttingScene.activeSelf || flow.LemonScene.activeSelf) && WorkingPoint() is not null;
    }

    static bool AnyKey() =>
        Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape) ||
        Input.GetAxis("Horizontal") != 0 || Input.GetAxis("Vertical") != 0 || DigitPressed() > 0;

    void Play()
    {
        var flow = TransitionManager.Instance;
        var collect = CollectIngridentsManager.Instance;
        var dir = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (collect is { IsDestroyed: false, JoystickCanvas: { activeInHierarchy: true } }) Steer(dir, collect);
        else if (flow is null || flow.IsDestroyed) finger.Lift();
        else if (flow.DressingScene.activeSelf) Dress(dir);
        else if (flow.CuttingScene.activeSelf || flow.LemonScene.activeSelf) HoldWhile(Input.GetKey(Key.Space), Vector2.Zero);
        else finger.Lift();
    }

    /// <summary>The finger on the stick, pushed the way the keys point, a full throw for a key.</summary>
    void Steer(Vector2 dir, CollectIngridentsManager collect)
    {
        if (dir == Vector2.Zero) { finger.Lift(); return; }
        var rest = new Vector2(StickRest.X * Screen.width, StickRest.Y * Screen.height);
        var stick = collect.JoystickCanvas!.GetComponentInChildren<VirtualJoystick>();
        // Only where a thumb would land on the stick's own area: a card over it (the finish screen) takes no keys.
        if (stick is null || !finger.IsHeld && EventSystem.RaycastTop(rest)?.GetComponentInParent<VirtualJoystick>() != stick) { finger.Lift(); return; }
        float radius = stick.background is { } bg ? bg.rect.width / 2 * ScaleOf(bg) : 0.07f * Screen.width;
        // The finger lands at the stick's rest first, as a thumb does, and pushes from the next frame.
        finger.Hold(finger.IsHeld && Input.Feed.PointerHeld ? rest + dir * radius : rest);
    }

    static float ScaleOf(RectTransform rt)
    {
        // The stick's ring is hidden until pressed; its canvas gives the scale all the same.
        var m = rt.LocalToScreen();
        float s = new Vector2(m.M11, m.M12).Length();
        return s > 0 ? s : Screen.width / 1080f;
    }

    void Dress(Vector2 dir)
    {
        var gm = VerdantoGameManager.Instance;
        var bottles = screen.Bottles;
        if (gm is { IsDestroyed: false, CanAddSpices: true } && !finger.IsHeld)
        {
            if (bottles.Count == 0) return;
            screen.SortBottles();
            if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) Select(selectedBottle + 1);
            if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) Select(selectedBottle - 1);
            int digit = DigitPressed();
            if (digit > 0 && digit <= bottles.Count) { Select(digit - 1); finger.Tap(bottles[selectedBottle]); }
            else if (Input.GetKeyDown(Key.Space)) finger.Tap(bottles[selectedBottle]);
            return;
        }
        // A bottle is out: Space or the arrows hold the finger, the arrows drag it along.
        bool hold = Input.GetKey(Key.Space) || dir != Vector2.Zero;
        if (hold) dragOffset += dir * DragSpeed * Screen.height * Time.unscaledDeltaTime;
        else dragOffset = Vector2.Zero;
        HoldWhile(hold, dragOffset);
    }

    void Select(int index)
    {
        var bottles = screen.Bottles;
        selectedBottle = (index % bottles.Count + bottles.Count) % bottles.Count;
        ScreenNotice.Post($"{selectedBottle + 1}: {bottles[selectedBottle].dressingType} (Space to use)", 1.5f);
    }

    static int DigitPressed()
    {
        for (int i = 0; i < 7; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) return i + 1;
        return 0;
    }

    void HoldWhile(bool hold, Vector2 offset)
    {
        if (!hold) { finger.Lift(); return; }
        if (finger.IsHeld) { finger.Hold(finger.PressedAt + offset); return; }
        // A finger goes down only where nothing of the interface is: the keys never press a control by chance.
        if (WorkingPoint() is { } at) finger.Hold(at);
    }

    /// <summary>The first working point clear of the interface, in screen pixels, or null when every one is covered.</summary>
    static Vector2? WorkingPoint()
    {
        foreach (var f in WorkingPoints)
        {
            var p = new Vector2(f.X * Screen.width, f.Y * Screen.height);
            if (EventSystem.RaycastTop(p) is null) return p;
        }
        return null;
    }

    /// <summary>The button Enter presses now, if any.</summary>
    public Button? MainButton() => screen.First(MainButtons, allowed);

    void Back()
    {
        finger.Lift();
        if (PauseCard.IsShown) { PauseCard.PlayOn(); return; }
        if (screen.First(BackButtons, allowed) is { } b) finger.Tap(b);
    }

    static bool Allowed(Button b) => b.name switch
    {
        // A full-screen ad closes by key only once it has run its length: a reward is never thrown away.
        "AdCloseButton" => GameObject.Find("AdFinished") is not null,
        "ReceiptButton" => VerdantoGameManager.Instance?.DonationManager is { ReceiptOpen: true },
        _ => true,
    };
}
