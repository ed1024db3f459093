using System.Numerics;

namespace Verdanto.Engine;

/// <summary>A field value that a copied template gets a fresh instance of, rather than sharing.</summary>
interface ICopiedWithTemplate
{
    /// <summary>The copy's own value; null leaves the copy's field empty.</summary>
    object? CopyForTemplate();
}

/// <summary>A list of handlers called when something happens (a click, an edit).</summary>
public sealed class GameEvent : ICopiedWithTemplate
{
    readonly List<Action> handlers = new();
    // The handlers as they stand, taken when they change (as controls are built), so a press, the first
    // one included, allocates nothing.
    Action[] snapshot = Array.Empty<Action>();
    object ICopiedWithTemplate.CopyForTemplate() { var e = new GameEvent(); e.handlers.AddRange(handlers); e.snapshot = e.handlers.ToArray(); return e; }
    public void AddListener(Action a) { handlers.Add(a); snapshot = handlers.ToArray(); }
    public void RemoveListener(Action a) { if (handlers.Remove(a)) snapshot = handlers.ToArray(); }
    public void RemoveAllListeners() { handlers.Clear(); snapshot = Array.Empty<Action>(); }
    public int ListenerCount => handlers.Count;

    public void Invoke()
    {
        var copy = snapshot;
        foreach (var h in copy)
        {
            try { h(); }
            catch (Exception e) { Log.Error($"Event handler failed: {e}"); }
        }
    }
}

public sealed class GameEvent<T> : ICopiedWithTemplate
{
    readonly List<Action<T>> handlers = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    object ICopiedWithTemplate.CopyForTemplate() { var e = new GameEvent<T>(); e.handlers.AddRange(handlers); e.snapshot = e.handlers.ToArray(); return e; }
    public void AddListener(Action<T> a) { handlers.Add(a); snapshot = handlers.ToArray(); }
    public void RemoveListener(Action<T> a) { if (handlers.Remove(a)) snapshot = handlers.ToArray(); }
    public void RemoveAllListeners() { handlers.Clear(); snapshot = Array.Empty<Action<T>>(); }
    public int ListenerCount => handlers.Count;

    public void Invoke(T value)
    {
        var copy = snapshot;
        foreach (var h in copy)
        {
            try { h(value); }
            catch (Exception e) { Log.Error($"Event handler failed: {e}"); }
        }
    }
}

/// <summary>A pressable control: a press and release over it while interactable clicks it.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public readonly GameEvent onClick = new();
    /// <summary>The picture that shows the button's state (pressed, disabled).</summary>
    public Graphic? targetGraphic;
    /// <summary>Held down by the pointer right now (for the pressed look).</summary>
    public bool isPressed { get; internal set; }

    protected internal override void OnCopied() => isPressed = false;

    /// <summary>Clicks the button as a press would (tests, the autoplay bot).</summary>
    public void Press()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}

public enum SliderDirection { LeftToRight, BottomToTop }

/// <summary>A bar showing a value within its range; the fill rectangle follows the value.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public readonly GameEvent<float> onValueChanged = new();
    float v;

    /// <summary>The value, clamped to the range.</summary>
    public float value
    {
        get => v;
        set
        {
            float nv = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) nv = MathF.Round(nv);
            if (nv == v) { UpdateFill(); return; }
            v = nv;
            UpdateFill();
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0 : (v - minValue) / (maxValue - minValue);

    public void SetValueWithoutNotify(float value)
    {
        v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        UpdateFill();
    }

    void UpdateFill()
    {
        if (fillRect is null) return;
        var n = normalizedValue;
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = direction == SliderDirection.LeftToRight ? new Vector2(n, 1) : new Vector2(1, n);
    }

    protected internal override void Awake() => UpdateFill();
}

public enum InputContentType { Standard, EmailAddress, IntegerNumber }

/// <summary>A one-line text entry: pressed to focus, typed into, ended by Enter or a press elsewhere.</summary>
public sealed class InputField : Component
{
    public string text = "";
    public int characterLimit = 64;
    public InputContentType contentType = InputContentType.Standard;
    public bool interactable = true;
    public Text? textComponent;
    public Text? placeholder;
    public readonly GameEvent<string> onValueChanged = new();
    public readonly GameEvent<string> onEndEdit = new();

    public bool isFocused
    {
        get => focusedFlag;
        internal set
        {
            // Focus puts the caret after the last character.
            if (value && !focusedFlag) caret = text.Length;
            focusedFlag = value;
        }
    }
    bool focusedFlag;
    int caret;

    /// <summary>Where typing goes: 0 before the first character, the text's length after the last.</summary>
    public int caretPosition
    {
        get => Math.Clamp(caret, 0, text.Length);
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Ends the edit and reports the text, as Enter does.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(text);
    }

