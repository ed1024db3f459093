using System.Numerics;

namespace Verdanto.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of an interface: laid out against a 1080x1920 reference scaled to the screen.
/// A world-space canvas lies in the 3D scene at its transform, in its own units.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Canvases draw in order of this value, then in hierarchy order.</summary>
    public int sortingOrder;
    /// <summary>The sorting order the draw order was last sorted with.</summary>
    internal int sortedWith;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parentTransform; t is not null; t = t.parentTransform)
                if (t.owner.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit: the reference fitted inside the screen.</summary>
    public float scaleFactor => renderMode == RenderMode.WorldSpace ? 1f :
        MathF.Min(Screen.width / ReferenceResolution.X, Screen.height / ReferenceResolution.Y);

    internal Vector2 RootSize()
    {
        if (renderMode == RenderMode.WorldSpace) return (transform as RectTransform)?.sizeDelta ?? ReferenceResolution;
        float k = scaleFactor;
        return new Vector2(Screen.width / k, Screen.height / k);
    }

    protected internal override void OnEnable() => World.Current.UI.Register(this);
    protected internal override void OnDisable() => World.Current.UI.Unregister(this);
}

/// <summary>Fades and blocks a whole group of interface elements.</summary>
public sealed class CanvasGroup : Component
{
    float a = 1f;
    public float alpha { get => a; set => a = Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>A drawable interface element with a colour.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether the element catches the pointer (and counts for the pointer-over-interface test).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Alpha after every canvas group above it.</summary>
    public float EffectiveAlpha()
    {
        float alpha = color.a;
        for (Transform? t = transform; t is not null; t = t.parentTransform)
            if (t.owner.GetComponent<CanvasGroup>() is { } g) alpha *= g.alpha;
        return alpha;
    }
}
