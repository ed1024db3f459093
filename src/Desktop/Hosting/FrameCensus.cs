using Verdanto.Desktop.Assets;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// Notes what a frame did besides drawing: a scene swapped in, objects made or started, pictures made, a
/// stage entered, and which stage it showed. Reads counters only, so it allocates nothing.
/// </summary>
public sealed class FrameCensus
{
    readonly SceneView scene;
    int swaps, lastStage = -1, stage = -1;
    long made, started, textures;
    int collections;
    float drawMs, presentMs;
    TimeSpan paused;

    public FrameCensus(SceneView scene) => this.scene = scene;

    public void Begin()
    {
        swaps = scene.SceneSwaps;
        made = GameObject.MadeCount;
        started = GameObject.StartedCount;
        textures = SpriteTextures.MadeCount;
        collections = GC.CollectionCount(0);
        paused = GC.GetTotalPauseDuration();
        stage = -1;
        drawMs = presentMs = 0;
    }

    /// <summary>The frame's drawing took this long, its present this part of it.</summary>
    public void Drew(double drawMs, double presentMs)
    {
        this.drawMs = (float)drawMs;
        this.presentMs = (float)presentMs;
    }

    /// <summary>Takes the stage on screen; called as the frame draws (or after the step without a window).</summary>
    public void SeeStage()
    {
        if (stage < 0) stage = (int)DayStages.Current();
    }

    public FrameSample End()
    {
        SeeStage();
        var e = FrameEvents.None;
        if (scene.SceneSwaps != swaps) e |= FrameEvents.SceneSwap;
        if (GameObject.MadeCount != made) e |= FrameEvents.Spawn;
        if (GameObject.StartedCount != started || DrawTally.StartWork) e |= FrameEvents.FirstUse;
        if (SpriteTextures.MadeCount != textures) e |= FrameEvents.TextureMade;
        if (stage != lastStage) e |= FrameEvents.StageEntered;
        float collectorMs = 0;
        if (GC.CollectionCount(0) != collections)
        {
            e |= FrameEvents.Collection;
            collectorMs = (float)(GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        }
        lastStage = stage;
        return new FrameSample(stage, e, DrawTally.Draws, DrawTally.Vertices, DrawTally.FillPixels, drawMs, presentMs, collectorMs);
    }
}
