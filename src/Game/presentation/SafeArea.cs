/*
 * Divides the safe area's pixel edges by the screen size in Awake and gives the panel the
 * resulting fractions as anchors.
 */
using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Fits an interface panel to the screen's safe area once, by its anchors.</summary>
public class SafeArea : Component
{
    RectTransform? rectTransform;
    Rect safeArea;
    System.Numerics.Vector2 minAnchor;
    System.Numerics.Vector2 maxAnchor;

    protected override void Awake()
    {
        rectTransform = gameObject.rectTransform;
        safeArea = Screen.safeArea;
        minAnchor = new(safeArea.x, safeArea.y);
        maxAnchor = new(safeArea.x + safeArea.width, safeArea.y + safeArea.height);
        float w = Screen.width, h = Screen.height;
        // On a screen 2000 high, a safe area from y 100 with height 1800 gives anchors 0.05 and
        // 0.95.
        minAnchor.X /= w;
        minAnchor.Y /= h;
        maxAnchor.X /= w;
        maxAnchor.Y /= h;
        // An object without a RectTransform has no anchors to set, so it is left alone.
        if (rectTransform is null) return;
        rectTransform.anchorMin = minAnchor;
        rectTransform.anchorMax = maxAnchor;
    }
}
