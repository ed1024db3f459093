using System.Runtime.InteropServices;
using Raylib_cs;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Puts the drawn frame on the window. On the software rasteriser the frame is copied to the window
/// whole rather than swapped: the copy leaves the window's back buffer holding the frame just shown,
/// so the next frame need only draw the rows that change (see <see cref="FrameDamage"/>). A swap is
/// kept for when the window's size has changed (the driver learns the new size from it); after a
/// swap the back buffer holds nothing to build on. With a graphics card, or where the copy is not
/// offered, every frame is swapped as usual and drawn whole.
/// </summary>
public static unsafe partial class FramePresent
{
    const string Gl = "libGL.so.1";
    const uint Renderer = 0x1F01;

    [LibraryImport(Gl)] private static partial nint glGetString(uint name);
    [LibraryImport(Gl)] private static partial nint glXGetCurrentDisplay();
    [LibraryImport(Gl)] private static partial nint glXGetCurrentDrawable();
    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)] private static partial nint glXGetProcAddressARB(string name);

    static delegate* unmanaged<nint, nint, int, int, int, int, void> copyToWindow;
    static nint display, drawable;
    static WindowExposure? exposure;
    static bool looked, copies, kept;
    static int shownWidth = -1, shownHeight = -1, settled;
    const int SettleFrames = 3;

    /// <summary>Whether frames go to the window by a copy (the software rasteriser) rather than a swap.</summary>
    public static bool Copies
    {
        get
        {
            Look();
            return copies;
        }
    }

    /// <summary>
    /// Whether the window's back buffer holds the last frame shown, at the window's size now: the
    /// last frame went out by a copy and nothing has happened to the buffer since.
    /// </summary>
    public static bool Kept => kept;

    /// <summary>
    /// Before a frame of <paramref name="width"/> by <paramref name="height"/> pixels is drawn: if
    /// the window's size changed since the last frame went out by a copy, the driver still holds
    /// buffers of the old size; a swap now shows that last frame once more and lets the driver
    /// take the new size, so the frame about to be drawn fills the window.
    /// </summary>
    public static void BeforeDrawing(int width, int height)
    {
        if (width != shownWidth || height != shownHeight) kept = false;
        if (!copies || shownWidth < 0 || (width == shownWidth && height == shownHeight)) return;
        Raylib.SwapScreenBuffer();
        shownWidth = -1;
        settled = 0;
    }

    /// <summary>
    /// Ends the frame drawn since BeginDrawing: it goes to the window (only the part from the
    /// lowest to the highest and the leftmost to the rightmost of <paramref name="drawn"/>, when the frame was drawn over the last one in those alone and the
    /// window has lost none of its pixels since), then the window's events are read.
    /// </summary>
    public static void Present(int width, int height, ChangedRows? drawn = null)
    {
        Look();
        // After the window's size changes, frames are swapped until it has stood for a few: the
        // driver's buffers may take a frame or two to follow the window, and a copy of a size they
        // do not have yet is refused by the X server.
        if (width != shownWidth || height != shownHeight) settled = 0;
        if (!copies || settled < SettleFrames || drawable != glXGetCurrentDrawable())
        {
            Raylib.EndDrawing();
            shownWidth = copies ? width : -1;
            shownHeight = height;
            settled++;
            kept = false;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        exposure ??= WindowExposure.Open();
        bool lost = exposure.LostSinceLastLook();
        // One copy of every row from the lowest drawn to the highest: each copy costs a trip to the
        // X server, more than the rows between the runs do.
        bool whole = drawn is null || lost;
        var rows = whole ? new RowSpan(0, height) : drawn!.Hull.Within(0, height);
        var cols = whole ? new RowSpan(0, width) : drawn!.HullColumns.Within(0, width);
        if (!rows.IsEmpty && !cols.IsEmpty) copyToWindow(display, drawable, cols.From, rows.From, cols.Rows, rows.Rows);
        kept = true;
        Raylib.PollInputEvents();
    }

    /// <summary>The back buffer no longer holds the frame shown (something was drawn into it that is not one): the next frame draws whole.</summary>
    public static void Spoilt() => kept = false;

    /// <summary>The window is closing (or another opens): what was learnt of this one is forgotten.</summary>
    public static void Forget()
    {
        looked = copies = kept = false;
        shownWidth = shownHeight = -1;
        settled = 0;
        copyToWindow = null;
        display = drawable = 0;
        exposure?.Dispose();
        exposure = null;
    }

    static void Look()
    {
        if (looked) return;
        looked = true;
        try
        {
            string renderer = Marshal.PtrToStringUTF8(glGetString(Renderer)) ?? "";
            if (!IsSoftware(renderer)) return;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            display = glXGetCurrentDisplay();
            drawable = glXGetCurrentDrawable();
            if (copy == 0 || display == 0 || drawable == 0) return;
            copyToWindow = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
            copies = true;
            Log.Info($"Frames go to the window by a copy on the software rasteriser ({renderer})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            copies = false;
        }
    }

    /// <summary>Whether the GL renderer's name is one of the software rasterisers'.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}
