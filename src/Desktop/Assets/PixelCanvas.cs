using Verdanto.Engine;

namespace Verdanto.Desktop.Assets;

/// <summary>A shape as a signed distance in canvas units (negative inside).</summary>
public delegate float Sdf(float x, float y);

/// <summary>
/// A square picture painted layer by layer from signed distances, anti-aliased by coverage.
/// Canvas units run from -1 to 1 on both axes, y up. Colours are kept with straight alpha.
/// </summary>
public sealed class PixelCanvas
{
    public int Size { get; }
    readonly float[] rgba;
    readonly float pixel;

    public PixelCanvas(int size, Color background)
    {
        Size = size;
        pixel = 2f / size;
        rgba = new float[size * size * 4];
        // Unpainted pixels keep the main colour at zero alpha, so filtering never bleeds a dark fringe.
        for (int i = 0; i < size * size; i++)
        {
            rgba[i * 4] = background.r;
            rgba[i * 4 + 1] = background.g;
            rgba[i * 4 + 2] = background.b;
        }
    }

    public float PixelSize => pixel;

    public void Fill(Sdf shape, Color c) => Fill(shape, c, null);

    /// <summary>Paints a shape over what is there; <paramref name="alpha"/> shades the colour's alpha across the canvas.</summary>
    public void Fill(Sdf shape, Color c, Func<float, float, float>? alpha)
    {
        for (int py = 0; py < Size; py++)
        {
            float y = 1f - (py + 0.5f) * pixel;
            for (int px = 0; px < Size; px++)
            {
                float x = -1f + (px + 0.5f) * pixel;
                float d = shape(x, y);
                float cover = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                if (cover <= 0) continue;
                float a = cover * c.a * (alpha?.Invoke(x, y) ?? 1f);
                if (a <= 0) continue;
                int i = (py * Size + px) * 4;
                float da = rgba[i + 3];
                float oa = a + da * (1 - a);
                float k = da * (1 - a);
                rgba[i] = (c.r * a + rgba[i] * k) / oa;
                rgba[i + 1] = (c.g * a + rgba[i + 1] * k) / oa;
                rgba[i + 2] = (c.b * a + rgba[i + 2] * k) / oa;
                rgba[i + 3] = oa;
            }
        }
    }

    /// <summary>The colour at a pixel (row 0 at the top).</summary>
    public Color this[int px, int py]
    {
        get
        {
            int i = (py * Size + px) * 4;
            return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        return bytes;
    }
}

/// <summary>Signed distances of the shapes the pictures are made of.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float a, float b, float degrees = 0)
    {
        float c = MathF.Cos(-degrees * MathEx.Deg2Rad), s = MathF.Sin(-degrees * MathEx.Deg2Rad);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float u = (dx * c - dy * s) / a, v = (dx * s + dy * c) / b;
            return (MathF.Sqrt(u * u + v * v) - 1) * MathF.Min(a, b);
        };
    }

    public static Sdf Ring(float cx, float cy, float r, float halfWidth) => (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - halfWidth;

    public static Sdf Box(float cx, float cy, float hx, float hy, float radius = 0)
    {
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        return (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx + radius, qy = MathF.Abs(y - cy) - hy + radius;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        };
    }

    /// <summary>A thick line with round ends.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float halfWidth) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - halfWidth;
    };

    /// <summary>A thick line through several points.</summary>
    public static Sdf Polyline(float halfWidth, params float[] xy)
    {
        var parts = new List<Sdf>();
        for (int i = 0; i + 3 < xy.Length; i += 2) parts.Add(Segment(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], halfWidth));
        return Union(parts.ToArray());
    }

    /// <summary>A convex polygon given counter-clockwise.</summary>
    public static Sdf Polygon(params float[] xy)
    {
        int n = xy.Length / 2;
        var nx = new float[n]; var ny = new float[n]; var off = new float[n];
        for (int i = 0; i < n; i++)
        {
            float ax = xy[i * 2], ay = xy[i * 2 + 1], bx = xy[(i + 1) % n * 2], by = xy[(i + 1) % n * 2 + 1];
            float ex = bx - ax, ey = by - ay, len = MathF.Sqrt(ex * ex + ey * ey);
            nx[i] = ey / len; ny[i] = -ex / len; off[i] = nx[i] * ax + ny[i] * ay;
        }
        return (x, y) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < n; i++) d = MathF.Max(d, nx[i] * x + ny[i] * y - off[i]);
            return d;
        };
    }

    /// <summary>A star with <paramref name="points"/> tips, the inner corners at <paramref name="inner"/> of the radius.</summary>
    public static Sdf Star(float cx, float cy, float r, float inner, int points, float degrees = 90)
    {
        var parts = new Sdf[points];
        float rot = degrees * MathEx.Deg2Rad;
        for (int i = 0; i < points; i++)
        {
            float a = rot + MathF.Tau * i / points, a0 = a - MathF.PI / points, a1 = a + MathF.PI / points;
            parts[i] = Polygon(cx, cy,
                cx + r * inner * MathF.Cos(a0), cy + r * inner * MathF.Sin(a0),
                cx + r * MathF.Cos(a), cy + r * MathF.Sin(a),
                cx + r * inner * MathF.Cos(a1), cy + r * inner * MathF.Sin(a1));
        }
        return Union(parts);
    }

    public static Sdf Heart(float cx, float cy, float size) => (x, y) =>
    {
        // A heart with its tip at the bottom, about 2*size across.
        float k = 1.1f / size;
        float px = MathF.Abs(x - cx) * k * 0.55f, py = (y - cy) * k * 0.55f + 0.55f;
        float d;
        if (py + px > 1f)
            d = MathF.Sqrt((px - 0.25f) * (px - 0.25f) + (py - 0.75f) * (py - 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float m = 0.5f * MathF.Max(px + py, 0f);
            float d1 = px * px + (py - 1) * (py - 1), d2 = (px - m) * (px - m) + (py - m) * (py - m);
            d = MathF.Sqrt(MathF.Min(d1, d2)) * MathF.Sign(px - py);
        }
        return d / (k * 0.55f);
    };

    public static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var p in parts) d = MathF.Min(d, p(x, y));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>The half-plane below a height (y &lt; h).</summary>
    public static Sdf Below(float h) => (x, y) => y - h;
    public static Sdf Above(float h) => (x, y) => h - y;
    public static Sdf RightOf(float v) => (x, y) => v - x;

    public static Sdf Grow(Sdf s, float by) => (x, y) => s(x, y) - by;
}
