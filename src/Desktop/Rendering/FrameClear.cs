using System.Runtime.InteropServices;
using Raylib_cs;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Clears colour, depth and stencil in one go. raylib clears colour and depth only, which leaves a
/// software rasteriser to clear a packed depth-and-stencil buffer around the stencil bits, pixel by
/// pixel; the whole buffer at once is a plain fill. Where the GL library cannot be reached, raylib's
/// own clear does the job.
/// </summary>
public static partial class FrameClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    static bool direct = OperatingSystem.IsLinux();

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    public static void Clear(Raylib_cs.Color c)
    {
        if (direct)
        {
            try
            {
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                glClear(ColorBit | DepthBit | StencilBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                direct = false;
            }
        }
        Raylib.ClearBackground(c);
    }
}
