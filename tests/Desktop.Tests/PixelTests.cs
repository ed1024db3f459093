/*
 * Checks the renderer end to end: small scenes are built from game objects, the shared window
 * draws them, and chosen pixels of the returned frame are compared with expected colours. A test
 * skips itself when the fixture gives a reason, makes a GameEngine, then a camera and the objects,
 * and calls window.Render. The engine comes first because the objects are never handed to it, yet
 * must be in the scene it draws. The sampled positions assume a 540x960 frame whose rows count
 * from the top.
 */
using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;
using Mesh = Verdanto.Engine.Mesh;
using Image = Verdanto.Engine.Image;

namespace Verdanto.Desktop.Tests;

/// <summary>Real frames in a real window: the scene is drawn and the pixels are read back.</summary>
[Collection("Window")]
public class PixelTests
{
    /// <summary>
    /// The fixture comes from the xUnit collection named on the class, so it is shared with the
    /// other test classes there, and tests of one collection do not run at the same time. That
    /// matters because settings such as RenderSettings are static.
    /// </summary>
    readonly WindowFixture window;
    static readonly Color Sky = Color.Rgb(20, 40, 200);

    public PixelTests(WindowFixture window) => this.window = window;

    /// <summary>
    /// No rotation is set, so the camera looks along +z: standing at z = -5 it has the origin 5
    /// units ahead.
    /// </summary>
    static GameObject Camera(Vector3 at)
    {
        var go = new GameObject("Camera");
        go.transform.position = at;
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        return go;
    }

