using System.Numerics;
using System.Text;

namespace Verdanto.Engine;

/// <summary>Keys the game and its host know.</summary>
public enum Key { None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Backspace, Escape, Tab, Delete, Home, End }

/// <summary>
/// What the host (or a test) tells the engine about the pointer and keyboard since the last frame.
/// The engine latches it at the start of each step.
/// </summary>
public sealed class InputFeed
{
    public bool PointerHeld;
    /// <summary>Pixels, origin at the bottom-left corner of the game screen.</summary>
    public Vector2 PointerPosition;
    /// <summary>A press that started since the last frame, even if already released.</summary>
    public bool PointerPressed;
    public bool PointerReleased;
    public readonly HashSet<Key> KeysHeld = new();
    internal readonly HashSet<Key> keysPressed = new();
    public readonly StringBuilder Typed = new();

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
        PointerPressed = true;
    }

    public void Move(Vector2 position) => PointerPosition = position;

    public void Release()
    {
        PointerHeld = false;
        PointerReleased = true;
    }

    public void KeyDown(Key k)
    {
        if (KeysHeld.Add(k)) keysPressed.Add(k);
    }

    public void KeyUp(Key k) => KeysHeld.Remove(k);

    public void Type(string text) => Typed.Append(text);
}

/// <summary>The primary pointer (the finger; the mouse on the desktop), keys and named axes.</summary>
public static class Input
{
    internal static readonly InputFeed feed = new();
    static bool held, down, up;
    static Vector2 position;
    static readonly HashSet<Key> keys = new();
    static readonly HashSet<Key> keysDown = new();
    static string typed = "";

    /// <summary>Where the host and tests write pointer and key state.</summary>
    public static InputFeed Feed => feed;

    public static bool GetMouseButtonDown(int button) => button == 0 && down;
    public static bool GetMouseButton(int button) => button == 0 && held;
    public static bool GetMouseButtonUp(int button) => button == 0 && up;

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => new(position.X, position.Y, 0);

    public static bool GetKey(Key k) => keys.Contains(k);
    public static bool GetKeyDown(Key k) => keysDown.Contains(k);

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => typed;

    /// <summary>"Horizontal" (left/right, A/D) and "Vertical" (down/up, S/W), each -1, 0 or 1.</summary>
    public static float GetAxis(string axis) => GetAxisRaw(axis);

    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => (keys.Contains(Key.Right) || keys.Contains(Key.D) ? 1 : 0) - (keys.Contains(Key.Left) || keys.Contains(Key.A) ? 1 : 0),
        "Vertical" => (keys.Contains(Key.Up) || keys.Contains(Key.W) ? 1 : 0) - (keys.Contains(Key.Down) || keys.Contains(Key.S) ? 1 : 0),
        _ => throw new ArgumentException($"Input Axis {axis} is not setup."),
    };

    internal static void Latch()
    {
        bool wasHeld = held;
        held = feed.PointerHeld;
        down = feed.PointerPressed || (held && !wasHeld);
        up = feed.PointerReleased || (!held && wasHeld);
        if (down && up && held) up = false;
        position = feed.PointerPosition;
        feed.PointerPressed = false;
        feed.PointerReleased = false;

        keys.Clear();
        foreach (var k in feed.KeysHeld) keys.Add(k);
        keysDown.Clear();
        foreach (var k in feed.keysPressed) keysDown.Add(k);
        feed.keysPressed.Clear();
        typed = feed.Typed.Length == 0 ? "" : feed.Typed.ToString();
        feed.Typed.Clear();
    }

    internal static void Reset()
    {
        held = down = up = false;
        position = default;
        keys.Clear();
        keysDown.Clear();
        typed = "";
        feed.PointerHeld = feed.PointerPressed = feed.PointerReleased = false;
        feed.PointerPosition = default;
        feed.KeysHeld.Clear();
        feed.keysPressed.Clear();
        feed.Typed.Clear();
    }
}

/// <summary>The game screen: size in pixels and the safe area (origin bottom-left).</summary>
public static class Screen
{
    static Rect? safe;

    public static int width { get; private set; } = 1080;
    public static int height { get; private set; } = 1920;

    /// <summary>The part of the screen that no cut-out covers; the whole screen unless set.</summary>
    public static Rect safeArea => safe ?? new Rect(0, 0, width, height);

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    public static void SetSafeArea(Rect? area) => safe = area;

    internal static void Reset()
    {
        width = 1080;
        height = 1920;
        safe = null;
    }
}
