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
