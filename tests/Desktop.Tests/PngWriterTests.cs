/*
 * Writes a generated picture with PngWriter and loads it through raylib's decoder, so a mistake in
 * the writer cannot be hidden by the same mistake in a matching reader. The size and five sample
 * pixels are compared, then the temporary folder is removed.
 */
using Raylib_cs;
using Verdanto.Desktop.Capture;

namespace Verdanto.Desktop.Tests;

public class PngWriterTests
{
    [Fact]
    public void A_written_png_reads_back_pixel_for_pixel_with_an_independent_decoder()
    {
        const int w = 37, h = 23; // odd sizes catch stride mistakes
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // No value wraps at this size and the channels follow different formulas, so
                // swapped channels or rows show up: (17, 9) starts at byte 1400 and holds 119, 99,
                // 24, 238.
                rgba[i] = (byte)(x * 7); rgba[i + 1] = (byte)(y * 11); rgba[i + 2] = (byte)(x ^ y); rgba[i + 3] = (byte)(255 - x);
            }
        // Neither folder exists yet, so the writer has to create both.
        var path = Path.Combine(Path.GetTempPath(), $"verdanto-png-{Guid.NewGuid():N}", "deep", "p.png");
        PngWriter.Write(path, rgba, w, h);

        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((w, h), (image.Width, image.Height));
            foreach (var (x, y) in new[] { (0, 0), (36, 0), (0, 22), (36, 22), (17, 9) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                int i = (y * w + x) * 4;
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]), (c.R, c.G, c.B, c.A));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, true);
        }
    }
}
