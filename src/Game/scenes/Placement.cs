using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Scenes;

/// <summary>
/// Where an interface element sits in its parent: the anchor point it hangs from, its offset
/// from that point, its size and, when not its middle, the point of itself it turns and scales about.
/// </summary>
public readonly record struct Placement(Vector2 Anchor, Vector2 Position, Vector2 Size, Vector2? Pivot = null)
{
    public void ApplyTo(RectTransform rt) => rt.Place(Anchor, Position, Size, Pivot);
}
