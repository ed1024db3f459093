using System.Numerics;

namespace Verdanto.Engine;

/// <summary>Inner margins of a stack, in canvas units.</summary>
public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float all) { left = right = top = bottom = all; }
    public Padding(float horizontal, float vertical) { left = right = horizontal; top = bottom = vertical; }
    public Padding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>
/// Lays its active children out one after another along an axis, with spacing and padding, each
/// at the size its content asks for (a text's measured words, a nested stack's children, an
/// element's preferred size, else its own size), so a longer word or an extra child moves its
/// neighbours rather than covering them. The outermost stack lays out the whole tree below it
/// after the frame's updates; <see cref="LayoutNow"/> does it at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding padding;
    public float spacing;
    /// <summary>Where the block of children sits when the stack is larger than they are.</summary>
    public TextAnchor childAlignment = TextAnchor.MiddleCenter;
    /// <summary>Children take the stack's whole inner width (vertical) or height (horizontal).</summary>
    public bool childControlsCrossSize;
    /// <summary>The stack sizes itself to its children along its axis (and across, when it does not stretch there).</summary>
    public bool fitToContent;

    protected abstract bool Vertical { get; }

    protected internal override void OnEnable() => LayoutNow();

    protected internal override void LateUpdate()
    {
        if (!HasStackAbove()) LayoutNow();
    }

    bool HasStackAbove()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<LayoutGroup>() is { enabled: true }) return true;
        return false;
    }

    static bool Takes(Transform child) =>
        child.gameObject.activeSelf && child is RectTransform && child.gameObject.GetComponent<LayoutElement>() is not { ignoreLayout: true };

    /// <summary>The size the stack's content asks for, padding included.</summary>
    public Vector2 PreferredSize()
    {
        float along = 0, across = 0;
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!Takes(c)) continue;
            var s = Preferred((RectTransform)c);
            along += Vertical ? s.Y : s.X;
            across = MathF.Max(across, Vertical ? s.X : s.Y);
            n++;
        }
        if (n > 1) along += spacing * (n - 1);
        return Vertical
            ? new Vector2(across + padding.left + padding.right, along + padding.top + padding.bottom)
            : new Vector2(along + padding.left + padding.right, across + padding.top + padding.bottom);
    }

    /// <summary>The size an element asks for in a stack.</summary>
    public static Vector2 Preferred(RectTransform rt)
    {
        var go = rt.gameObject;
        var own = rt.rect.size;
        var size = own;
        if (go.GetComponent<LayoutGroup>() is { enabled: true } g) size = g.PreferredSize();
        else if (go.GetComponent<Text>() is { enabled: true } t)
        {
            var l = t.Layout();
            size = new Vector2(MathF.Ceiling(l.PreferredWidth) + 2, MathF.Max(l.PreferredHeight, t.fontSize));
        }
        if (go.GetComponent<LayoutElement>() is { } e)
        {
            if (e.preferredWidth >= 0) size.X = e.preferredWidth;
            if (e.preferredHeight >= 0) size.Y = e.preferredHeight;
        }
        return size;
    }

    /// <summary>Places the children now, then lets every stack below place its own.</summary>
    public void LayoutNow()
    {
        if (transform is not RectTransform self) return;
        if (fitToContent) FitSelf(self);
        var r = self.rect;
        float innerW = r.width - padding.left - padding.right;
        float innerH = r.height - padding.top - padding.bottom;

        float total = 0;
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!Takes(c)) continue;
            var s = Preferred((RectTransform)c);
            total += Vertical ? s.Y : s.X;
            n++;
        }
        if (n > 1) total += spacing * (n - 1);

        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        // Pen along the axis, in the rect's own space (origin at the pivot; y up).
        float pen = Vertical
            ? row switch { 0 => r.yMax - padding.top, 1 => r.y + padding.bottom + innerH / 2 + total / 2, _ => r.y + padding.bottom + total }
            : col switch { 0 => r.x + padding.left, 1 => r.x + padding.left + innerW / 2 - total / 2, _ => r.xMax - padding.right - total };

        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!Takes(c)) continue;
            var child = (RectTransform)c;
            var s = Preferred(child);
            if (childControlsCrossSize)
            {
                if (Vertical) s.X = innerW; else s.Y = innerH;
            }
            Vector2 centre;
            if (Vertical)
            {
                float x = col switch { 0 => r.x + padding.left + s.X / 2, 1 => r.x + padding.left + innerW / 2, _ => r.xMax - padding.right - s.X / 2 };
                centre = new Vector2(x, pen - s.Y / 2);
                pen -= s.Y + spacing;
            }
            else
            {
                float y = row switch { 0 => r.yMax - padding.top - s.Y / 2, 1 => r.y + padding.bottom + innerH / 2, _ => r.y + padding.bottom + s.Y / 2 };
                centre = new Vector2(pen + s.X / 2, y);
                pen += s.X + spacing;
            }
            Place(child, r, centre, s);
        }

        for (int i = 0; i < transform.childCount; i++)
            StacksBelow(transform.GetChild(i));
    }

    static void StacksBelow(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        if (t.gameObject.GetComponent<LayoutGroup>() is { enabled: true } g) { g.LayoutNow(); return; }
        for (int i = 0; i < t.childCount; i++) StacksBelow(t.GetChild(i));
    }

    /// <summary>A child at a fixed size, its centre at a point of the parent's rect.</summary>
    static void Place(RectTransform child, Rect parent, Vector2 centre, Vector2 size)
    {
        var anchor = new Vector2(0.5f, 0.5f);
        var pivotOffset = (child.pivot - anchor) * size;
        var pos = centre - parent.center + pivotOffset;
        if (child.anchorMin != anchor) child.anchorMin = anchor;
        if (child.anchorMax != anchor) child.anchorMax = anchor;
        if (child.sizeDelta != size) child.sizeDelta = size;
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    void FitSelf(RectTransform self)
    {
        var want = PreferredSize();
        var s = self.sizeDelta;
        bool stretchedX = self.anchorMin.X != self.anchorMax.X, stretchedY = self.anchorMin.Y != self.anchorMax.Y;
        if (Vertical)
        {
            if (!stretchedY) s.Y = want.Y;
            if (!stretchedX && !childControlsCrossSize) s.X = want.X;
        }
        else
        {
            if (!stretchedX) s.X = want.X;
            if (!stretchedY && !childControlsCrossSize) s.Y = want.Y;
        }
        if (s != self.sizeDelta) self.sizeDelta = s;
    }
}
