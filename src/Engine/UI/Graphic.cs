using System.Numerics;

namespace Verdanto.Engine;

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
