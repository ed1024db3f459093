using Raylib_cs;

namespace Verdanto.Desktop.Capture;

/// <summary>The frame as drawn, read back before it is shown: RGBA rows from the top.</summary>
public sealed class Frame
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Rgba { get; init; }

    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SavePng(string path) => PngWriter.Write(path, Rgba, Width, Height);
}

public static class ScreenCapture
{
    /// <summary>Reads the back buffer; call after drawing and before the buffers swap.</summary>
    public static unsafe Frame Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int n = image.Width * image.Height * 4;
            var bytes = new byte[n];
            new ReadOnlySpan<byte>(image.Data, n).CopyTo(bytes);
            // What the window shows is opaque, whatever alpha the last blend left behind.
            for (int i = 3; i < n; i += 4) bytes[i] = 255;
            return new Frame { Width = image.Width, Height = image.Height, Rgba = bytes };
        }
        finally { Raylib.UnloadImage(image); }
    }
}
