namespace Verdanto.Desktop.Assets;

/// <summary>
/// A square RGBA8 picture followed by each half-size level down to 1x1, laid out the way raylib
/// uploads them. Made on the CPU: the GPU's own mipmap pass costs a software rasteriser a long
/// pause the first time it runs, and this can be done on any thread.
/// </summary>
public sealed class Mipmaps
{
    public byte[] Data { get; }
    public int Size { get; }
    public int Levels { get; }

    Mipmaps(byte[] data, int size, int levels)
    {
        Data = data;
        Size = size;
        Levels = levels;
    }

    /// <summary>Levels a side of <paramref name="size"/> pixels has, itself included.</summary>
    public static int LevelCount(int size)
    {
        int n = 1;
        for (int s = size; s > 1; s /= 2) n++;
        return n;
    }

    /// <summary>Each level is the plain 2x2 average of the one above (what the GPU's linear downsampling gives).</summary>
    public static Mipmaps Build(byte[] rgba, int size)
    {
        if (size <= 0 || (size & (size - 1)) != 0) throw new ArgumentException($"mipmaps need a power-of-two side, not {size}", nameof(size));
        if (rgba.Length != size * size * 4) throw new ArgumentException($"a {size}x{size} picture has {size * size * 4} bytes, not {rgba.Length}", nameof(rgba));
        int levels = LevelCount(size);
        int total = 0;
        for (int s = size; s >= 1; s /= 2) total += s * s * 4;
        var data = new byte[total];
        Buffer.BlockCopy(rgba, 0, data, 0, rgba.Length);
        int src = 0, dst = rgba.Length;
        for (int s = size; s > 1; s /= 2)
        {
            int half = s / 2, row = s * 4;
            for (int y = 0; y < half; y++)
            {
                int top = src + 2 * y * row, bottom = top + row;
                for (int x = 0; x < half; x++)
                {
                    int a = top + x * 8, b = bottom + x * 8;
                    for (int k = 0; k < 4; k++)
                        data[dst++] = (byte)((data[a + k] + data[a + 4 + k] + data[b + k] + data[b + 4 + k] + 2) >> 2);
                }
            }
            src += s * s * 4;
        }
        return new Mipmaps(data, size, levels);
    }
}
