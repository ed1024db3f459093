using System.Numerics;
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Verdanto.Desktop.Capture;
using Verdanto.Desktop.Hosting;
using Verdanto.Engine;
using EColor = Verdanto.Engine.Color;
using EImage = Verdanto.Engine.Image;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Draws one frame of the live scene into the window's 9:16 viewport: the current camera's stage,
/// then every screen canvas in draw order, then effects that sit on the interface.
/// Needs a window; loads its shader, models and fonts when made.
/// </summary>
public sealed class Renderer : IDisposable
{
    static readonly Raylib_cs.Color Bars = new(24, 22, 30, 255);

    readonly LitShader shader;
    readonly MeshLibrary meshes;
    readonly SpriteTextures sprites = new();
    readonly FontSet fonts = new();
    readonly QuadPainter quads = new();
    readonly TextPainter text;
    readonly UiPainter ui;
    readonly WorldPainter world;
    readonly IconRenderer icons;
    readonly SceneCollector scene = new();
    readonly KitchenCache kitchen = new();
    readonly StagePicture picture = new();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    int framesDrawn, coverCanvas;
    bool coveredLastFrame;

    /// <summary>The 9:16 area of the window the game draws into; the host sets it every frame.</summary>
    public Viewport Viewport { get; set; } = Viewport.Fit(540, 960);

    /// <summary>
    /// Whether an interface that stands as it stood is laid from its picture (see <see cref="InterfacePicture"/>);
    /// off, it is drawn every frame, and the frame's tally counts what it sends.
    /// </summary>
    public bool StillInterfaceFromPicture { get; set; } = true;

    /// <summary>
    /// Whether a frame over the window's last one draws only the rows that change (see
    /// <see cref="FrameDamage"/>); off, every frame is drawn whole.
    /// </summary>
    public bool DrawsChangedRowsOnly { get; set; } = true;

    /// <summary>Rows the last frame drew into: the window's height when it was drawn whole.</summary>
    public int RowsDrawnLastFrame { get; private set; }

    /// <summary>Frames whose drawing reached past the rows they were cut to (each is followed by one drawn whole).</summary>
    public int DamageMisses { get; private set; }

    /// <summary>When set, the next frame is read back before it is shown.</summary>
    public bool CaptureNextFrame { get; set; }
    public Frame? LastCapture { get; private set; }

    /// <summary>Called once the frame is shown (the host stamps its first-frame time here).</summary>
    public Action? FrameShown;

    /// <summary>How long the last frame's present took (the driver finishes the frame's pixels there).</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>Rows the last frame laid from the picture of the still stage and interface together (see <see cref="StillRows"/>).</summary>
    internal int RowsFromBothLastFrame => stillRows.RowsLaidLastFrame;

    public bool ShaderReady => shader.IsValid;
    public bool SystemFont => fonts.UsesSystemFont;
    public SceneCollector Scene => scene;
    internal TextPainter Text => text;

    /// <summary>Textures held now: pictures, icons and glyph atlases.</summary>
    public int LiveTextures => sprites.LiveCount + fonts.TextureCount;

    /// <summary>Start-up work that needs no window: mesh triangles, the fonts' files and glyphs, the soft puff.</summary>
    public sealed class Preparation
    {
        public required ShapeDetail[] Meshes { get; init; }
        public required FontSet.Prepared Fonts { get; init; }
        public required Mipmaps SoftDot { get; init; }

        /// <summary>CPU only: may run on any thread, before or while the window opens. The fonts (glyphs and outlines) go alongside the rest.</summary>
        public static Preparation Make()
        {
            var fonts = Task.Run(FontSet.Prepare);
            var meshes = MeshLibrary.BuildAll();
            var softDot = SpriteTextures.PaintSoftDot();
            return new() { Meshes = meshes, Fonts = fonts.GetAwaiter().GetResult(), SoftDot = softDot };
        }
    }

    public Renderer(Preparation? ahead = null)
    {
        shader = new LitShader();
        meshes = new MeshLibrary(shader.Shader, ahead?.Meshes);
        sprites.Init(ahead?.SoftDot);
        fonts.Load(ahead?.Fonts);
        quads.Init();
        text = new TextPainter(quads, fonts);
        MeasureTextWithFont();
        ui = new UiPainter(quads, text, sprites);
        world = new WorldPainter(meshes, shader, sprites, ui, text, quads);
        icons = new IconRenderer(meshes, shader);
    }

    /// <summary>The current engine's interface measures its words with the font they are drawn in (a renderer made before its engine was current says so here).</summary>
    public void MeasureTextWithFont() => TextMeasure.Current = new FontMeasure(fonts);

    /// <summary>Takes over sprites painted ahead of time (see <see cref="SpriteTextures.PaintAhead"/>).</summary>
    public void Adopt(Dictionary<Sprite, Lazy<Mipmaps>> pictures) => sprites.Adopt(pictures);

