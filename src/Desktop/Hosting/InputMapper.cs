using Raylib_cs;
using Verdanto.Engine;

namespace Verdanto.Desktop.Hosting;

/// <summary>The mouse is the finger: raylib's mouse and keys into the engine's input feed, once a frame.</summary>
public sealed class InputMapper
{
    static readonly (KeyboardKey from, Key to)[] Keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
    };

    readonly char[] utf16 = new char[2];
    bool wasHeld;
    System.Numerics.Vector2 lastMouse = new(float.NaN);

    /// <summary>When the bot plays it drives the pointer itself; the real mouse then stays out of its way.</summary>
    public bool PointerFromMouse { get; init; } = true;

    public void Feed(Viewport vp)
    {
        var feed = Input.Feed;
        if (PointerFromMouse) FeedPointer(feed, vp);
        FeedKeys(feed);
    }

    void FeedPointer(InputFeed feed, Viewport vp)
    {
        var p = vp.ToGame(Raylib.GetMousePosition());
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var raw = Raylib.GetMousePosition();
        // Only a real change of the mouse reaches the pointer, so the autoplay bot's taps are not undone.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (held && !wasHeld)) feed.Press(p);
        else if (raw != lastMouse || held) feed.Move(p);
        lastMouse = raw;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!held && wasHeld)) feed.Release();
        wasHeld = held;
    }

    void FeedKeys(InputFeed feed)
    {

        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyDown(from)) feed.KeyDown(to);
            else if (to != Key.Enter || !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter)) feed.KeyUp(to);
        }
        // Held Backspace repeats like a keyboard does.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) { feed.KeyUp(Key.Backspace); feed.KeyDown(Key.Backspace); }

        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000)
            {
                utf16[0] = (char)cp;
                feed.Typed.Append(utf16[0]);
            }
            else
            {
                int n = System.Text.Rune.TryCreate(cp, out var rune) ? rune.EncodeToUtf16(utf16) : 0;
                feed.Typed.Append(utf16, 0, n);
            }
        }
    }
}
