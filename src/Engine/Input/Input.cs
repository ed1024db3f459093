using System.Numerics;
using System.Text;

namespace Verdanto.Engine;

/// <summary>Keys the game and its host know.</summary>
public enum Key { None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Backspace, Escape, Tab, Delete, Home, End, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7 }

/// <summary>
/// What the host (or a test) tells the engine about the pointer and keyboard since the last frame,
/// as events in the order they came. The engine latches them at the start of each step: a frame
/// takes the moves up to one press or release of the pointer and that press or release, so a press
/// and a release that came inside one frame are a press this frame (held, where it went down) and a
/// release the next, and every per-frame check sees the tap.
/// </summary>
public sealed class InputFeed
{
    internal enum PointerKind : byte { Press, Move, Release }
    internal readonly record struct PointerEvent(PointerKind Kind, Vector2 At);
    internal readonly record struct KeyEvent(Key Key, bool Down);

    // Room for a busy frame's events from the start: the first tap of a run then allocates nothing.
    internal readonly List<PointerEvent> pointerEvents = new(32);
    internal readonly List<KeyEvent> keyEvents = new(16);
    readonly HashSet<Key> keysHeld = new(8);
    /// <summary>Typed characters and editing keys in the order they came; '\b' is a Backspace.</summary>
    internal readonly StringBuilder edits = new();
    internal readonly StringBuilder typed = new();
    bool held;
    Vector2 position;

    /// <summary>A gamepad's left stick, each axis -1 to 1 (y up); zero without a pad.</summary>
    public Vector2 Stick;

    /// <summary>
    /// Set while the keys or a pad hold the finger (the game's key controls): the host's mouse then
    /// leaves the pointer where they put it unless it is pressed itself.
    /// </summary>
    public bool HeldByKeys;

    /// <summary>Whether the finger is down after the last event fed.</summary>
    public bool PointerHeld => held;
    public IReadOnlySet<Key> KeysHeld => keysHeld;

    public void Press(Vector2 at)
    {
        if (held) { Move(at); return; }
        held = true;
        position = at;
        pointerEvents.Add(new PointerEvent(PointerKind.Press, at));
    }

    public void Move(Vector2 at)
    {
        if (at == position && pointerEvents.Count > 0) return;
        position = at;
        int last = pointerEvents.Count - 1;
        // Moves in a row only need the last one.
        if (last >= 0 && pointerEvents[last].Kind == PointerKind.Move) pointerEvents[last] = new PointerEvent(PointerKind.Move, at);
        else pointerEvents.Add(new PointerEvent(PointerKind.Move, at));
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        pointerEvents.Add(new PointerEvent(PointerKind.Release, position));
    }

    /// <summary>A key went down; a key already held is not pressed again (see <see cref="KeyRepeat"/>).</summary>
    public void KeyDown(Key k)
    {
        if (!keysHeld.Add(k)) return;
        keyEvents.Add(new KeyEvent(k, true));
        Edit(k);
    }

    /// <summary>A press that counts even while the key is held: the keyboard's own repeat, or a second press fed before the release was.</summary>
    public void KeyRepeat(Key k)
    {
        if (!keysHeld.Contains(k)) { KeyDown(k); return; }
        keyEvents.Add(new KeyEvent(k, true));
        Edit(k);
    }

    public void KeyUp(Key k)
    {
        if (keysHeld.Remove(k)) keyEvents.Add(new KeyEvent(k, false));
    }

    /// <summary>A press and release of a key, however short.</summary>
    public void KeyTap(Key k)
    {
        KeyRepeat(k);
        KeyUp(k);
    }

    public void Type(string text)
    {
        typed.Append(text);
        edits.Append(text);
    }

    public void Type(ReadOnlySpan<char> chars)
    {
        typed.Append(chars);
        edits.Append(chars);
    }

    void Edit(Key k)
    {
        char c = InputEdits.CharFor(k);
        if (c != '\0') edits.Append(c);
    }

    internal void Clear()
    {
        held = false;
        HeldByKeys = false;
        Stick = default;
        position = default;
        pointerEvents.Clear();
        keyEvents.Clear();
        keysHeld.Clear();
        edits.Clear();
        typed.Clear();
    }
}

/// <summary>The editing keys as they appear among the typed characters of a frame.</summary>
public static class InputEdits
{
    public const char Backspace = '\b', Delete = '\u007f', Left = '\u0011', Right = '\u0012', Home = '\u0001', End = '\u0005';

    internal static char CharFor(Key k) => k switch
    {
        Key.Backspace => Backspace,
        Key.Delete => Delete,
        Key.Left => Left,
        Key.Right => Right,
        Key.Home => Home,
        Key.End => End,
        _ => '\0',
    };
}

/// <summary>The primary pointer (the finger; the mouse on the desktop), keys and named axes, of the current engine.</summary>
public static class Input
{
    static PointerAndKeys Now => GameEngine.Current.Pointer;

    /// <summary>Where the host and tests write pointer and key state.</summary>
    public static InputFeed Feed => Now.feed;

    public static bool GetMouseButtonDown(int button) => Now.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => Now.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => Now.GetMouseButtonUp(button);

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => Now.mousePosition;

    /// <summary>Held this frame; a key pressed and let go inside the frame counts as held for it.</summary>
    public static bool GetKey(Key k) => Now.GetKey(k);
    public static bool GetKeyDown(Key k) => Now.GetKeyDown(k);
    /// <summary>How many times the key was pressed this frame, the keyboard's repeats included.</summary>
    public static int GetKeyDownCount(Key k) => Now.GetKeyDownCount(k);

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => Now.typed;

