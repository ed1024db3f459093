using System.Numerics;

namespace Verdanto.Engine;

/// <summary>The pointer-over-interface test, as the game asks it.</summary>
public static class EventSystem
{
    /// <summary>Whether the pointer is over any interface element that catches the pointer.</summary>
    public static bool IsPointerOverGameObject() => World.Current.UI.IsPointerOverUI(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));

    /// <summary>The button the keyboard's Enter presses now; the host rings it. Set by the game's key controls.</summary>
    public static Button? selected
    {
        get => World.Current.UI.Selected;
        set => World.Current.UI.Selected = value;
    }

    /// <summary>Whether a text field has the keyboard now.</summary>
    public static bool isEditingText => World.Current.UI.IsEditing;

    /// <summary>The topmost element under a screen point, or null.</summary>
    public static Graphic? RaycastTop(Vector2 screen) => World.Current.UI.TopmostAt(screen);
}

/// <summary>Routes the pointer to the interface: clicks, focus and typing, the joystick.</summary>
sealed class UISystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<Graphic> hits = new();
    Button? pressedButton;
    VirtualJoystick? activeStick;
    InputField? focused;
    bool sortedDirty = true;

    /// <summary>The button Enter presses now.</summary>
    public Button? Selected;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void Register(Canvas c)
    {
        if (!canvases.Contains(c)) { canvases.Add(c); sortedDirty = true; }
    }

    public void Unregister(Canvas c)
    {
        if (canvases.Remove(c)) sortedDirty = true;
    }

    /// <summary>Root screen canvases in draw order: sorting order, then hierarchy order.</summary>
    public List<Canvas> DrawOrder()
    {
        // A canvas raised or lowered since the last sort (a popup brought to the front) re-sorts.
        for (int i = 0; i < canvases.Count && !sortedDirty; i++)
            if (canvases[i].sortingOrder != canvases[i].sortedWith) sortedDirty = true;
        if (sortedDirty)
        {
            sorted.Clear();
            foreach (var c in canvases)
            {
                c.sortedWith = c.sortingOrder;
                if (c.isRootCanvas) sorted.Add(c);
            }
            sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : HierarchyOrder(a.transform).CompareTo(HierarchyOrder(b.transform)));
            sortedDirty = false;
        }
        return sorted;
    }

    static long HierarchyOrder(Transform t)
    {
        // Roots in scene order, kept-across-loads roots after the scene's.
        var root = t.root.owner;
        long idx = root.sceneRef?.roots.IndexOf(root) ?? 0;
        if (root.dontDestroyOnLoad) idx += 1_000_000;
        return idx;
    }

    public void Clear()
    {
        canvases.Clear();
        sorted.Clear();
        pressedButton = null;
        activeStick = null;
        focused = null;
        sortedDirty = true;
    }

    public bool IsPointerOverUI(Vector2 screen) => TopmostAt(screen) is not null;

    public bool IsEditing => focused is { isActiveAndEnabled: true, isFocused: true };

    /// <summary>The last-drawn element under the point that catches the pointer.</summary>
    public Graphic? TopmostAt(Vector2 screen)
    {
        var order = DrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isActiveAndEnabled) continue;
            var hit = TopmostIn(c.transform, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    static Graphic? TopmostIn(Transform t, Vector2 screen)
    {
        if (!t.owner.activeInHierarchy) return null;
        if (t.owner.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return null;
        for (int i = t.children.Count - 1; i >= 0; i--)
        {
            var h = TopmostIn(t.children[i], screen);
            if (h is not null) return h;
        }
        var comps = t.owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { raycastTarget: true, enabled: true } g && t is RectTransform rt && rt.ContainsScreenPoint(screen))
                return g;
        return null;
    }

    static bool Interactable(Component c)
    {
        for (Transform? t = c.transform; t is not null; t = t.parentTransform)
            if (t.owner.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    /// <summary>One frame of pointer and keyboard for the interface.</summary>
    public void ProcessEvents()
    {
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

        if (Input.GetMouseButtonDown(0))
        {
            var top = TopmostAt(p);
            var button = top?.GetComponentInParent<Button>();
            var field = top?.GetComponentInParent<InputField>();
            var stick = top?.GetComponentInParent<VirtualJoystick>();

            if (focused is not null && !ReferenceEquals(field, focused))
            {
                var f = focused;
                focused = null;
                f.DeactivateInputField();
            }
            if (button is not null && button.interactable && Interactable(button))
            {
                pressedButton = button;
                button.isPressed = true;
            }
            if (field is not null && field.interactable && Interactable(field))
            {
                focused = field;
                field.isFocused = true;
            }
            if (stick is not null && stick.isActiveAndEnabled)
            {
                activeStick = stick;
                stick.PointerDown(p);
            }
        }

        if (activeStick is not null)
        {
            if (!activeStick.isActiveAndEnabled) activeStick = null;
            else if (Input.GetMouseButton(0)) activeStick.Drag(p);
        }

        if (Input.GetMouseButtonUp(0))
        {
            if (pressedButton is not null)
            {
                var b = pressedButton;
                pressedButton = null;
                b.isPressed = false;
                if (b.isActiveAndEnabled && b.interactable && Interactable(b) && b.transform is RectTransform rt && rt.ContainsScreenPoint(p))
                    b.onClick.Invoke();
            }
            if (activeStick is not null)
            {
                activeStick.PointerUp();
                activeStick = null;
            }
        }
        else if (pressedButton is not null && !pressedButton.isActiveAndEnabled)
        {
            pressedButton.isPressed = false;
            pressedButton = null;
        }

        if (focused is not null)
        {
            if (!focused.isActiveAndEnabled || !focused.isFocused) { focused = null; return; }
            // Characters and editing keys in the order they came, however many fell into this frame.
            var edits = Input.edited;
            for (int i = 0; i < edits.Length; i++) focused.Edit(edits[i]);
            if (Input.GetKeyDown(Key.Enter))
            {
                var f = focused;
                focused = null;
                f.DeactivateInputField();
            }
        }
    }
}
