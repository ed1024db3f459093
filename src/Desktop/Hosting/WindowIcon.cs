using System.Runtime.InteropServices;
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Color = Verdanto.Engine.Color;
using Image = Raylib_cs.Image;

namespace Verdanto.Desktop.Hosting;

/// <summary>The window's icon: the game's salad bowl on a leaf-green tile, drawn at start-up.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>The icon's pixels, RGBA, rows from the top.</summary>
    public static PixelCanvas Paint()
    {
        var canvas = new PixelCanvas(Size, new Color(0.36f, 0.72f, 0.35f, 0));
        canvas.Fill(Shapes.Box(0, 0, 0.94f, 0.94f, 0.3f), Color.Hex("#5DB85A"));
        // The bowl: salad heaped over a green bowl, as on the order card.
        canvas.Fill(Shapes.Circle(-0.22f, 0.08f, 0.3f), Color.Hex("#8BD35B"));
        canvas.Fill(Shapes.Circle(0.2f, 0.12f, 0.32f), Color.Hex("#A6E06A"));
        canvas.Fill(Shapes.Circle(0.3f, 0.0f, 0.12f), Color.Hex("#E8483A"));
        canvas.Fill(Shapes.Circle(-0.3f, 0.02f, 0.1f), Color.Hex("#E8483A"));
        canvas.Fill(Shapes.Intersect(Shapes.Ellipse(0, -0.05f, 0.7f, 0.55f), Shapes.Box(0, -0.4f, 0.8f, 0.36f)), Color.Hex("#2F8F46"));
        canvas.Fill(Shapes.Box(0, -0.72f, 0.26f, 0.06f, 0.04f), Color.Hex("#2F8F46"));
        return canvas;
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static unsafe void Apply()
    {
        var pixels = Paint().ToRgba8();
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
        finally { handle.Free(); }
    }
}