    public void Draw(GameEngine engine)
    {
        var vp = Viewport;
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        FramePresent.BeforeDrawing(fbW, fbH);
        if (warmUpNext)
        {
            warmUpNext = false;
            WarmDrawStates(vp, fbW, fbH);
        }
        ui.Clock = clock.Elapsed.TotalSeconds;
        ui.BeginFrame();
        DrawTally.BeginFrame();
        QuadPainter.BeginFrame();
        stillRows.BeginFrame();
        interfaceNoted = false;

        Raylib.BeginDrawing();
        // The first frame starts with every drawing state met once (see DrawStateWarmUp) and its first
        // icon rendered; the next go out with painted stand-ins. From the third, each frame takes one
        // job of the start: a rendered icon replaces its stand-in, then the kitchen picture's target is
        // made, then the stage picture's buffers are made and used once, then a picture painted ahead
        // goes to the GPU before anything shows it. The second frame, where the day's screens first
        // run, is left to them.
        bool job = framesDrawn > 1 && (RenderPendingIcon(fbW, fbH) || PrepareKitchenPicture(vp) || PrepareStagePicture(vp, fbH));
        if (job) DrawTally.NoteStartWork();
        if (framesDrawn > 1 && !job) sprites.UploadOneAhead();
        scene.Collect(engine);

        var cam = Camera.current;
        var sky = cam is not null ? QuadPainter.ToRaylib(cam.backgroundColor.WithAlpha(1)) : new Raylib_cs.Color(140, 204, 242, 255);
        var canvases = engine.View.CanvasesInDrawOrder();
        // A layer that hides everything (an ad's backdrop): neither the stage nor what lies under it is drawn.
        var wall = KitchenCache.FindOpaqueCover(canvases, out int wallCanvas);
        var cover = cam is not null && wall is null ? KitchenCache.FindCover(canvases, out coverCanvas) : null;
        // The frame a cover first shows is the one its screen wakes in: the kitchen is drawn as usual then,
        // and its picture is taken in the next frame, so the two costs never meet in one frame.
        bool covered = cover is not null && coveredLastFrame;
        coveredLastFrame = cover is not null;
        // A cover with nothing under it but the kitchen goes into the kitchen's picture: one full-screen layer less a frame.
        ui.Skip = covered && !KitchenCache.AnythingUnder(canvases, coverCanvas, cover!) ? cover : null;
        EColor? painted = ui.Skip is { } skip ? skip.color.WithAlpha(skip.EffectiveAlpha()) : null;
        bool kitchenPainted = false;
        if (!covered) kitchen.Drop();
        else if (!kitchen.Holds(vp.Width, vp.Height, painted))
        {
            kitchenPainted = true;
            kitchen.BeginCapture(vp.Width, vp.Height);
            FrameClear.Clear(sky);
            DrawStage(cam!, 0, 0, vp.Width, vp.Height, vp.Width, vp.Height);
            kitchen.EndCapture(painted);
        }

        // The frame starts from the stage picture of what stands still, or else from one clear in
        // the sky's colour; then bars over what lies outside the 9:16 area.
        int stageY = fbH - vp.Y - vp.Height;
        var view = cam is not null ? View3D.Of(cam, vp.Width / (float)vp.Height) : default;
        bool fromPicture = false;
        if (!covered && cam is not null && wall is null)
        {
            world.SetLight(scene.Light, view.Eye);
            world.Gather(view, vp.Height, scene);
            fromPicture = world.PlanPicture(view, vp.Width, vp.Height, sky, picture, scene);
            if (world.PictureRepainted && !picturePainted)
            {
                picturePainted = true;
                DrawTally.NoteStartWork();
            }
        }
        // What lies under the interface stands as it stood last frame: nothing (a layer hides it all,
        // or there is no camera), the kitchen's picture under a cover, or the stage's picture with
        // meshes standing as they stood and flat quads over it. With the same quads, stage and
        // interface, the frame is then the last one again.
        var under = wall is not null ? Under.Hidden : cam is null ? Under.Nothing : covered ? Under.Kitchen : Under.Stage;
        bool stageStill = !job && under switch
        {
            Under.Kitchen => !kitchenPainted,
            Under.Stage => fromPicture && (!world.MeshesOverPicture || world.MeshesOverAsBefore) && !world.PictureRepainted,
            _ => true,
        };
        // A picture sent to the GPU this frame may stand where another one was: nothing is taken as before then.
        long made = SpriteTextures.MadeCount;
        bool sameGround = under == underLast && vp == heldViewport && made == madeLast;
        bool stageAsBefore = stageStill && stageStillLast && sameGround;
        // The window still holds the last frame, over the same stage picture in the same view: only
        // the rows that change are drawn (once the frame's quads are noted, to tell where they are).
        bool changedRowsOnly = DrawsChangedRowsOnly && FramePresent.Copies && FramePresent.Kept && heldWhole && !job
            && sameGround && under == Under.Stage && fromPicture && !world.PictureRepainted
            && picture.Version == keptPicture && view.View == keptView.View && view.Projection == keptView.Projection;
        madeLast = made;
        stageStillLast = stageStill;
        underLast = under;
        if (!stageAsBefore) frameHeld = stageHeld = false;

        bool quadsSame = frameHeld && QuadsAsBefore(under == Under.Stage, view, canvases, wall, wallCanvas, vp, stageY, fbW, fbH);
        CutToChangedRows(changedRowsOnly, stageAsBefore, quadsSame, view, canvases, wall, wallCanvas, vp, stageY, fbW, fbH);
        if (quadsSame)
        {
            // The frame is the last one again: laid back whole, neither the stage nor the interface is drawn.
            if (!heldFrame.CopyTo(vp.X, stageY, withDepth: false)) frameHeld = false;
            DrawBars(vp, fbW, fbH);
            DrawTally.Sent(1, 0);
            DrawTally.Fill(vp.Width * (double)vp.Height);
        }
        else if (stageHeld && under == Under.Stage && StageQuadsAsBefore(view, vp, stageY, fbW, fbH) && heldStage.CopyTo(vp.X, stageY, withDepth: false))
        {
            // The stage stands as it stood, its quads too: it is laid back from its own picture,
            // colour only (nothing drawn after it tests depth), and only the interface is drawn.
            DrawBars(vp, fbW, fbH);
            DrawTally.Sent(1, 0);
            DrawTally.Fill(vp.Width * (double)vp.Height);
            StageAndInterface(stage: false, quadsOnly: false, view, canvases, wall, wallCanvas, vp, stageY, fbW, fbH);
            KeepFrameIfSame(stageAsBefore, made, vp, stageY);
        }
        else
        {
            stageHeld = false;
            if (fromPicture && !LayStagePicture(view, vp, stageY, fbW, fbH))
            {
                // From here the frame is drawn whole, the clear first.
                DamageCut.End();
                cutForStage = false;
                world.DropPicture();
                fromPicture = false;
                stillRows.BeginFrame();
            }
            if (!fromPicture) FrameClear.Clear(sky);
            DrawBars(vp, fbW, fbH);
            if (covered) kitchen.Draw(vp.X, vp.Y, vp.Width, vp.Height);
            // Drawn over the same stage as the last frame, the same quads make the same stage: it is kept
            // (not from a frame drawn only where it changes: the rows it leaves hold the last frame's interface).
            takeStage = stageAsBefore && under == Under.Stage && !DamageCut.On;
            StageAndInterface(!covered && cam is not null && wall is null, quadsOnly: false, view, canvases, wall, wallCanvas, vp, stageY, fbW, fbH);
            takeStage = false;
            DisarmDepth();
            stillRows.EndFrame();
            KeepFrameIfSame(stageAsBefore, made, vp, stageY);
        }

        if (CaptureNextFrame)
        {
            LastCapture = ScreenCapture.Read();
            CaptureNextFrame = false;
        }
        NoteWhatTheWindowHolds(under, fromPicture, view, fbH);
        long presenting = System.Diagnostics.Stopwatch.GetTimestamp();
        // Drawn only where it changes, only those rows go to the window.
        bool inPart = DamageCut.On;
        DamageCut.CopyRuns(presented);
        DamageCut.End();
        FramePresent.Present(fbW, fbH, inPart ? presented : null);
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(presenting).TotalMilliseconds;
        framesDrawn++;
        FrameShown?.Invoke();
    }

