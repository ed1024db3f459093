using Raylib_cs;
using Verdanto.Engine;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// The mouse is the finger: raylib's mouse and keys into the engine's input feed as events, in the
/// order they came. <see cref="Collect"/> runs after every poll of the window's events (the host polls
/// while it waits for the next frame too), so nothing that happened between two polls is missed:
/// every key press comes from raylib's queue of presses, and on X the mouse buttons come from the X
/// server's own stream of presses and releases, so a click shorter than a poll still lands.
/// </summary>
public sealed class InputMapper : IDisposable
{
    static readonly (KeyboardKey from, Key to)[] Keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3), (KeyboardKey.Four, Key.Alpha4),
        (KeyboardKey.Five, Key.Alpha5), (KeyboardKey.Six, Key.Alpha6), (KeyboardKey.Seven, Key.Alpha7),
    };

    /// <summary>A gamepad's buttons as the keys they stand for: the d-pad the arrows, south Space (hold, press), east Esc (back), start Enter.</summary>
    static readonly (GamepadButton from, Key to)[] PadButtons =
    {
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down), (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Space), (GamepadButton.RightFaceRight, Key.Escape), (GamepadButton.MiddleRight, Key.Enter),
    };

    /// <summary>Stick deflection below which a pad's stick reads 0 (pads rest a little off centre).</summary>
    public const float PadDeadZone = 0.2f;
    const int Pad = 0;

    /// <summary>Keys whose keyboard repeat counts as more presses (editing the address field).</summary>
    static readonly KeyboardKey[] Repeating = { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    readonly char[] utf16 = new char[2];
    readonly X11RawButtons? rawButtons;
    readonly Action<bool> onRawButton;
    /// <summary>Where the game screen sits in the window, to turn window pixels into game pixels.</summary>
    public Viewport Viewport { get; set; }
    System.Numerics.Vector2 lastMouse = new(float.NaN);

    /// <summary>When the bot plays it drives the pointer itself; the real mouse then stays out of its way.</summary>
    public bool PointerFromMouse { get; }

    public InputMapper(bool pointerFromMouse = true)
    {
        PointerFromMouse = pointerFromMouse;
        onRawButton = OnRawButton;
        if (pointerFromMouse) rawButtons = X11RawButtons.TryOpen();
    }

    /// <summary>F11 was pressed: the host toggles full screen and clears this.</summary>
    public bool FullScreenAsked { get; set; }

    /// <summary>Whether the buttons come from the X server's stream rather than the window library's polled state.</summary>
    public bool ButtonsFromServer => rawButtons is not null;

    /// <summary>Takes what the last poll of the window's events brought into the engine's feed.</summary>
    public void Collect()
    {
        var feed = Input.Feed;
        if (PointerFromMouse) CollectPointer(feed);
        CollectKeys(feed);
    }

    void CollectPointer(InputFeed feed)
    {
        var raw = Raylib.GetMousePosition();
        // Only a real change of the mouse reaches the pointer.
        // While the keys hold the finger, a mouse that only moves leaves it where they put it.
        if (raw != lastMouse && !feed.HeldByKeys) feed.Move(Viewport.ToGame(raw));
        lastMouse = raw;
        if (rawButtons is not null)
        {
            rawButtons.Drain(onRawButton);
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) feed.Press(Viewport.ToGame(raw));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !feed.HeldByKeys && !Raylib.IsMouseButtonDown(MouseButton.Left)) feed.Release();
    }

    void OnRawButton(bool pressed)
    {
        var feed = Input.Feed;
        if (!pressed)
        {
            feed.Release(); // a release always ends our press
            return;
        }
        // Pressed where the pointer is now, as the server has it (a tap jumps it and presses at once);
        // a press elsewhere on the desktop is not ours.
        if (rawButtons!.PointerOnScreen(out int sx, out int sy))
        {
            var at = new System.Numerics.Vector2(sx, sy) - Raylib.GetWindowPosition();
            if (at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight()) feed.Press(Viewport.ToGame(at));
        }
        else if (Raylib.IsCursorOnScreen()) feed.Press(Viewport.ToGame(Raylib.GetMousePosition()));
    }

    void CollectKeys(InputFeed feed)
    {
        // Every press since the last poll, however short, in order.
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)k == KeyboardKey.F11) FullScreenAsked = true;
            else if (Map((KeyboardKey)k) is var key and not Key.None) feed.KeyRepeat(key);
        }

        foreach (var from in Repeating)
            if (Raylib.IsKeyPressedRepeat(from)) feed.KeyRepeat(Map(from));

        bool pad = Raylib.IsGamepadAvailable(Pad);
        if (pad)
            foreach (var (from, to) in PadButtons)
                if (Raylib.IsGamepadButtonPressed(Pad, from)) feed.KeyRepeat(to);
        feed.Stick = pad ? PadStick() : default;

        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyDown(from) || pad && PadHolds(to)) feed.KeyDown(to);
            else if (to != Key.Enter || !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter) && !(pad && PadHolds(Key.Enter))) feed.KeyUp(to);
        }

        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            int n = System.Text.Rune.TryCreate(cp, out var rune) ? rune.EncodeToUtf16(utf16) : 0;
            feed.Type(utf16.AsSpan(0, n));
        }
    }

    static bool PadHolds(Key key)
    {
        foreach (var (from, to) in PadButtons)
            if (to == key && Raylib.IsGamepadButtonDown(Pad, from)) return true;
        return false;
    }

    static System.Numerics.Vector2 PadStick()
    {
        var v = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        return v.Length() < PadDeadZone ? default : v;
    }

    static Key Map(KeyboardKey k)
    {
        foreach (var (from, to) in Keys)
            if (from == k) return to;
        return Key.None;
    }

    public void Dispose() => rawButtons?.Dispose();
}