    /// <summary>
    /// An unlit box shows its plain colour, so tests can compare it with Near; a lit one is shaded
    /// and is only checked loosely.
    /// </summary>
    static GameObject Box(Vector3 at, float size, Color color, bool unlit = true)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        go.transform.localScale = Vector3.One * size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cube;
        mr.color = color;
        mr.unlit = unlit;
        return go;
    }

    /// <summary>
    /// Color channels run from 0 to 1 and frame bytes from 0 to 255, so the colour is scaled first.
    /// The tolerance holds per channel and alpha is not compared: Sky with tolerance 2 accepts red
    /// 18 to 22, green 38 to 42 and blue 198 to 202.
    /// </summary>
    static bool Near((byte r, byte g, byte b, byte a) p, Color c, int tolerance = 12) =>
        Math.Abs(p.r - c.r * 255) <= tolerance && Math.Abs(p.g - c.g * 255) <= tolerance && Math.Abs(p.b - c.b * 255) <= tolerance;

    /// <summary>
    /// The limits are wide because lighting changes the shade of red; Sky (20, 40, 200) fails on
    /// both red and blue.
    /// </summary>
    static bool Reddish((byte r, byte g, byte b, byte a) p) => p.r > 140 && p.g < 90 && p.b < 90;

    [SkippableFact]
    public void A_red_cube_in_front_of_the_camera_fills_the_middle_and_the_corners_show_the_sky()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        new GameObject("Sun").AddComponent<Light>();
        // With a cube of edge 1 as the mesh, the front face lies 4.25 units away and reaches about
        // 147 px from the centre, so pixel (270, 480) is well inside and the corners are far
        // outside.
        Box(Vector3.Zero, 1.5f, Color.red, unlit: false);
        var f = window.Render(engine);

        Assert.Equal((540, 960), (f.Width, f.Height));
        Assert.True(Reddish(f.Pixel(270, 480)), $"centre is {f.Pixel(270, 480)}");
        Assert.True(Near(f.Pixel(4, 4), Sky, 2), $"corner is {f.Pixel(4, 4)}");
        Assert.True(Near(f.Pixel(535, 955), Sky, 2));
    }

    [SkippableFact]
    public void Plus_x_is_on_the_right_and_a_larger_z_is_farther_away()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        Box(new Vector3(1, -1.6f, 0), 1, Color.green);
        Box(Vector3.Zero, 1, Color.red);               // 5 units away
        Box(new Vector3(0, 0, 3), 3, Color.blue);      // 8 units away, bigger, behind the red one
        var f = window.Render(engine);

        // The green box: right of centre, nothing on the mirror side.
        int gy = 480 + (int)(1.6f / (5 * MathF.Tan(MathF.PI / 6)) * 480);
        // Half the view height is 5 * tan(30°) = 2.887 units for 480 px, about 166 px a unit at
        // this distance. So x = 1 lands at 270 + 166 = 436, its mirror at 104, and y = -1.6 lands
        // 266 px below the middle, at row 746.
        Assert.True(Near(f.Pixel(436, gy), Color.green, 20), $"right side is {f.Pixel(436, gy)}");
        Assert.True(Near(f.Pixel(104, gy), Sky, 2), $"left side is {f.Pixel(104, gy)}");
        // Nearer hides farther: red in the middle, the big blue box only around it.
        Assert.True(Reddish(f.Pixel(270, 480)), $"centre is {f.Pixel(270, 480)}");
        // The red front face, 4.5 units away, reaches about 92 px up and the blue one, 6.5 units
        // away, about 192 px, so 120 px up meets blue alone.
        Assert.True(Near(f.Pixel(270, 480 - 120), Color.blue, 20), $"above the red box is {f.Pixel(270, 360)}");
    }

    [SkippableFact]
    public void Fog_pulls_a_lit_box_towards_its_colour_and_leaves_it_alone_once_switched_off()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        new GameObject("Sun").AddComponent<Light>();
        Box(Vector3.Zero, 1.5f, Color.red, unlit: false);
        try
        {
            RenderSettings.fog = true;
            RenderSettings.fogDensity = 0.3f;
            RenderSettings.fogColor = Color.green;
            var fogged = window.Render(engine).Pixel(270, 480);
            // A red box has no green of its own, so a high green value shows the fog colour mixed
            // in, and the cap on red shows that the box's own colour gave way.
            Assert.True(fogged.g > 120 && fogged.r < 160, $"fogged centre is {fogged}");
            Assert.True(Near(window.Render(engine).Pixel(4, 4), Sky, 2), "the sky is the camera's clear colour, not fog");

            // Density and colour stay set, so the next frame shows that the switch alone removes
            // the fog.
            RenderSettings.fog = false;
            var clear = window.Render(engine).Pixel(270, 480);
            Assert.True(Reddish(clear) && clear.g < 40, $"centre without fog is {clear}");
        }
        finally
        {
            // RenderSettings is static, so fog left on by a failed assertion would tint the scenes
            // of later tests.
            RenderSettings.fog = false;
        }
    }

    /// <summary>
    /// Every call makes a canvas of its own, so two calls in one test give two separate canvases.
    /// The centre is in canvas units from the bottom-left corner; the rectangle is returned for
    /// turning or scaling, the image for its fill settings.
    /// </summary>
    static (GameObject canvas, RectTransform rt) CanvasWithImage(Color color, Vector2 centre, Vector2 size, out Image image)
    {
        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Image", canvas.transform);
        var rt = go.rectTransform!;
        rt.Place(Vector2.Zero, centre, size);
        image = go.AddComponent<Image>();
        image.color = color;
        return (canvas, rt);
    }

    [SkippableFact]
    public void A_screen_image_draws_its_colour_where_its_rectangle_lies()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        // Canvas units are twice the window's pixels at 540x960: centre (135, 240) px from the bottom-left.
        CanvasWithImage(Color.green, new Vector2(270, 480), new Vector2(200, 200), out _);
        var f = window.Render(engine);

        // The 200-unit square is 100 px wide and reaches 50 px from its centre: 45 px off is still
        // green, 56 px off is sky. Subtracting from 960 turns a height above the bottom into a row
        // from the top.
        Assert.True(Near(f.Pixel(135, 960 - 240), Color.green, 3), $"{f.Pixel(135, 720)}");
        Assert.True(Near(f.Pixel(135 + 45, 960 - 240 - 45), Color.green, 3));
        Assert.True(Near(f.Pixel(135 + 56, 960 - 240), Sky, 2), "the image spans 100 px, no more");
        Assert.True(Near(f.Pixel(135, 960 - 240 - 56), Sky, 2));
    }

    [SkippableFact]
    public void Rotation_and_scale_of_an_element_are_honoured()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        var (_, half) = CanvasWithImage(Color.red, new Vector2(540, 960), new Vector2(400, 400), out var fill);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.5f; // the left half, until turned round
        // The element is 200 px wide around x = 270, so its left half covers 170 to 270. Turned by
        // 180 degrees about its centre it covers 270 to 370, hence red at 320 and sky at 220.
        half.localEulerAngles = new Vector3(0, 0, 180);
        var (_, gone) = CanvasWithImage(Color.green, new Vector2(200, 200), new Vector2(300, 300), out _);
        // At full size this square would be 150 px wide around pixel (100, 860), the one sampled
        // below, so sky there shows that the zero scale took effect.
        gone.localScale = Vector3.Zero;
        var f = window.Render(engine);

        Assert.True(Reddish(f.Pixel(270 + 50, 480)), $"right of centre is {f.Pixel(320, 480)}");
        Assert.True(Near(f.Pixel(270 - 50, 480), Sky, 2), $"left of centre is {f.Pixel(220, 480)}");
        Assert.True(Near(f.Pixel(100, 960 - 100), Sky, 2), "an element scaled to nothing draws nothing");
    }

    [SkippableFact]
    public void A_radial_fill_shows_only_the_swept_part()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        CanvasWithImage(Color.green, new Vector2(540, 960), new Vector2(400, 400), out var dial);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = 2; // from the top
        dial.fillClockwise = true;
        dial.fillAmount = 0.25f; // top to right: the upper-right quarter
        var f = window.Render(engine);

        // The dial's square reaches 100 px from (270, 480), so points 60 px off on both axes lie
        // inside it and only the sweep decides whether they are green.
        Assert.True(Near(f.Pixel(270 + 60, 480 - 60), Color.green, 3), $"upper right is {f.Pixel(330, 420)}");
        Assert.True(Near(f.Pixel(270 - 60, 480 - 60), Sky, 2), "upper left is not swept");
        Assert.True(Near(f.Pixel(270 + 60, 480 + 60), Sky, 2), "lower right is not swept");
    }

    [SkippableFact]
    public void Text_draws_letters_inside_its_rectangle_and_nowhere_else()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Label", canvas.transform);
        go.rectTransform!.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(800, 200));
        var text = go.AddComponent<Text>();
        text.text = "SALAD";
        text.fontSize = 120;
        text.color = Color.white;
        var f = window.Render(engine);

        int inside = 0, outside = 0;
        // Every second pixel is read both ways, so the counts below are samples, about a quarter
        // of the real pixels.
        for (int y = 0; y < f.Height; y += 2)
            for (int x = 0; x < f.Width; x += 2)
            {
                var p = f.Pixel(x, y);
                // Sky has red 20 and drops out here, as do the dimmer blended edges of letters;
                // only nearly white pixels are counted.
                if (p.r < 200 || p.g < 200) continue;
                // The 800 x 200 rectangle becomes 400 x 100 px, which gives the limits of 200 px
                // sideways and 50 px up and down from the centre.
                if (Math.Abs(x - 270) < 200 && Math.Abs(y - 480) < 50) inside++;
                else outside++;
            }
        Assert.True(inside > 200, $"only {inside} letter pixels");
        Assert.Equal(0, outside);
        // Passes on a machine without this font file; where the file exists, the renderer must
        // report a system font.
        Assert.True(window.Renderer!.SystemFont || !File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            "the system's TrueType font should be used when fontconfig has one");
    }

    [SkippableFact]
    public void A_playing_burst_draws_particles_in_its_colour()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        Camera(new Vector3(0, 0, -5));
        var fx = new GameObject("Burst").AddComponent<ParticleEffect>();
        fx.kind = ParticleKind.Droplets;
        fx.startColor = Color.yellow;
        fx.count = 40;
        fx.size = 0.4f;
        fx.speed = 1f;
        fx.spread = 180;
        fx.gravity = 0;
        fx.Play();
        var f = window.Render(engine, 10);

        int yellow = 0;
        // The search covers 180 px either way of the centre, where the effect's origin is
        // projected. Particle positions are not predicted: more than 50 yellow hits among the 180
        // x 180 samples are enough. The var pattern below always matches and just names the pixel.
        for (int y = 300; y < 660; y += 2)
            for (int x = 90; x < 450; x += 2)
                if (f.Pixel(x, y) is var p && p.r > 180 && p.g > 160 && p.b < 100) yellow++;
        Assert.True(yellow > 50, $"only {yellow} particle pixels");
    }
}
