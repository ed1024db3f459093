using System.Numerics;
using System.Runtime.InteropServices;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Everything besides the meshes themselves that decides how the stage's opaque meshes look: the
/// camera, the light, the fog, the sky behind them and the size of the picture.
/// </summary>
public readonly record struct StageLook(
    Matrix4x4 View, Matrix4x4 Projection,
    Vector3 ToLight, Vector3 Light, Vector3 Ambient,
    bool Fog, float FogDensity, Vector3 FogColor,
    uint Sky, int Width, int Height);

/// <summary>How an opaque mesh stands this frame.</summary>
public enum Standing : byte
{
    /// <summary>Moved, changed colour or shape lately: drawn every frame.</summary>
    Moving,
    /// <summary>Unchanged for <see cref="StillStage.SettleFrames"/> frames but not yet in the picture.</summary>
    Settled,
    /// <summary>In the stage picture exactly as it stands: the picture shows it.</summary>
    Pictured,
}

/// <summary>What the frame does with the stage picture.</summary>
public enum StagePlan : byte
{
    /// <summary>No picture: the frame clears and draws every mesh.</summary>
    DrawAll,
    /// <summary>The picture stands: the frame starts from it and draws only what is not in it.</summary>
    Show,
    /// <summary>The picture is painted afresh from every settled and pictured mesh, then shown.</summary>
    Repaint,
}

/// <summary>
/// Most of a kitchen stands still: the counters, stands, walls and the veggies waiting in their
/// crates. This keeps watch over the opaque meshes frame by frame, and once the camera and the
/// light have rested, the meshes that have not moved for a while are painted once into a picture
/// that each frame starts from; only what moves is drawn again. A pictured mesh that moves, changes
/// or goes away, or any change of the camera, light or size, breaks the picture on that very frame,
/// so a frame never shows a stale mesh. No GL here: the painter feeds it and follows its plan.
/// A steady frame allocates nothing.
/// </summary>
public sealed class StillStage
{
    /// <summary>Frames a mesh (and the camera) must stay unchanged before it goes into the picture.</summary>
    public const int SettleFrames = 20;
    /// <summary>Newly settled meshes join a standing picture at most this often, in frames.</summary>
    public const int JoinEvery = 30;
    const int ForgetAfter = 120;

    struct Watch
    {
        public object Geometry;
        public Matrix4x4 Model;
        public uint Color;
        public int StillFrames, LastSeen, PictureGeneration;
    }

    readonly Dictionary<object, Watch> watched = new(256, ReferenceEqualityComparer.Instance);
    object?[] noted = new object?[256];
    Standing[] standings = new Standing[256];
    int notedCount;

    int frame, generation = 1, pictured, picturedSeen, lookStill, lastPainted = int.MinValue / 2;
    bool hasPicture, broken;
    StageLook pictureLook, lastLook;

    /// <summary>Whether a picture stands (as of the last plan).</summary>
    public bool HasPicture => hasPicture;
    /// <summary>Meshes in the standing picture.</summary>
    public int PicturedCount => hasPicture ? pictured : 0;

    /// <summary>Meshes kept watch over now (seen lately).</summary>
    internal int Watching => watched.Count;

    /// <summary>Starts a frame seen with this look.</summary>
    public void Begin(in StageLook look)
    {
        frame++;
        lookStill = frame > 1 && look == lastLook ? lookStill + 1 : 0;
        lastLook = look;
        notedCount = 0;
        picturedSeen = 0;
        if (hasPicture && look != pictureLook) broken = true;
        if (frame % ForgetAfter == 0) Forget();
    }

    /// <summary>
    /// An opaque mesh in view this frame, by its renderer, the triangles it is drawn with, its model
    /// matrix and colour. Says how it stands; the plan may still overrule a Pictured.
    /// </summary>
    public Standing Note(object renderer, object geometry, in Matrix4x4 model, uint color)
    {
        ref var w = ref CollectionsMarshal.GetValueRefOrAddDefault(watched, renderer, out bool known);
        bool same = known && w.LastSeen == frame - 1 && ReferenceEquals(w.Geometry, geometry) && w.Color == color && w.Model == model;
        bool wasPictured = known && w.PictureGeneration == generation && hasPicture;
        Standing s;
        if (same)
        {
            w.StillFrames++;
            if (wasPictured) { s = Standing.Pictured; picturedSeen++; }
            else s = w.StillFrames >= SettleFrames ? Standing.Settled : Standing.Moving;
        }
        else
        {
            if (wasPictured) broken = true;
            w.Geometry = geometry;
            w.Model = model;
            w.Color = color;
            w.StillFrames = 0;
            w.PictureGeneration = 0;
            s = Standing.Moving;
        }
        w.LastSeen = frame;
        if (notedCount == noted.Length)
        {
            Array.Resize(ref noted, noted.Length * 2);
            Array.Resize(ref standings, standings.Length * 2);
        }
        noted[notedCount] = renderer;
        standings[notedCount++] = s;
        return s;
    }

    /// <summary>
    /// The frame's plan once every opaque mesh in view is noted. On a repaint, every settled and
    /// pictured mesh of this frame makes the new picture; on draw-all, none is pictured.
    /// </summary>
    public StagePlan Plan()
    {
        if (hasPicture && picturedSeen != pictured) broken = true;
        bool restful = lookStill >= SettleFrames;
        int settled = 0, stand = 0;
        for (int i = 0; i < notedCount; i++)
            if (standings[i] == Standing.Settled) settled++;
            else if (standings[i] == Standing.Pictured) stand++;

        StagePlan plan;
        if (hasPicture && !broken)
            plan = settled > 0 && frame - lastPainted >= JoinEvery ? StagePlan.Repaint : StagePlan.Show;
        else
            // A broken picture's meshes that still stand unchanged go into the next one.
            plan = restful && settled + stand > 0 ? StagePlan.Repaint : StagePlan.DrawAll;

        if (plan == StagePlan.Repaint)
        {
            generation++;
            pictured = 0;
            for (int i = 0; i < notedCount; i++)
            {
                if (standings[i] == Standing.Moving) continue;
                standings[i] = Standing.Pictured;
                CollectionsMarshal.GetValueRefOrNullRef(watched, noted[i]!).PictureGeneration = generation;
                pictured++;
            }
            hasPicture = true;
            pictureLook = lastLook;
            lastPainted = frame;
        }
        else if (plan == StagePlan.DrawAll)
        {
            if (hasPicture) generation++;
            hasPicture = false;
            for (int i = 0; i < notedCount; i++) standings[i] = Standing.Moving;
        }
        broken = false;
        Array.Clear(noted, 0, notedCount);
        return plan;
    }

    /// <summary>How the i-th mesh noted this frame stands under the plan: Pictured ones are in the picture.</summary>
    public Standing StandingOf(int i) => standings[i];

    /// <summary>
    /// The picture could not be shown after all (the copy failed): it is dropped, and the frame draws
    /// every mesh. Its meshes settle into a later picture.
    /// </summary>
    public void Drop()
    {
        if (hasPicture) generation++;
        hasPicture = false;
        broken = false;
        for (int i = 0; i < notedCount; i++) standings[i] = Standing.Moving;
    }

    /// <summary>Lets go of meshes not seen for a while, so removed ones are not held.</summary>
    void Forget()
    {
        foreach (var (key, w) in watched)
            if (frame - w.LastSeen > ForgetAfter) watched.Remove(key);
    }
}