    internal void TypeCharacter(char ch)
    {
        if (char.IsControl(ch)) return;
        if (text.Length >= characterLimit) return;
        if (contentType == InputContentType.IntegerNumber && !char.IsDigit(ch)) return;
        if (contentType == InputContentType.EmailAddress && char.IsWhiteSpace(ch)) return;
        int at = caretPosition;
        text = text.Insert(at, ch.ToString());
        caret = at + 1;
        onValueChanged.Invoke(text);
    }

    /// <summary>Deletes the character before the caret.</summary>
    internal void Backspace()
    {
        int at = caretPosition;
        if (at == 0) return;
        text = text.Remove(at - 1, 1);
        caret = at - 1;
        onValueChanged.Invoke(text);
    }

    /// <summary>Deletes the character after the caret.</summary>
    internal void Delete()
    {
        int at = caretPosition;
        if (at >= text.Length) return;
        text = text.Remove(at, 1);
        caret = at;
        onValueChanged.Invoke(text);
    }

    /// <summary>An editing key from the frame's typing: Backspace, Delete, the arrows, Home and End.</summary>
    internal void Edit(char key)
    {
        switch (key)
        {
            case InputEdits.Backspace: Backspace(); break;
            case InputEdits.Delete: Delete(); break;
            case InputEdits.Left: caretPosition = caretPosition - 1; break;
            case InputEdits.Right: caretPosition = caretPosition + 1; break;
            case InputEdits.Home: caret = 0; break;
            case InputEdits.End: caret = text.Length; break;
            default: TypeCharacter(key); break;
        }
    }

    protected internal override void OnDisable() => isFocused = false;

    protected internal override void LateUpdate()
    {
        if (textComponent is not null) textComponent.text = text;
        if (placeholder is not null) placeholder.gameObject.SetActive(text.Length == 0 && !isFocused);
    }
}

public enum AxisOptions { Both, Horizontal, Vertical }

/// <summary>
/// An on-screen stick: pressed within its area it appears under the finger (floating) and reports
/// a horizontal and a vertical value from -1 to 1, with a dead zone and optional axis snapping.
/// </summary>
public sealed class VirtualJoystick : Component
{
    public RectTransform? background;
    public RectTransform? handle;
    /// <summary>Handle travel as a fraction of the background's radius.</summary>
    public float handleRange = 1f;
    /// <summary>Below this fraction of the full throw the stick reads 0.</summary>
    public float deadZone = 0.1f;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX, snapY;
    /// <summary>Floating: the stick appears where the finger goes down and hides when it lifts.</summary>
    public bool floating = true;

    Vector2 input;
    public float Horizontal => snapX ? Snap(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? Snap(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);
    public bool isHeld { get; private set; }

    float Snap(float value, AxisOptions snapAxis)
    {
        if (value == 0) return 0;
        if (axisOptions != AxisOptions.Both) return value > 0 ? 1 : -1;
        float angle = MathF.Acos(Vector2.Dot(Vector2.Normalize(input), Vector2.UnitY)) * MathEx.Rad2Deg;
        if (snapAxis == AxisOptions.Horizontal)
            return angle < 22.5f || angle > 157.5f ? 0 : value > 0 ? 1 : -1;
        return angle > 67.5f && angle < 112.5f ? 0 : value > 0 ? 1 : -1;
    }

    protected internal override void Start()
    {
        if (floating) background?.gameObject.SetActive(false);
    }

    internal void PointerDown(Vector2 screen)
    {
        isHeld = true;
        if (floating && background is not null)
        {
            background.gameObject.SetActive(true);
            var area = (RectTransform)transform;
            if (Matrix3x2.Invert(area.LocalToScreen(), out var inv))
            {
                var local = Vector2.Transform(screen, inv);
                // Anchor the stick at the press, inside the area's own coordinates.
                var r = area.rect;
                background.anchorMin = background.anchorMax = new Vector2((local.X - r.x) / MathF.Max(1, r.width), (local.Y - r.y) / MathF.Max(1, r.height));
                background.anchoredPosition = Vector2.Zero;
            }
        }
        Drag(screen);
    }

    internal void Drag(Vector2 screen)
    {
        if (!isHeld || background is null) return;
        var m = background.LocalToScreen();
        var center = Vector2.Transform(Vector2.Zero, m);
        float scale = new Vector2(m.M11, m.M12).Length();
        float radiusPx = MathF.Max(1f, background.rect.width / 2 * scale);
        var delta = (screen - center) / radiusPx;
        if (axisOptions == AxisOptions.Horizontal) delta.Y = 0;
        if (axisOptions == AxisOptions.Vertical) delta.X = 0;
        float mag = delta.Length();
        if (mag > 1) delta /= mag;
        input = mag < deadZone ? Vector2.Zero : delta;
        if (handle is not null) handle.anchoredPosition = input * (background.rect.width / 2) * handleRange;
    }

    internal void PointerUp()
    {
        isHeld = false;
        input = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
        if (floating) background?.gameObject.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        if (isHeld) PointerUp();
    }
}
