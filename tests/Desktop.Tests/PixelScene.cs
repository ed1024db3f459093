using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;
using Mesh = Verdanto.Engine.Mesh;

namespace Verdanto.Desktop.Tests;

/// <summary>A small kitchen for the window tests (a camera before a wall and a counter, in the sun), its boxes, and how far two frames of it differ.</summary>
static class PixelScene
{
    /// <summary>The camera, the sun, the wall and the counter, in the current engine.</summary>
    public static void Kitchen()
    {
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 1, -6);
        cam.AddComponent<Camera>().backgroundColor = Color.Rgb(140, 204, 242);
        new GameObject("Sun").AddComponent<Light>();
        Box(new Vector3(0, 0, 6), new Vector3(14, 14, 0.5f), Color.Rgb(230, 200, 160));
        Box(new Vector3(0, -3.5f, 1), new Vector3(14, 1, 8), Color.Rgb(170, 110, 60));
    }

    public static GameObject Box(Vector3 at, Vector3 size, Color color, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cube;
        mr.color = color;
        return go;
    }

    /// <summary>The largest difference of a colour channel between the frames, and where it is.</summary>
    public static (int worst, int x, int y) WorstDifference(Frame a, Frame b)
    {
        int worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                int d = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));
                if (d > worst) (worst, wx, wy) = (d, x, y);
            }
        return (worst, wx, wy);
    }
}