    /// <summary>Screen canvases in draw order (from the layer that hides everything, if one does), then the interface's particles, gathered for one send.</summary>
    void GatherInterface(IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas, Viewport vp)
    {
        var toWindow = ToWindow(vp);
        for (int i = Math.Max(0, wallCanvas); i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isActiveAndEnabled || c.gameObject.layer != 0) continue;
            if (i == wallCanvas) ui.DrawCanvasFrom(c, wall!.transform, toWindow);
            else ui.DrawCanvas(c, UiPainter.Space.Screen, toWindow);
        }
        for (int i = 0; i < ui.InterfaceEffects.Count; i++) DrawInterfaceEffect(ui.InterfaceEffects[i], toWindow, vp);
        for (int i = 0; i < scene.InterfaceEffects.Count; i++) DrawInterfaceEffect(scene.InterfaceEffects[i], toWindow, vp);
    }

    /// <summary>The interface's drawing state: cut to the screen area of the window, unless it is drawn into a picture of that area.</summary>
    void BeginInterface(Viewport vp, bool cut = true)
    {
        if (cut) DamageCut.BeginArea(vp, Raylib.GetRenderHeight());
        Rlgl.DisableBackfaceCulling();
        quads.OnScreen = true;
    }

    /// <summary>Sends what the interface gathered and leaves its drawing state.</summary>
    void EndInterface(bool cut = true)
    {
        QuadPainter.Flush();
        quads.OnScreen = false;
        Rlgl.EnableBackfaceCulling();
        if (cut) DamageCut.EndArea();
    }

    /// <summary>
    /// Gathers the frame's quads, the stage's over its picture and the interface, without sending
    /// them, and tells whether they are exactly the last frame's. When they differ, what was counted
    /// is taken back and the frame then draws as usual, gathering them again.
    /// </summary>
    bool QuadsAsBefore(bool stage, in View3D view, IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas, Viewport vp, int stageY, int fbW, int fbH)
    {
        var mark = DrawTally.Save();
        long made = SpriteTextures.MadeCount;
        QuadPainter.BeginDryRun();
        StageAndInterface(stage, quadsOnly: true, view, canvases, wall, wallCanvas, vp, stageY, fbW, fbH);
        bool same = QuadPainter.EndDryRun() && SpriteTextures.MadeCount == made;
        DrawTally.Restore(mark);
        if (!same) ui.BeginFrame();
        // The dry run gathered the frame's interface in full: the frame drawn now need not again.
        interfaceNoted = true;
        return same;
    }

    /// <summary>
    /// Over the window's last frame (<paramref name="changedRowsOnly"/> says the frame may build on
    /// it), the rows this one changes: once the frame's quads are noted and the interface's way is
    /// told, the interface's rows; when the stage stands as it stood, the cut begins here with them,
    /// else the stage's rows join them once it asks for its depth (see <see cref="LayStagePicture"/>).
    /// A frame that may not build on the last is drawn whole.
    /// </summary>
    void CutToChangedRows(bool changedRowsOnly, bool stageAsBefore, bool quadsSame, in View3D view, IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas,
        Viewport vp, int stageY, int fbW, int fbH)
    {
        if (changedRowsOnly && !interfaceNoted) NoteFrameQuads(view, canvases, wall, wallCanvas, vp, stageY, fbW, fbH);
        changed.Clear();
        wayPlanned = false;
        if (changedRowsOnly && !quadsSame)
        {
            // Laid from the same picture as in the last frame, or drawn live in both, the interface's
            // shapes that stand make the same pixels; from a picture in one and live in the other, they
            // may differ in their edges' last bit: the frame is then drawn whole.
            plannedWay = PlanInterface(canvases, wall, wallCanvas, vp);
            wayPlanned = true;
            bool live = plannedWay is InterfaceWay.Gathered or InterfaceWay.Sent, liveLast = wayLast is InterfaceWay.Gathered or InterfaceWay.Sent;
            bool sameWay = live ? liveLast : plannedWay == InterfaceWay.Laid && !liveLast && interfacePicture.Version == interfaceVersionLast;
            if (!sameWay) changedRowsOnly = false;
        }
        if (changedRowsOnly && QuadPainter.InterfaceNotedLastFrame && QuadPainter.InterfaceNow is { } now && QuadPainter.InterfaceLast is { } last)
        {
            FrameDamage.Interface(now, last, fbH, changed);
            // The stage as it stood (its quads too, when it is laid back whole): only the interface's rows change.
            if (stageAsBefore) DamageCut.Begin(changed, fbW);
        }
        else changedRowsOnly = false;
        // Drawn from its picture, the stage's rows that change are known once it asks for its depth.
        cutForStage = changedRowsOnly;
    }

    /// <summary>
    /// The frame's quads, the stage's and the interface, gathered without being sent or compared:
    /// the interface is noted for the frame (it is sent from that list or gathered again as usual).
    /// </summary>
    void NoteFrameQuads(in View3D view, IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas, Viewport vp, int stageY, int fbW, int fbH)
    {
        var mark = DrawTally.Save();
        QuadPainter.BeginDryRun();
        StageAndInterface(true, quadsOnly: true, view, canvases, wall, wallCanvas, vp, stageY, fbW, fbH);
        QuadPainter.ForgetDryRun();
        DrawTally.Restore(mark);
        ui.BeginFrame();
        interfaceNoted = true;
    }

    /// <summary>
    /// What the window's buffer holds once this frame is drawn, for the next to build on: the rows
    /// drawn over the stage picture (the stage laid from it and drawn over, or the last frame's
    /// when the stage stood as it stood), that picture's version and view, and whether the frame
    /// drew everything it meant to (a draw that reached past the rows it was cut to did not).
    /// </summary>
    void NoteWhatTheWindowHolds(Under under, bool fromPicture, in View3D view, int fbH)
    {
        bool cut = DamageCut.On;
        RowsDrawnLastFrame = cut ? DamageCut.RowsCut : fbH;
        // Cut to the stage's rows that change, the stage drawn may not reach past what its gather found.
        bool missed = cut && cutForStage && stageDrawn && !overPlanned.Holds(overNow);
        if (under != Under.Stage || !fromPicture)
        {
            overHeld = RowSpan.All(fbH);
            overHeldKnown = false;
        }
        else if (stageDrawn)
        {
            overHeld = overNow;
            (overNowList, overHeldList) = (overHeldList, overNowList);
            overHeldKnown = overNoted && !missed;
        }
        overNoted = false;
        if (missed)
        {
            if (DamageMisses++ == 0) Log.Info("A frame drew past the rows it changes; the next is drawn whole (said once)");
        }
        heldWhole = !missed;
        keptPicture = picture.Version;
        keptView = view;
        interfaceVersionLast = interfacePicture.Version;
        stageDrawn = false;
        cutForStage = false;
        overNow = RowSpan.All(fbH);
    }

    /// <summary>Drawn over the same stage twice running, the same quads make the same frame: it is kept.</summary>
    void KeepFrameIfSame(bool stageAsBefore, long made, Viewport vp, int stageY)
    {
        bool same = stageAsBefore && SpriteTextures.MadeCount == made && QuadPainter.SentSameAsLastFrame;
        if (!same) frameHeld = false;
        else if (!frameHeld && heldFrame.Ready(vp.Width, vp.Height)) frameHeld = heldFrame.TakeFromWindow(vp.X, stageY);
        heldViewport = vp;
    }

    /// <summary>
    /// Gathers the stage's quads without sending them and tells whether they are exactly the last
    /// frame's: if so they stand for this frame's (the stage is not drawn again); if not, what the
    /// gather counted and found is taken back, and the stage is drawn as usual.
    /// </summary>
    bool StageQuadsAsBefore(in View3D view, Viewport vp, int stageY, int fbW, int fbH) => GatherStageQuads(view, vp, stageY, fbW, fbH, mayStand: true);

    /// <summary>
    /// The stage's quads gathered without being sent. With <paramref name="mayStand"/>, tells whether
    /// they are exactly the last frame's, and if so they stand for this frame's; otherwise (or when
    /// not) what the gather counted and found is taken back.
    /// </summary>
    bool GatherStageQuads(in View3D view, Viewport vp, int stageY, int fbW, int fbH, bool mayStand)
    {
        var mark = DrawTally.Save();
        int effects = ui.InterfaceEffects.Count;
        QuadPainter.BeginDryRun();
        view.Begin(vp.X, stageY, vp.Width, vp.Height);
        world.DrawOverlays(view, scene);
        View3D.End(fbW, fbH);
        bool same = mayStand && QuadPainter.EndStageDryRun();
        if (!mayStand) QuadPainter.ForgetDryRun();
        DrawTally.Restore(mark);
        if (!same) ui.InterfaceEffects.RemoveRange(effects, ui.InterfaceEffects.Count - effects);
        return same;
    }

    /// <summary>
    /// The stage in its view over what the frame starts from (whole, or only its quads for the dry
    /// run), then the interface. The drawn frame and the dry run both come through here, so they
    /// gather the same quads in the same order.
    /// </summary>
    void StageAndInterface(bool stage, bool quadsOnly, in View3D view, IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas, Viewport vp, int stageY, int fbW, int fbH)
    {
        if (stage)
        {
            view.Begin(vp.X, stageY, vp.Width, vp.Height);
            if (quadsOnly) world.DrawOverlays(view, scene);
            else
            {
                world.Draw(view, scene);
                stageDrawn = true;
                overNow = stageDepth.Armed ? stageDepth.Over : world.DrawsOverPicture ? RowSpan.All(fbH) : RowSpan.None;
                DisarmDepth();
            }
            View3D.End(fbW, fbH);
            // The stage is taken whole: rows held back for the interface's picture get the stage's colour first.
            if (takeStage && QuadPainter.StageSentSameAsLastFrame && heldStage.Ready(vp.Width, vp.Height))
                stageHeld = stillRows.Release() && heldStage.TakeFromWindow(vp.X, stageY);
        }
        if (quadsOnly) GatherInterfaceQuads(canvases, wall, wallCanvas, vp);
        else DrawInterfaceQuads(canvases, wall, wallCanvas, vp, fbW, fbH);
    }

    /// <summary>
    /// The stage picture laid into the window in place of a clear: its colour everywhere, and its
    /// depth only in the rows where something is drawn over it this frame (the meshes not in it by
    /// their bounds, the stage's quads by a gather that sends nothing), in one go before anything is
    /// drawn; should a draw still reach past those rows, its own are laid just before it is sent.
    /// False if GL refused.
    /// </summary>
    bool LayStagePicture(in View3D view, Viewport vp, int stageY, int fbW, int fbH)
    {
        // Rows where the interface's picture stands over the still stage may come from one picture of both (see StillRows).
        StillRows? rows = StillInterfaceFromPicture ? stillRows : null;
        rows?.Prepare(picture, vp, stageY);
        overNowList.Clear();
        overPlanned = RowSpan.None;
        overNoted = true;
        if (!world.DrawsOverPicture)
        {
            if (cutForStage)
            {
                changed.Add(overHeld);
                DamageCut.Begin(changed, fbW);
            }
            if (rows is null) return picture.CopyTo(vp.X, stageY, withDepth: false);
            rows.Hold(0, 0, interfacePicture.Version);
            return rows.LayStage(0, 0);
        }
        stageDepth.Arm(picture, vp.X, stageY, vp.Height, view, vp.Width);
        world.DepthFirst = stageDepth;
        QuadPainter.DepthFirst = stageDepth;
        world.AskDepth(stageDepth);
        world.NoteOver(overNowList, stageDepth);
        QuadPainter.StageNoted = overNowList.Quads;
        GatherStageQuads(view, vp, stageY, fbW, fbH, mayStand: false);
        QuadPainter.StageNoted = null;
        overPlanned = stageDepth.Over;
        // The stage changes where what is drawn over the picture differs from what the frame the window
        // holds drew over it; not knowing what that was, wherever anything is drawn over it in either.
        if (cutForStage)
        {
            if (overHeldKnown) stageDepth.ChangedSince(overNowList, overHeldList, changed);
            else changed.Add(overPlanned.With(overHeld));
            DamageCut.Begin(changed, fbW);
        }
        if (stageDepth.LayWithColour(rows, interfacePicture.Version)) return true;
        DisarmDepth();
        return false;
    }

    void DisarmDepth()
    {
        if (!stageDepth.Armed) return;
        QuadPainter.Flush();
        stageDepth.Disarm();
        world.DepthFirst = null;
        QuadPainter.DepthFirst = null;
    }

    /// <summary>
    /// The interface over the frame: the shapes that stand laid from their picture and the rest sent
    /// live over it, when the picture still holds what it held (see <see cref="StillShapes"/>); or a
    /// new picture painted from the shapes that stood since the last frame; or, when too little
    /// stands, every shape sent as usual. The frame's interface is gathered once, without being
    /// sent (unless the frame's own dry run did so already), and its shapes are sent from that list.
    /// </summary>
    void DrawInterfaceQuads(IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas, Viewport vp, int fbW, int fbH)
    {
        var way = wayPlanned ? plannedWay : PlanInterface(canvases, wall, wallCanvas, vp);
        wayPlanned = false;
        wayLast = way;
        var now = QuadPainter.InterfaceNow!;
        if (way == InterfaceWay.Paint)
        {
            interfacePicture.BeginPaint(vp, fbW, fbH);
            QuadPainter.BeginInterfaceQuads(note: false);
            BeginInterface(vp, cut: false);
            QuadPainter.ReplayInterface(now, interfacePicture.LeaveOut);
            EndInterface(cut: false);
            QuadPainter.EndInterfaceQuads();
            interfacePicture.EndPaint(vp, fbW, fbH, SpriteTextures.MadeCount, now);
            repaint.Painted();
        }
        if (way is InterfaceWay.Laid or InterfaceWay.Paint)
        {
            LayPicture(now, vp, fbH);
            return;
        }
        // Drawn any other way than from its picture, the interface goes over the stage's own colour.
        stillRows.Release();
        if (way == InterfaceWay.Gathered) GatherInterfaceQuads(canvases, wall, wallCanvas, vp);
        else SendInterface(now, null, vp);
    }

    /// <summary>How the interface is drawn this frame: laid from its picture, painted into a new picture then laid, gathered from the screens, or sent from the list noted.</summary>
    enum InterfaceWay : byte { Laid, Paint, Gathered, Sent }

    /// <summary>
    /// Tells how the interface is to be drawn this frame: from its picture (painted anew if it is
    /// time), or gathered from the screens, or sent from the list noted. Sends nothing; may run
    /// before the stage is drawn (see <see cref="wayPlanned"/>).
    /// </summary>
    InterfaceWay PlanInterface(IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas, Viewport vp)
    {
        var now = QuadPainter.InterfaceNow;
        var last = QuadPainter.InterfaceLast;
        if (!StillInterfaceFromPicture || now is null || last is null || !interfacePicture.Ready(vp.Width, vp.Height))
        {
            interfacePicture.Drop();
            return InterfaceWay.Gathered;
        }
        if (!interfaceNoted)
        {
            var mark = DrawTally.Save();
            int effects = ui.InterfaceEffects.Count;
            QuadPainter.BeginDryRun();
            GatherInterfaceQuads(canvases, wall, wallCanvas, vp);
            QuadPainter.EndDryRun();
            DrawTally.Restore(mark);
            // Sent from the list from here, or gathered anew below: what the walk found is found again then.
            ui.InterfaceEffects.RemoveRange(effects, ui.InterfaceEffects.Count - effects);
        }
        if (!QuadPainter.CanReplay(now))
        {
            interfacePicture.Drop();
            return InterfaceWay.Gathered;
        }
        long made = SpriteTextures.MadeCount;
        bool recheck = repaint.NextFrame();
        bool covers = interfacePicture.Covers(vp, made, now);
        // Shapes that were changing when the picture was painted (a panel sliding in) may since
        // stand: now and then a picture is painted anew when more would stand than it holds.
        if (covers && recheck)
        {
            int shown = interfacePicture.Shown;
            repaint.Rechecked();
            covers = interfacePicture.Plan(now, last) <= shown && interfacePicture.Covers(vp, made, now);
        }
        if (covers)
        {
            repaint.Covered();
            return InterfaceWay.Laid;
        }
        // An interface on the move is sent as usual for a while (see RepaintPolicy).
        if (repaint.MayPaint() && interfacePicture.Plan(now, last) > 0) return InterfaceWay.Paint;
        interfacePicture.Drop();
        return InterfaceWay.Sent;
    }

    // The interface's way may be told before the stage is drawn, for a frame drawn where it changes to know it.
    InterfaceWay plannedWay, wayLast = InterfaceWay.Gathered;
    bool wayPlanned;

    /// <summary>The interface gathered from the screens and sent to the window, noted as the frame's.</summary>
    void GatherInterfaceQuads(IReadOnlyList<Canvas> canvases, EImage? wall, int wallCanvas, Viewport vp)
    {
        QuadPainter.BeginInterfaceQuads();
        BeginInterface(vp);
        GatherInterface(canvases, wall, wallCanvas, vp);
        EndInterface();
        QuadPainter.EndInterfaceQuads();
    }

    /// <summary>The noted interface sent to the window, but for the shapes marked in <paramref name="leaveOut"/>.</summary>
    void SendInterface(InterfaceShapes now, bool[]? leaveOut, Viewport vp) => SendInterface(now, leaveOut, vp, 0, now.Count);

    void SendInterface(InterfaceShapes now, bool[]? leaveOut, Viewport vp, int from, int to)
    {
        QuadPainter.BeginInterfaceQuads(note: false);
        BeginInterface(vp);
        QuadPainter.ReplayInterface(now, leaveOut, from, to);
        EndInterface();
        QuadPainter.EndInterfaceQuads();
    }

    /// <summary>
    /// The live shapes drawn before the first the picture shows, then the picture, then the live
    /// shapes over it (nothing live: the picture is the whole interface). Rows of the stage held
    /// back for it are laid from the picture of both, unless a live shape under the picture
    /// reaches them; where none were, they may be taken for the frames to come.
    /// </summary>
    void LayPicture(InterfaceShapes now, Viewport vp, int fbH)
    {
        int first = interfacePicture.FirstShown(now.Count);
        if (stillRows.Holding && (StillRows.AnyMeets(now, first, stillRows.Held, fbH) || !stillRows.Confirm(interfacePicture.Version)))
            stillRows.Release();
        if (first > 0) SendInterface(now, interfacePicture.LeaveOut, vp, 0, first);
        interfacePicture.Composite(vp, stillRows.LaidBoth ? stillRows.Held : null, fbH);
        stillRows.Take(interfacePicture.Bands, fbH, interfacePicture.Version, now, first);
        if (interfacePicture.AnyLive(first, now.Count)) SendInterface(now, interfacePicture.LeaveOut, vp, first, now.Count);
    }

    readonly StageDepth stageDepth = new();
    readonly StillRows stillRows = new();

    /// <summary>The interface's standing shapes, for frames whose stage or other shapes are drawn anew.</summary>
    readonly InterfacePicture interfacePicture = new();
    readonly RepaintPolicy repaint = new();
    bool interfaceNoted;

    /// <summary>The last frame, taken from the window once the same frame was drawn twice running.</summary>
    readonly StagePicture heldFrame = new();
    bool frameHeld, stageStillLast;

    /// <summary>The stage alone (meshes and quads over its picture, no interface), taken once it was drawn the same twice running.</summary>
    readonly StagePicture heldStage = new();
    bool stageHeld, takeStage;
    Under underLast;

    // What the window's buffer holds from the last frame (see NoteWhatTheWindowHolds).
    RowSpan overHeld, overNow, overPlanned;
    // The rows this frame changes over the window's last: the interface's, then the stage's.
    readonly ChangedRows changed = new(), presented = new();
    // What this frame draws over the stage picture, and what the frame the window holds drew over it (when known).
    OverPicture overNowList = new(), overHeldList = new();
    bool overNoted, overHeldKnown;
    long keptPicture = -1, interfaceVersionLast = -1;
    View3D keptView;
    bool heldWhole, cutForStage, stageDrawn;

    /// <summary>What the interface is drawn over.</summary>
    enum Under : byte { Nothing, Hidden, Kitchen, Stage }
    long madeLast = -1;
    Viewport heldViewport;

    /// <summary>The camera's stage into a rectangle of the target (origin bottom-left), leaving flat drawing over the whole target after.</summary>
    void DrawStage(Camera cam, int x, int yFromBottom, int width, int height, int targetWidth, int targetHeight)
    {
        var view = View3D.Of(cam, width / (float)height);
        view.Begin(x, yFromBottom, width, height);
        world.SetLight(scene.Light, view.Eye);
        world.Gather(view, height, scene);
        world.Draw(view, scene);
        View3D.End(targetWidth, targetHeight);
    }

    static void DrawBars(Viewport vp, int w, int h)
    {
        // Nothing is drawn beside the screen's area: over the window's last frame, the bars stand as they are.
        if (DamageCut.On) return;
        if (vp.X > 0) { Raylib.DrawRectangle(0, 0, vp.X, h, Bars); Raylib.DrawRectangle(vp.X + vp.Width, 0, w - vp.X - vp.Width, h, Bars); }
        if (vp.Y > 0) { Raylib.DrawRectangle(0, 0, w, vp.Y, Bars); Raylib.DrawRectangle(0, vp.Y + vp.Height, w, h - vp.Y - vp.Height, Bars); }
    }

    /// <summary>Game-screen pixels (origin bottom-left, y up) to window pixels (y down).</summary>
    static Matrix4x4 ToWindow(Viewport vp) => QuadPainter.From2D(new Matrix3x2(1, 0, 0, -1, vp.X, vp.Y + vp.Height));

    void DrawInterfaceEffect(ParticleEffect fx, in Matrix4x4 toWindow, Viewport vp)
    {
        Matrix3x2 local;
        if (fx.transform is RectTransform rt && rt.rootCanvas is { renderMode: RenderMode.ScreenSpaceOverlay })
            local = rt.LocalToScreen();
        else
        {
            var cam = Camera.current;
            if (cam is null) return;
            var s = cam.WorldToScreenPoint(fx.transform.position);
            if (s.Z <= 0) return;
            float k = MathF.Min(vp.Width / Canvas.ReferenceResolution.X, vp.Height / Canvas.ReferenceResolution.Y);
            local = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(s.X, s.Y);
        }
        quads.Transform = QuadPainter.From2D(local) * toWindow;
        for (int i = 0; i < fx.count; i++)
        {
            if (!fx.Evaluate(i, out var p, out var color, out var size, out var spin)) continue;
            ParticleLook.Get(fx, sprites, spin, out uint tex, out float aspect, out float angle, out float squash);
            float half = size * 0.5f;
            float co = MathF.Cos(angle), si = MathF.Sin(angle);
            var r = new Vector2(co, si) * half * squash;
            var u = new Vector2(-si, co) * half * aspect;
            quads.FlatQuad(tex, new Vector2(p.X, p.Y), r, u, color);
        }
    }

    /// <summary>The kitchen picture's target is made once, in a frame of its own after the icons (see <see cref="KitchenCache.Prepare"/>).</summary>
    bool PrepareKitchenPicture(Viewport vp)
    {
        if (kitchenPrepared) return false;
        kitchenPrepared = true;
        kitchen.Prepare(vp.Width, vp.Height);
        return true;
    }

    bool kitchenPrepared;

    /// <summary>Every state the frames draw in, drawn once before the first (see <see cref="DrawStateWarmUp"/>).</summary>
    void WarmDrawStates(Viewport vp, int fbW, int fbH)
    {
        // The specks go into the window's buffer: the frame after them is drawn whole.
        FramePresent.Spoilt();
        Raylib.BeginDrawing();
        DrawStateWarmUp.Run(quads, new[] { Rlgl.GetTextureIdDefault(), fonts.Bold.Font.Texture.Id, sprites.SoftDot.Id },
                            world, picture, interfacePicture, vp, fbW, fbH);
        // An icon from its model: the lighting programs into a picture of its own, blended, then read back.
        RenderPendingIcon(fbW, fbH);
    }

    bool warmUpNext = true;

    /// <summary>The warm-up the first frame starts with runs again before the next frame (it leaves nothing a frame could show).</summary>
    internal void WarmUpBeforeNextFrame() => warmUpNext = true;

    /// <summary>
    /// The stage picture's buffers are made, and the lighting programs and the copy used once with
    /// them, in a frame of their own: a software rasteriser builds code for each kind of buffer it
    /// draws into, and the frame the picture is first painted would pay for it. The frame's clear
    /// then covers what the copy laid down.
    /// </summary>
    bool PrepareStagePicture(Viewport vp, int fbH)
    {
        if (picturePrepared || Camera.current is not { } cam) return false;
        picturePrepared = true;
        if (!picture.Ready(vp.Width, vp.Height)) return true;
        var view = View3D.Of(cam, vp.Width / (float)vp.Height);
        picture.Begin(Raylib_cs.Color.Black);
        StagePicture.UpsideDown(view).Begin(0, 0, vp.Width, vp.Height);
        world.WarmUp(view);
        View3D.End(vp.Width, vp.Height);
        picture.End();
        picture.CopyTo(vp.X, fbH - vp.Y - vp.Height, withDepth: true);
        picture.CopyTo(vp.X, fbH - vp.Y - vp.Height, withDepth: false);
        return true;
    }

    bool picturePrepared, picturePainted;

    /// <summary>One veggie icon a frame is rendered from its model, so a day's new icons never hold up a frame.</summary>
    bool RenderPendingIcon(int fbW, int fbH)
    {
        if (!sprites.TakePendingIcon(out var s)) return false;
        if (icons.Render(s.Model!) is { } t) sprites.Replace(s, t);
        View3D.End(fbW, fbH);
        return true;
    }

    public void Dispose()
    {
        world.Dispose();
        kitchen.Dispose();
        picture.Dispose();
        heldFrame.Dispose();
        heldStage.Dispose();
        interfacePicture.Dispose();
        stillRows.Dispose();
        sprites.Dispose();
        if (TextMeasure.Current is FontMeasure) TextMeasure.Current = null!;
        fonts.Dispose();
        QuadPainter.Unload();
        meshes.Dispose();
        shader.Dispose();
        // The window goes with the renderer: what was learnt of how it shows frames goes too.
        FramePresent.Forget();
    }
}
