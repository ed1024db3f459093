using System.Numerics;
using Raylib_cs;
using Verdanto.Desktop.Hosting;
using EColor = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Before the first frame, a speck is drawn in each state the game's frames draw in: the lighting
/// programs into the window (as the batch draws and one mesh at a time, blended and not) and into
/// the stage's and the kitchen's pictures, and one of the kitchen's kind laid; the interface's quads
/// into the window and into its picture, with each kind of picture they sample (plain white, the
/// letters, a picture with its levels), and that picture laid over the window; the stage's quads
/// with the depth written and not; and raylib's own fills.
/// A software rasteriser builds code for every such state at the first draw in it, 15 to 70 ms each
/// while its shader cache is empty (a player's first run): met in the middle of the day, each was a
/// stalled frame. Here they all fall before the first frame, which is allowed to take its time;
/// with the cache filled the specks cost some 10 ms in all. Every speck lies in the window's
/// corner or in a picture that is painted anew before it is shown, and the frame covers them.
/// </summary>
public static class DrawStateWarmUp
{
    /// <summary>Nearly clear: blended over what lies under it, a speck changes nothing a player could see.</summary>
    static readonly EColor Faint = new(1, 1, 1, 1 / 255f);

    /// <summary>Neither side a power of two, as a window's kitchen is not.</summary>
    static readonly (int Width, int Height) KitchenSpeck = (6, 10);

    public static void Run(QuadPainter quads, uint[] pictures, WorldPainter world, StagePicture stagePicture,
                           InterfacePicture interfacePicture, Viewport vp, int fbW, int fbH)
    {
        int stageY = fbH - vp.Y - vp.Height;
        var view = View3D.Of(Vector3.Zero, Quaternion.Identity, 60f, vp.Width / (float)vp.Height, 0.3f, 100f, false, 0f);

        // The lighting programs: into the window, the stage's picture and the kitchen's.
        view.Begin(vp.X, stageY, vp.Width, vp.Height);
        world.WarmUp(view);
        world.WarmUpOneByOne(view);
        View3D.End(fbW, fbH);
        if (stagePicture.Ready(vp.Width, vp.Height))
        {
            stagePicture.Begin(Raylib_cs.Color.Black);
            StagePicture.UpsideDown(view).Begin(0, 0, vp.Width, vp.Height);
            world.WarmUp(view);
            View3D.End(vp.Width, vp.Height);
            stagePicture.End();
            // Painted anew before it is shown.
            world.DropPicture();
        }
        // The kitchen's picture is made at its size in a frame of its own; one of its kind stands in
        // for it here, as uneven in size (the rasteriser tells pictures of even sizes apart).
        using (var kitchen = new KitchenCache())
        {
            kitchen.BeginCapture(KitchenSpeck.Width, KitchenSpeck.Height);
            FrameClear.Clear(Raylib_cs.Color.Blank);
            view.Begin(0, 0, KitchenSpeck.Width, KitchenSpeck.Height);
            world.WarmUp(view);
            View3D.End(KitchenSpeck.Width, KitchenSpeck.Height);
            kitchen.EndCapture(new EColor(0, 0, 0, KitchenCache.CoverAlpha));
            kitchen.Draw(vp.X, vp.Y, 1, 1);
        }

        // The stage's quads, tested against the depth: sprites write it, the rest leaves it.
        view.Begin(vp.X, stageY, vp.Width, vp.Height);
        Rlgl.DisableBackfaceCulling();
        Specks(quads, pictures, vp);
        Rlgl.DisableDepthMask();
        Specks(quads, pictures, vp);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        View3D.End(fbW, fbH);

        // The interface into the window, then into its picture, which is laid over the window.
        Rlgl.DisableDepthTest();
        InterfaceSpecks(quads, pictures, vp, cut: true);
        interfacePicture.WarmUp(vp, fbW, fbH, () => InterfaceSpecks(quads, pictures, vp, cut: false));

        // A frame drawn only where it changes cuts its drawing to those rows: the cut is set, cut to
        // the screen's area, lifted for a copy and put back once here, so its first use in a frame
        // finds every call it makes bound.
        DamageCut.Begin(RowSpan.All(fbH), fbW);
        DamageCut.BeginArea(vp, fbH);
        DamageCut.EndArea();
        DamageCut.Lift();
        DamageCut.Resume();
        DamageCut.End();

        // raylib's own batch: the bars beside the game's screen, a cover over the kitchen.
        Raylib.DrawRectangle(vp.X, vp.Y, 1, 1, QuadPainter.ToRaylib(Faint));
        QuadPainter.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>A speck with each picture, sent: one draw each.</summary>
    static void Specks(QuadPainter quads, uint[] pictures, Viewport vp)
    {
        foreach (uint picture in pictures)
            quads.Quad(picture, vp.X, vp.Y, vp.X + 1, vp.Y + 1, 0, 0, 1, 1, Faint);
        QuadPainter.Flush();
    }

    /// <summary>Specks drawn as the interface draws: its batch begun unnoted, culling off, in the game's screen.</summary>
    static void InterfaceSpecks(QuadPainter quads, uint[] pictures, Viewport vp, bool cut)
    {
        QuadPainter.BeginInterfaceQuads(note: false);
        if (cut) Raylib.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
        Rlgl.DisableBackfaceCulling();
        quads.OnScreen = true;
        Specks(quads, pictures, vp);
        quads.OnScreen = false;
        Rlgl.EnableBackfaceCulling();
        if (cut) Raylib.EndScissorMode();
        QuadPainter.EndInterfaceQuads();
    }
}
