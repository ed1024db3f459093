using System.Globalization;
using System.Runtime.InteropServices;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// How many threads the software rasteriser (the path of a machine without a graphics card) draws
/// with, chosen before the window opens. Left to itself it starts one per core; every frame then
/// wakes them all and waits at its barriers for the last of them, while the game's own thread, its
/// sound and the display server want a core at that same moment, so one thread put off holds the
/// whole frame. It runs three threads for every four cores, leaving the rest their share; a frame
/// drawn whole still has most of the machine. A count the player set stands, and a graphics card's
/// driver never reads it.
/// </summary>
public static partial class RasteriserThreads
{
    /// <summary>The variable the software rasteriser reads its thread count from.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Up to this many cores, the rasteriser keeps one thread per core: fewer would leave a frame drawn whole short.</summary>
    public const int SmallMachine = 4;

    /// <summary>Threads for a machine with <paramref name="cores"/> cores.</summary>
    public static int For(int cores) => cores <= SmallMachine ? Math.Max(1, cores) : cores * 3 / 4;

    /// <summary>The count to set, or null to leave the variable as it is (the player set it).</summary>
    public static int? Choose(string? set, int cores) => string.IsNullOrWhiteSpace(set) ? For(cores) : null;

    /// <summary>
    /// Sets the count for this process unless the player set one; before the window opens (the
    /// rasteriser reads it once, when it starts) and before the game starts threads of its own (the
    /// environment may not change while another thread reads it). Returns the count set, or null
    /// when it was left.
    /// </summary>
    public static int? Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is not { } threads) return null;
        string value = threads.ToString(CultureInfo.InvariantCulture);
        try
        {
            // The driver reads the process's own environment, which .NET's setter does not reach.
            if (setenv(Variable, value, 0) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        Environment.SetEnvironmentVariable(Variable, value);
        return threads;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
