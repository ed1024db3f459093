using Verdanto.Engine;
using EColor = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Draws a sunburst as a fan of thin triangles, bright at the centre and fading to nothing at the
/// rim, the way its picture is painted. Only the rays' own pixels are touched: the picture's
/// square of mostly clear pixels behind a spinning sunburst cost a software rasteriser more than
/// the kitchen under it.
/// </summary>
public sealed class RaysPainter
{
    /// <summary>As the picture paints them: fourteen rays, each 44% of its share of the turn.</summary>
    public const int Rays = 14;
    public const float Width = 0.44f;

    readonly QuadPainter quads;

    public RaysPainter(QuadPainter quads) => this.quads = quads;

    /// <summary>The sunburst filling a rectangle (the rim touches its shorter side), tinted by the picture's colour.</summary>
    public void Draw(Rect r, in EColor tint)
    {
        if (tint.a <= 0.002f) return;
        float cx = r.center.X, cy = r.center.Y, radius = MathF.Min(r.width, r.height) / 2;
        var rim = tint.WithAlpha(0);
        float share = MathF.Tau / Rays, half = share * Width / 2;
        quads.BeginTriangles(quads.WhiteTexture, tint);
        for (int k = 0; k < Rays; k++)
        {
            float mid = (k + 0.5f) * share;
            quads.TriangleVertex(cx, cy, tint);
            quads.TriangleVertex(cx + MathF.Cos(mid - half) * radius, cy + MathF.Sin(mid - half) * radius, rim);
            quads.TriangleVertex(cx + MathF.Cos(mid + half) * radius, cy + MathF.Sin(mid + half) * radius, rim);
        }
        quads.EndTriangles();
    }
}
