/*
 * Keeps only a corner and a size; the far edges and centre are worked out on each read, so they
 * follow any change to the fields.
 */
using System.Numerics;

namespace Verdanto.Engine;

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    /// <summary>
    /// All four edges count as inside: x 2 and width 3 accept X from 2 to 5, so neighbours sharing
    /// an edge both contain its points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Exact float comparison with no tolerance, so a rounding difference makes two rectangles
    /// unequal.
    /// </summary>
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
