using System.Numerics;

namespace Verdanto.Engine;

/// <summary>
/// Keeps a stretched panel's foot clear of a strip at the bottom of the screen (a banner's), in
/// canvas units: the panel fills its parent but starts above the strip wherever the parent does not.
/// </summary>
public sealed class BottomClearance : Component
{
    /// <summary>Height of the strip to stay above, in canvas units.</summary>
    public float units;
    float applied = float.NaN;

    protected internal override void OnEnable() => Apply();
    protected internal override void LateUpdate() => Apply();

    void Apply()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent || rt.rootCanvas is null) return;
        // Where the parent's foot lies above the screen's, in canvas units.
        var parentFoot = Vector2.Transform(new Vector2(0, parent.rect.y), parent.LocalToCanvas()).Y;
        float inset = MathF.Max(0, units - parentFoot);
        if (inset == applied && rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One) return;
        applied = inset;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(0, -inset);
        rt.anchoredPosition = new Vector2(0, inset / 2);
    }
}
