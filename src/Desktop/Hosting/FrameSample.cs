namespace Verdanto.Desktop.Hosting;

/// <summary>What happened in a frame besides drawing it; a frame with none of these is steady.</summary>
[Flags]
public enum FrameEvents
{
    None = 0,
    /// <summary>A scene was swapped in (the day switch, a visit to the shop and back).</summary>
    SceneSwap = 1,
    /// <summary>The first frame of a stage's visit: what it shows wakes up and draws for the first time.</summary>
    StageEntered = 2,
    /// <summary>A picture was painted or sent to the GPU.</summary>
    TextureMade = 4,
    /// <summary>Objects were made or copied.</summary>
    Spawn = 8,
    /// <summary>Components ran their Start (the first frame of what was made or loaded before), or the renderer did work of the start.</summary>
    FirstUse = 16,
    /// <summary>The runtime collected garbage during the frame (any thread's allocations can set one off).</summary>
    Collection = 32,
}

/// <summary>
/// One frame's stage, events and what it sent to the GPU; with a window, the milliseconds it spent
/// drawing (the renderer's calls, present included) and presenting alone, so a slow frame can be
/// told apart as ours or the display's; and how long the runtime's collector held every thread in it.
/// </summary>
public readonly record struct FrameSample(int Stage, FrameEvents Events, int Draws, long Vertices, double FillPixels,
                                          float DrawMs = 0, float PresentMs = 0, float CollectorMs = 0);
