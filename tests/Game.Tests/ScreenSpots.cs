using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>Where a control is on screen, for tests that press it as a finger would.</summary>
static class ScreenSpots
{
    /// <summary>The middle of the element on screen, in the pointer's coordinates.</summary>
    public static Vector2 CentreOnScreen(this RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }
}
