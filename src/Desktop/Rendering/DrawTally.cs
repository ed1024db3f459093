namespace Verdanto.Desktop.Rendering;

/// <summary>
/// What a frame sent to the GPU: draw calls, vertices and the interface's pixel fill. The painters
/// add to it as they emit; raylib's batch counts a new draw whenever its picture or primitive
/// changes or it is flushed; the interface's batch counts the runs it sends. One window and one GL context per process, so one tally.
/// </summary>
public static class DrawTally
{
    public static int Draws { get; private set; }
    public static long Vertices { get; private set; }
    /// <summary>Pixels covered by interface quads and triangles (overdraw counted every time).</summary>
    public static double FillPixels { get; private set; }

    /// <summary>Pixels an interface quad, triangle or cached picture covered on the screen.</summary>
    public static void Fill(double pixels) => FillPixels += pixels;

    /// <summary>
    /// The frame did renderer work of the start (an icon rendered from its model, a picture target or
    /// lighting program made and used once, the stage picture painted for the first time): the
    /// runtime binds and lays out what such work meets for the first time, so it is no steady frame.
    /// </summary>
    public static bool StartWork { get; private set; }

    public static void NoteStartWork() => StartWork = true;

    static uint batchTexture = uint.MaxValue;
    static int batchMode = -1;

    /// <summary>The counts so far, to go back to when something gathered is not sent after all.</summary>
    public readonly record struct Mark(int Draws, long Vertices, double FillPixels);

    public static Mark Save() => new(Draws, Vertices, FillPixels);

    public static void Restore(Mark m)
    {
        Draws = m.Draws;
        Vertices = m.Vertices;
        FillPixels = m.FillPixels;
        Flushed();
    }

    public static void BeginFrame()
    {
        Draws = 0;
        Vertices = 0;
        FillPixels = 0;
        StartWork = false;
        Flushed();
    }

    /// <summary>A mesh drawn in its own call.</summary>
    public static void Mesh(int vertexCount)
    {
        Draws++;
        Vertices += vertexCount;
    }

    /// <summary>Vertices added to the batch with a picture and primitive; a change of either starts a draw.</summary>
    public static void Batched(uint texture, int mode, int vertexCount)
    {
        if (texture != batchTexture || mode != batchMode)
        {
            Draws++;
            batchTexture = texture;
            batchMode = mode;
        }
        Vertices += vertexCount;
    }

    /// <summary>The interface's batch sent its runs: one draw each.</summary>
    public static void Sent(int draws, int vertexCount)
    {
        Draws += draws;
        Vertices += vertexCount;
    }

    /// <summary>The batch was sent: the next batched vertex starts a new draw.</summary>
    public static void Flushed()
    {
        batchTexture = uint.MaxValue;
        batchMode = -1;
    }
}
