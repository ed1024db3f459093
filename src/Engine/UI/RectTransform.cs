using System.Numerics;

namespace Verdanto.Engine;

/// <summary>
/// The placement of an interface element inside its parent rectangle: anchors (fractions of the
/// parent), a pivot, an anchored position (pivot offset from the anchor point) and a size delta.
/// Scale and rotation (about the screen axis) come from the transform.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 aMin = new(0.5f, 0.5f), aMax = new(0.5f, 0.5f), piv = new(0.5f, 0.5f), aPos, size = new(100, 100);

    public Vector2 anchorMin { get => aMin; set { aMin = value; MarkDirty(); } }
    public Vector2 anchorMax { get => aMax; set { aMax = value; MarkDirty(); } }
    public Vector2 pivot { get => piv; set { piv = value; MarkDirty(); } }
    public Vector2 anchoredPosition { get => aPos; set { aPos = value; MarkDirty(); } }
    public Vector2 sizeDelta { get => size; set { size = value; MarkDirty(); } }

    /// <summary>Stretches to fill the parent with zero offsets.</summary>
    public void Stretch()
    {
        aMin = Vector2.Zero; aMax = Vector2.One; aPos = Vector2.Zero; size = Vector2.Zero; piv = new(0.5f, 0.5f);
        MarkDirty();
    }

    /// <summary>Places the element at an anchor point with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPos, Vector2 sizeInUnits, Vector2? pivotPoint = null)
    {
        aMin = aMax = anchor; aPos = anchoredPos; size = sizeInUnits; piv = pivotPoint ?? new(0.5f, 0.5f);
        MarkDirty();
    }

    internal void CopyRectFrom(RectTransform s)
    {
        aMin = s.aMin; aMax = s.aMax; piv = s.piv; aPos = s.aPos; size = s.size;
    }

    /// <summary>The parent rectangle's size in canvas units (the canvas's for a canvas root).</summary>
    Vector2 ParentSize()
    {
        if (parentTransform is RectTransform p && owner.GetComponent<Canvas>() is not { isRootCanvas: true }) return p.rect.size;
        return Vector2.Zero;
    }

    /// <summary>The element's rectangle in its own space, with the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            var s = Size();
            return new Rect(-s.X * piv.X, -s.Y * piv.Y, s.X, s.Y);
        }
    }

    Vector2 Size()
    {
        var canvas = owner.GetComponent<Canvas>();
        if (canvas is { isRootCanvas: true }) return canvas.RootSize();
        var ps = ParentSize();
        return new Vector2((aMax.X - aMin.X) * ps.X + size.X, (aMax.Y - aMin.Y) * ps.Y + size.Y);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor, in canvas units.</summary>
    public Vector2 offsetMin
    {
        get => new(aPos.X - size.X * piv.X, aPos.Y - size.Y * piv.Y);
        set
        {
            var max = offsetMax;
            size = max - value;
            aPos = value + size * piv;
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor, in canvas units.</summary>
    public Vector2 offsetMax
    {
        get => new(aPos.X + size.X * (1 - piv.X), aPos.Y + size.Y * (1 - piv.Y));
        set
        {
            var min = offsetMin;
            size = value - min;
            aPos = min + size * piv;
            MarkDirty();
        }
    }

    /// <summary>Element space to its parent's element space (pivot-origin coordinates).</summary>
    public Matrix3x2 LocalToParent()
    {
        var canvas = owner.GetComponent<Canvas>();
        if (canvas is { isRootCanvas: true }) return Matrix3x2.Identity;
        Vector2 pivotInParent;
        if (parentTransform is RectTransform p)
        {
            var pr = p.rect;
            float minX = pr.x + aMin.X * pr.width, maxX = pr.x + aMax.X * pr.width;
            float minY = pr.y + aMin.Y * pr.height, maxY = pr.y + aMax.Y * pr.height;
            pivotInParent = new Vector2(minX + (maxX - minX) * piv.X + aPos.X, minY + (maxY - minY) * piv.Y + aPos.Y);
        }
        else pivotInParent = aPos;
        var s = localScale;
        float angle = localEulerAngles.Z * MathEx.Deg2Rad;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotInParent);
    }

    /// <summary>Element space to the root canvas's space (origin at the canvas's lower-left corner, canvas units).</summary>
    public Matrix3x2 LocalToCanvas()
    {
        var m = Matrix3x2.Identity;
        RectTransform? t = this;
        while (t is not null)
        {
            var canvas = t.owner.GetComponent<Canvas>();
            if (canvas is { isRootCanvas: true })
            {
                var r = t.rect;
                return m * Matrix3x2.CreateTranslation(-r.x, -r.y);
            }
            m *= t.LocalToParent();
            t = t.parentTransform as RectTransform;
        }
        return m;
    }

    /// <summary>An element under a canvas: its position is its pivot in the canvas's space.</summary>
    internal bool IsLaidOut => parentTransform is RectTransform && rootCanvas is not null;

    /// <summary>
    /// The pivot's place in the root canvas's space (canvas units, origin at the lower-left corner).
    /// This is what "position" means for an interface element; setting it moves the anchored position.
    /// </summary>
    public Vector3 CanvasPosition
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToCanvas());
            return new Vector3(p, 0);
        }
        set
        {
            if (parentTransform is not RectTransform parent) { anchoredPosition = new Vector2(value.X, value.Y); return; }
            if (!Matrix3x2.Invert(parent.LocalToCanvas(), out var inv)) return;
            var inParent = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            var current = Vector2.Transform(Vector2.Zero, LocalToParent());
            anchoredPosition += inParent - current;
        }
    }

    /// <summary>The root canvas above this element, if any.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            for (Transform? t = this; t is not null; t = t.parentTransform)
                if (t.owner.GetComponent<Canvas>() is { isRootCanvas: true } c) return c;
            return null;
        }
    }

    /// <summary>Element space to screen pixels (origin bottom-left), for a screen-space canvas.</summary>
    public Matrix3x2 LocalToScreen()
    {
        var c = rootCanvas;
        var m = LocalToCanvas();
        return c is null ? m : m * Matrix3x2.CreateScale(c.scaleFactor);
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) falls inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToScreen(), out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        return rect.Contains(p);
    }

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = LocalToScreen();
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }
}
