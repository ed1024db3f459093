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
    };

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
        if (raw != lastMouse) feed.Move(Viewport.ToGame(raw));
        lastMouse = raw;
        if (rawButtons is not null)
        {
            rawButtons.Drain(onRawButton);
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) feed.Press(Viewport.ToGame(raw));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)) feed.Release();
    }

    void OnRawButton(bool pressed)
    {
        var feed = Input.Feed;
        // A press elsewhere on the desktop is not ours; a release always ends our press.
        if (pressed && Raylib.IsCursorOnScreen()) feed.Press(Viewport.ToGame(Raylib.GetMousePosition()));
        else if (!pressed) feed.Release();
    }

    void CollectKeys(InputFeed feed)
    {
        // Every press since the last poll, however short, in order.
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (Map((KeyboardKey)k) is var key and not Key.None) feed.KeyRepeat(key);

        foreach (var from in Repeating)
            if (Raylib.IsKeyPressedRepeat(from)) feed.KeyRepeat(Map(from));

        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyDown(from)) feed.KeyDown(to);
            else if (to != Key.Enter || !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter)) feed.KeyUp(to);
        }

        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            int n = System.Text.Rune.TryCreate(cp, out var rune) ? rune.EncodeToUtf16(utf16) : 0;
            feed.Type(utf16.AsSpan(0, n));
        }
    }

    static Key Map(KeyboardKey k)
    {
        foreach (var (from, to) in Keys)
            if (from == k) return to;
        return Key.None;
    }

    public void Dispose() => rawButtons?.Dispose();
}
