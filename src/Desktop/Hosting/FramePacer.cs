using System.Diagnostics;
using Raylib_cs;

namespace Verdanto.Desktop.Hosting;

/// <summary>The wait between two frames, spent polling the window's events.</summary>
public static class FramePacer
{
    /// <summary>
    /// Waits until <paramref name="until"/> seconds on <paramref name="watch"/>, polling the window's
    /// events about every millisecond so that input reaches the game in the order it came; spins only
    /// for the last moment.
    /// </summary>
    public static void WaitForNextFrame(Stopwatch watch, double until, InputMapper input)
    {
        input.Collect(); // what the frame's own poll (at the end of drawing) brought
        while (until - watch.Elapsed.TotalSeconds > 0.0015)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Collect();
        }
        while (watch.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }
}