    /// <summary>Characters typed and editing keys pressed this frame, in order (see <see cref="InputEdits"/>); valid for this frame.</summary>
    public static ReadOnlySpan<char> edited => Now.Edited;

    /// <summary>"Horizontal" (left/right, A/D, the pad's stick) and "Vertical" (down/up, S/W, the stick), each from -1 to 1.</summary>
    public static float GetAxis(string axis) => Now.GetAxis(axis);

    /// <summary>The keys alone: -1, 0 or 1.</summary>
    public static float GetAxisRaw(string axis) => Now.GetAxisRaw(axis);
}

/// <summary>One engine's pointer and keys, latched from its feed at the start of each frame.</summary>
sealed class PointerAndKeys
{
    internal readonly InputFeed feed = new();
    bool held, down, up;
    Vector2 position;
    readonly HashSet<Key> keys = new();
    readonly HashSet<Key> keysDown = new();
    readonly Dictionary<Key, int> pressCounts = new();
    internal string typed = "";
    char[] edits = new char[32];
    int editCount;

    public bool GetMouseButtonDown(int button) => button == 0 && down;
    public bool GetMouseButton(int button) => button == 0 && held;
    public bool GetMouseButtonUp(int button) => button == 0 && up;

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector3 mousePosition => new(position.X, position.Y, 0);

    /// <summary>Held this frame; a key pressed and let go inside the frame counts as held for it.</summary>
    public bool GetKey(Key k) => keys.Contains(k);
    public bool GetKeyDown(Key k) => keysDown.Contains(k);
    /// <summary>How many times the key was pressed this frame, the keyboard's repeats included.</summary>
    public int GetKeyDownCount(Key k) => pressCounts.TryGetValue(k, out int n) ? n : 0;

    public ReadOnlySpan<char> Edited => edits.AsSpan(0, editCount);

    /// <summary>"Horizontal" (left/right, A/D, the pad's stick) and "Vertical" (down/up, S/W, the stick), each from -1 to 1.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => Math.Clamp(GetAxisRaw(axis) + stick.X, -1f, 1f),
        "Vertical" => Math.Clamp(GetAxisRaw(axis) + stick.Y, -1f, 1f),
        _ => GetAxisRaw(axis),
    };

    /// <summary>The keys alone: -1, 0 or 1.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => (keys.Contains(Key.Right) || keys.Contains(Key.D) ? 1 : 0) - (keys.Contains(Key.Left) || keys.Contains(Key.A) ? 1 : 0),
        "Vertical" => (keys.Contains(Key.Up) || keys.Contains(Key.W) ? 1 : 0) - (keys.Contains(Key.Down) || keys.Contains(Key.S) ? 1 : 0),
        _ => throw new ArgumentException($"Input Axis {axis} is not setup."),
    };

    Vector2 stick;

    internal void Latch()
    {
        LatchPointer();
        LatchKeys();
        stick = feed.Stick;
    }

    void LatchPointer()
    {
        down = up = false;
        var events = feed.pointerEvents;
        int i = 0;
        while (i < events.Count)
        {
            var e = events[i++];
            position = e.At;
            if (e.Kind == InputFeed.PointerKind.Move) continue;
            // A press or release closes the frame: what came after it waits for the next one, so a
            // tap inside one frame is pressed (and held) where it went down now and released then.
            held = e.Kind == InputFeed.PointerKind.Press;
            if (held) down = true;
            else up = true;
            break;
        }
        if (i == events.Count) events.Clear();
        else events.RemoveRange(0, i);
    }

    void LatchKeys()
    {
        keys.Clear();
        keysDown.Clear();
        pressCounts.Clear();
        foreach (var k in feed.KeysHeld) keys.Add(k);
        var events = feed.keyEvents;
        for (int i = 0; i < events.Count; i++)
        {
            if (!events[i].Down) continue;
            var k = events[i].Key;
            keys.Add(k);
            keysDown.Add(k);
            pressCounts[k] = GetKeyDownCount(k) + 1;
        }
        events.Clear();
        typed = feed.typed.Length == 0 ? "" : feed.typed.ToString();
        feed.typed.Clear();
        // Copied into a buffer kept from frame to frame: a held arrow's repeats make no garbage.
        editCount = feed.edits.Length;
        if (edits.Length < editCount) edits = new char[Math.Max(editCount, edits.Length * 2)];
        feed.edits.CopyTo(0, edits, editCount);
        feed.edits.Clear();
    }
}

/// <summary>The game screen of the current engine: size in pixels and the safe area (origin bottom-left).</summary>
public static class Screen
{
    static ScreenSize Now => GameEngine.Current.Display;

    public static int width => Now.width;
    public static int height => Now.height;

    /// <summary>The part of the screen that no cut-out covers; the whole screen unless set.</summary>
    public static Rect safeArea => Now.safe ?? new Rect(0, 0, Now.width, Now.height);

    public static void SetSize(int w, int h)
    {
        Now.width = Math.Max(1, w);
        Now.height = Math.Max(1, h);
    }

    public static void SetSafeArea(Rect? area) => Now.safe = area;
}

/// <summary>One engine's screen: a phone's portrait 1080 by 1920 until the host says otherwise.</summary>
sealed class ScreenSize
{
    internal int width = 1080, height = 1920;
    internal Rect? safe;
}
