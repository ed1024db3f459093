using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;
using Mesh = Verdanto.Engine.Mesh;

namespace Verdanto.Desktop.Tests;

/// <summary>A frame that starts from the picture of what stands still looks as the whole stage drawn does, in a real window.</summary>
[Collection("Window")]
public partial class StagePicturePixelTests
{
    const int Frames = StillStage.SettleFrames + 20;
    readonly WindowFixture window;

    public StagePicturePixelTests(WindowFixture window) => this.window = window;

    /// <summary>A ball rolling along behind a standing crate, a frame's step at a time.</summary>
    sealed class Rolling : Component
    {
        int frame;
        protected override void Update() => transform.position = new Vector3(-2.5f + 0.08f * frame++, 0.6f, 2);
    }

    /// <summary>The camera sways a hair each frame and is back in its place for the last one.</summary>
    sealed class Swaying : Component
    {
        int frame;
        protected override void Update()
        {
            int f = frame++;
            transform.position = new Vector3(f == Frames - 1 ? 0 : (f % 2 == 0 ? 0.01f : -0.01f), 1, -6);
        }
    }

    static GameEngine Stage(bool swaying, bool rolling = true)
    {
        var engine = new GameEngine();
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 1, -6);
        cam.AddComponent<Camera>().backgroundColor = Color.Rgb(140, 204, 242);
        if (swaying) cam.AddComponent<Swaying>();
        new GameObject("Sun").AddComponent<Light>();
        Box("Wall", new Vector3(0, 0, 6), new Vector3(14, 10, 0.5f), Color.Rgb(230, 200, 160));
        Box("Counter", new Vector3(0, -1.5f, 1), new Vector3(8, 1, 3), Color.Rgb(170, 110, 60));
        Box("Crate", new Vector3(0, 0.3f, 0), new Vector3(1.6f, 1.6f, 1.6f), Color.Rgb(200, 40, 40));
        var ball = Box("Ball", Vector3.Zero, new Vector3(1.2f), Color.Rgb(40, 180, 60));
        ball.GetComponent<MeshRenderer>()!.mesh = Mesh.Sphere;
        if (rolling) ball.AddComponent<Rolling>();
        return engine;
    }

    /// <summary>A badge on the screen, in a corner; it turns green in the frame given (none: never).</summary>
    sealed class Badge : Component
    {
        public int TurnsGreenAt = -1;
        public bool Flickers;
        int frame;
        protected override void Update()
        {
            var image = GetComponent<Image>()!;
            if (Flickers) image.color = Color.Rgb(220, 30, frame % 2 == 0 ? 30 : 31);
            if (frame++ == TurnsGreenAt) image.color = Color.Rgb(30, 200, 60);
        }
    }

    static Badge AddBadge()
    {
        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        var badge = GameObject.CreateUI("Badge", canvas.transform);
        badge.rectTransform!.anchorMin = badge.rectTransform.anchorMax = new Vector2(0.2f, 0.85f);
        badge.rectTransform.sizeDelta = new Vector2(160, 160);
        badge.AddComponent<Image>().color = Color.Rgb(220, 30, 30);
        return badge.AddComponent<Badge>();
    }

    static Color32Like BadgePixel(Frame f) => new(f.Pixel((int)(f.Width * 0.2f), (int)(f.Height * 0.15f)));

    readonly record struct Color32Like(int R, int G, int B)
    {
        public Color32Like((byte r, byte g, byte b, byte a) p) : this(p.r, p.g, p.b) { }
        public bool Near(int r, int g, int b) => Math.Abs(R - r) <= 2 && Math.Abs(G - g) <= 2 && Math.Abs(B - b) <= 2;
    }

    /// <summary>
    /// The still stage with what <paramref name="dress"/> adds, settled into its picture and then the
    /// same frame twice: from there it is laid back whole, nothing sent; it looks as the same stage
    /// drawn whole with its camera swaying (back in place for the last frame). Returns the held frame.
    /// </summary>
    Frame HeldLooksAsDrawn(Action dress)
    {
        var engine = Stage(swaying: false, rolling: false);
        dress();
        var held = window.Render(engine, Frames + 5);
        Assert.Equal(0, DrawTally.Vertices);
        var swaying = Stage(swaying: true, rolling: false);
        dress();
        var drawn = window.Render(swaying, Frames);
        Assert.True(DrawTally.Vertices > 100, "the swaying stage was drawn");
        int differing = Differing(held, drawn);
        Assert.True(differing < held.Width * held.Height / 1000, $"{differing} pixels differ");
        return held;
    }

    [SkippableFact]
    public void A_frame_the_same_as_the_last_is_shown_again_whole_and_looks_as_drawn()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var held = HeldLooksAsDrawn(() => AddBadge()); // not even the badge is sent
        Assert.True(BadgePixel(held).Near(220, 30, 30), $"the badge shows {BadgePixel(held)}");
    }

    /// <summary>A sign standing in the stage, a picture with its name over it and a glass pane beside it; it turns green in the frame given (none: never).</summary>
    sealed class Sign : Component
    {
        public int TurnsGreenAt = -1;
        int frame;
        protected override void Update()
        {
            if (frame++ == TurnsGreenAt) GetComponent<SpriteRenderer>()!.color = Color.Rgb(30, 200, 60);
        }
    }

    static Sign AddSign()
    {
        var go = new GameObject("Sign");
        go.transform.position = new Vector3(-1f, 2.3f, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("sign", SpriteShape.RoundedRect, Color.white);
        sr.size = new Vector2(1.4f, 1.4f);
        sr.color = Color.Rgb(230, 60, 200);
        var label = GameObject.CreateUI("SignLabel", null);
        label.rectTransform!.sizeDelta = new Vector2(600, 120);
        label.transform.position = new Vector3(0.5f, 3.2f, 0);
        label.transform.localScale = new Vector3(0.003f);
        var t = label.AddComponent<Text>();
        t.text = "FRESH";
        t.fontSize = 90;
        t.color = Color.Rgb(20, 20, 20);
        Box("Pane", new Vector3(1.3f, 0.6f, -1), new Vector3(1.2f, 1.2f, 0.1f), new Color(0.3f, 0.5f, 1f, 0.5f));
        return go.AddComponent<Sign>();
    }

    /// <summary>The sign's middle on the frame (pixels from the top).</summary>
    static Color32Like SignPixel(Frame f)
    {
        var at = Camera.current!.WorldToScreenPoint(new Vector3(-1f, 2.3f, 0));
        return new(f.Pixel((int)at.X, f.Height - 1 - (int)at.Y));
    }

    [SkippableFact]
    public void A_still_stage_with_a_sign_standing_in_it_is_shown_again_whole_and_a_change_to_the_sign_shows_at_once()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var held = HeldLooksAsDrawn(() => AddSign()); // the sign's quads and the pane are as before
        Assert.True(SignPixel(held).Near(230, 60, 200), $"the sign shows {SignPixel(held)}");

        var turning = Stage(swaying: false, rolling: false);
        AddSign().TurnsGreenAt = Frames + 9;
        var turned = window.Render(turning, Frames + 10);
        Assert.True(SignPixel(turned).Near(30, 200, 60), $"the sign shows {SignPixel(turned)}");
    }

    [SkippableFact]
    public void Under_a_changing_screen_a_stage_that_stands_is_laid_back_from_its_own_picture_and_a_change_to_it_shows_at_once()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        // The stage's own picture serves frames drawn whole (one drawn only where it changes keeps the stage's rows anyway).
        window.Renderer!.DrawsChangedRowsOnly = false;
        try
        {
            // The badge flickers, so no frame is the last one again; the sign, its name and the pane stand.
            var engine = Stage(swaying: false, rolling: false);
            AddSign();
            AddBadge().Flickers = true;
            var fromHeld = window.Render(engine, Frames);
            Assert.True(DrawTally.Vertices < 24, $"{DrawTally.Vertices} vertices sent over the stage's own picture");
            var swaying = Stage(swaying: true, rolling: false);
            AddSign();
            AddBadge().Flickers = true;
            var whole = window.Render(swaying, Frames);
            Assert.True(DrawTally.Vertices > 100, "the swaying stage was drawn whole");
            LooksAsDrawnWhole(fromHeld, whole);
            Assert.True(SignPixel(fromHeld).Near(230, 60, 200), $"the sign shows {SignPixel(fromHeld)}");

            var turning = Stage(swaying: false, rolling: false);
            AddSign().TurnsGreenAt = Frames + 9;
            AddBadge().Flickers = true;
            var turned = window.Render(turning, Frames + 10);
            Assert.True(SignPixel(turned).Near(30, 200, 60), $"the sign shows {SignPixel(turned)}");
        }
        finally { window.Renderer!.DrawsChangedRowsOnly = true; }
    }

    [SkippableFact]
    public void A_change_on_the_screen_shows_in_the_very_frame_it_happens_after_frames_shown_again()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = Stage(swaying: false, rolling: false);
        AddBadge().TurnsGreenAt = Frames + 9;
        var frame = window.Render(engine, Frames + 10);
        Assert.True(BadgePixel(frame).Near(30, 200, 60), $"the badge shows {BadgePixel(frame)}");
        Assert.True(DrawTally.Vertices > 0, "the changed frame was drawn");
    }

    static GameObject Box(string name, Vector3 at, Vector3 size, Color color) => PixelScene.Box(at, size, color, name);

    /// <summary>Only a rare pixel on an edge may fall the other way, and the crate's middle shows the crate.</summary>
    static void LooksAsDrawnWhole(Frame fromPicture, Frame whole)
    {
        int differing = Differing(fromPicture, whole);
        Assert.True(differing < fromPicture.Width * fromPicture.Height / 1000, $"{differing} pixels differ");
        var crate = fromPicture.Pixel(fromPicture.Width / 2, fromPicture.Height / 2);
        Assert.True(crate.r > 120 && crate.g < 90, $"the crate's middle shows {crate}");
    }

    static int Differing(Frame a, Frame b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                if (Math.Abs(p.r - q.r) > 2 || Math.Abs(p.g - q.g) > 2 || Math.Abs(p.b - q.b) > 2) n++;
            }
        return n;
    }

    [SkippableFact]
    public void A_moving_ball_behind_a_standing_crate_looks_the_same_drawn_over_the_picture_as_drawn_whole()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var fromPicture = window.Render(Stage(swaying: false), Frames);
        long sentWithPicture = DrawTally.Vertices;
        var whole = window.Render(Stage(swaying: true), Frames);
        long sentWhole = DrawTally.Vertices;

        // The still frame sent only the ball; the swaying one had nothing standing and sent all.
        Assert.True(sentWithPicture < sentWhole, $"{sentWithPicture} vertices sent over the picture, {sentWhole} for the whole stage");
        Assert.Equal(fromPicture.Width, whole.Width);
        // Placed the right way up where the stage is, its depth kept: the crate still hides the ball's middle.
        LooksAsDrawnWhole(fromPicture, whole);
    }

    /// <summary>
    /// Spoils the window's depth after every frame shown (everything then counts as nearer than
    /// anything drawn): what a frame draws against depth it did not lay itself goes missing.
    /// </summary>
    sealed partial class SpoiledDepth : IDisposable
    {
        [System.Runtime.InteropServices.LibraryImport("libGL.so.1")] private static partial void glClearDepth(double depth);
        [System.Runtime.InteropServices.LibraryImport("libGL.so.1")] private static partial void glClear(uint mask);
        readonly Renderer renderer;

        public SpoiledDepth(Renderer renderer)
        {
            this.renderer = renderer;
            renderer.FrameShown += Spoil;
        }

        static void Spoil()
        {
            glClearDepth(0);
            glClear(0x100);
            glClearDepth(1);
        }

        public void Dispose() => renderer.FrameShown -= Spoil;
    }

    /// <summary>A ball over the crate's far corner, shaking a hair every frame, so it is never in the picture.</summary>
    sealed class Shaking : Component
    {
        int frame;
        protected override void Update() => transform.position = new Vector3(frame++ % 2 == 0 ? 0.91f : 0.89f, 1.1f, 2.5f);
    }

    /// <summary>The stage with a shaking ball high behind the crate and a yellow card standing low behind it, to its right: the crate hides part of each.</summary>
    static GameEngine BallAndCardBehind(bool swaying)
    {
        var engine = Stage(swaying, rolling: false);
        var ball = Box("High ball", new Vector3(0.9f, 1.1f, 2.5f), new Vector3(1f), Color.Rgb(40, 180, 60));
        ball.GetComponent<MeshRenderer>()!.mesh = Mesh.Sphere;
        ball.AddComponent<Shaking>();
        var go = new GameObject("Card");
        go.transform.position = new Vector3(1f, -0.2f, 1.5f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("card", SpriteShape.RoundedRect, Color.white);
        sr.size = new Vector2(1.4f, 1.2f);
        sr.color = Color.Rgb(250, 220, 40);
        return engine;
    }

    [SkippableFact]
    public void What_is_drawn_over_the_picture_hides_behind_what_stands_with_depth_laid_only_where_it_is_drawn()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        // The ball (a mesh) and the card (a quad) each need the picture's depth in their own rows,
        // and the window's own depth is spoiled between frames.
        using var spoiled = new SpoiledDepth(window.Renderer!);
        var fromPicture = window.Render(BallAndCardBehind(swaying: false), Frames);
        long sentWithPicture = DrawTally.Vertices;
        var whole = window.Render(BallAndCardBehind(swaying: true), Frames);
        Assert.True(sentWithPicture < DrawTally.Vertices, $"{sentWithPicture} vertices sent over the picture, {DrawTally.Vertices} for the whole stage");

        LooksAsDrawnWhole(fromPicture, whole);
        var card = Camera.current!.WorldToScreenPoint(new Vector3(1.55f, -0.5f, 1.5f));
        var shown = new Color32Like(fromPicture.Pixel((int)card.X, fromPicture.Height - 1 - (int)card.Y));
        Assert.True(shown.Near(250, 220, 40), $"the card's corner clear of the crate shows {shown}");
        var ball = Camera.current!.WorldToScreenPoint(new Vector3(0.9f, 1.4f, 2.5f));
        shown = new Color32Like(fromPicture.Pixel((int)ball.X, fromPicture.Height - 1 - (int)ball.Y));
        Assert.True(shown.G > 120 && shown.R < 100, $"the ball clear of the crate shows {shown}");
    }

    [SkippableFact]
    public void A_stage_where_nothing_moves_looks_the_same_shown_from_its_picture_as_drawn_whole()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        // Nothing is drawn over the picture here, so it is laid down without its depth; the badge
        // flickers, so no frame is the last one again.
        var engine = Stage(swaying: false, rolling: false);
        AddBadge().Flickers = true;
        var fromPicture = window.Render(engine, Frames);
        Assert.True(DrawTally.Vertices < 24, $"{DrawTally.Vertices} vertices sent over the picture");
        var swaying = Stage(swaying: true, rolling: false);
        AddBadge().Flickers = true;
        var whole = window.Render(swaying, Frames);
        Assert.True(DrawTally.Vertices > 100, "the swaying stage was drawn whole");

        LooksAsDrawnWhole(fromPicture, whole);
    }

    [SkippableFact]
    public void Under_an_ad_s_opaque_backdrop_the_stage_is_not_drawn_and_the_ad_shows()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = Stage(swaying: false);
        var root = GameObject.CreateUI("AdFullscreenCanvas", null);
        root.AddComponent<Canvas>().sortingOrder = 100;
        var backdrop = GameObject.CreateUI("AdBackdrop", root.transform);
        backdrop.rectTransform!.Stretch();
        backdrop.AddComponent<Image>().color = Color.Rgb(15, 18, 26);
        var card = GameObject.CreateUI("AdCard", root.transform);
        card.rectTransform!.sizeDelta = new Vector2(400, 400);
        card.AddComponent<Image>().color = Color.white;

        // The very first frame the backdrop shows already leaves the stage out.
        var frame = window.Render(engine, 1);
        Assert.True(DrawTally.Vertices < 24, $"{DrawTally.Vertices} vertices sent under the backdrop");
        var corner = frame.Pixel(10, 10);
        Assert.True(corner.r < 30 && corner.b < 40, $"the corner shows {corner}");
        var middle = frame.Pixel(frame.Width / 2, frame.Height / 2);
        Assert.True(middle.r > 240 && middle.g > 240, $"the card's middle shows {middle}");
    }

    /// <summary>A screen over the stage: the donation's near-opaque fader or an ad's opaque backdrop, with a card on it.</summary>
    static (GameEngine Engine, Badge Card) Covered(string cover)
    {
        var engine = Stage(swaying: false);
        var root = GameObject.CreateUI(cover == "fader" ? "DonationFaderCanvas" : "AdFullscreenCanvas", null);
        root.AddComponent<Canvas>().sortingOrder = 100;
        var backdrop = GameObject.CreateUI("Backdrop", root.transform);
        backdrop.rectTransform!.Stretch();
        backdrop.AddComponent<Image>().color = cover == "fader" ? new Color(0.08f, 0.12f, 0.2f, 0.82f) : Color.Rgb(15, 18, 26);
        var card = GameObject.CreateUI("Card", root.transform);
        card.rectTransform!.anchorMin = card.rectTransform.anchorMax = new Vector2(0.2f, 0.85f);
        card.rectTransform.sizeDelta = new Vector2(160, 160);
        card.AddComponent<Image>().color = Color.Rgb(220, 30, 30);
        return (engine, card.AddComponent<Badge>());
    }

    [SkippableTheory]
    [InlineData("fader")]
    [InlineData("ad")]
    public void Under_a_screen_that_covers_the_stage_a_frame_like_the_last_is_laid_back_whole_and_a_change_shows_at_once(string cover)
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        // The first frame is drawn; a few frames on, the same frame is laid back whole.
        var drawn = window.Render(Covered(cover).Engine, 1);
        Assert.True(DrawTally.Vertices > 0, "the first frame was drawn");
        var held = window.Render(Covered(cover).Engine, 12);
        Assert.Equal(0, DrawTally.Vertices);
        Assert.True(Differing(held, drawn) < held.Width * held.Height / 1000, $"{Differing(held, drawn)} pixels differ");
        Assert.True(BadgePixel(held).Near(220, 30, 30), $"the card shows {BadgePixel(held)}");

        var (turning, card) = Covered(cover);
        card.TurnsGreenAt = 11;
        var turned = window.Render(turning, 12);
        Assert.True(BadgePixel(turned).Near(30, 200, 60), $"the card shows {BadgePixel(turned)}");
    }
}
