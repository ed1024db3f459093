using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;
using Mesh = Verdanto.Engine.Mesh;

namespace Verdanto.Desktop.Tests;

/// <summary>A still interface over a moving stage is laid from its picture, in a real window, and looks as drawn.</summary>
[Collection("Window")]
public class InterfacePicturePixelTests
{
    const int Frames = 12;
    readonly WindowFixture window;

    public InterfacePicturePixelTests(WindowFixture window) => this.window = window;

    /// <summary>The camera sways a hair every frame, as it does while it follows the cook.</summary>
    sealed class Swaying : Component
    {
        int frame;
        protected override void Update() => transform.position = new Vector3(frame++ % 2 == 0 ? 0.01f : -0.01f, 1, -6);
    }

    /// <summary>A panel's card that turns green in the frame given (none: never).</summary>
    sealed class Turning : Component
    {
        public int TurnsGreenAt = -1;
        int frame;
        protected override void Update()
        {
            if (frame++ == TurnsGreenAt) GetComponent<Image>()!.color = Color.Rgb(30, 200, 60);
        }
    }

    /// <summary>A timer's dial that grows a little every frame.</summary>
    sealed class Sweeping : Component
    {
        int frame;
        protected override void Update() => GetComponent<RectTransform>()!.sizeDelta = new Vector2(100 + frame++ % 40, 100);
    }

    /// <summary>A glow under the whole panel whose colour shifts every frame, as the rays turn behind a result.</summary>
    sealed class Glowing : Component
    {
        int frame;
        protected override void Update() => GetComponent<Image>()!.color = new Color(1f, 0.8f, 0.3f + 0.01f * (frame++ % 20), 0.5f);
    }

    /// <summary>
    /// A crate before a wall under a swaying camera, and a top panel: a see-through shade, a red card
    /// and outlined words over it; with a timer, a dial that changes every frame with its number over
    /// it, beside the card. Returns the card, to turn it green.
    /// </summary>
    static Turning Scene(bool timer, bool glow = false)
    {
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 1, -6);
        cam.AddComponent<Camera>().backgroundColor = Color.Rgb(140, 204, 242);
        cam.AddComponent<Swaying>();
        new GameObject("Sun").AddComponent<Light>();
        Box(new Vector3(0, 0, 6), new Vector3(14, 10, 0.5f), Color.Rgb(230, 200, 160));
        Box(new Vector3(0, 0.3f, 0), new Vector3(1.6f, 1.6f, 1.6f), Color.Rgb(200, 40, 40));

        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        if (glow)
        {
            var under = GameObject.CreateUI("Glow", canvas.transform);
            under.rectTransform!.anchorMin = new Vector2(0, 0.75f);
            under.rectTransform.anchorMax = Vector2.One;
            under.AddComponent<Image>().color = new Color(1f, 0.8f, 0.3f, 0.5f);
            under.AddComponent<Glowing>();
        }
        var shade = GameObject.CreateUI("Shade", canvas.transform);
        shade.rectTransform!.anchorMin = new Vector2(0, 0.8f);
        shade.rectTransform.anchorMax = Vector2.One;
        shade.AddComponent<Image>().color = new Color(0.05f, 0.1f, 0.2f, 0.45f);
        var card = GameObject.CreateUI("Card", canvas.transform);
        card.rectTransform!.anchorMin = card.rectTransform.anchorMax = new Vector2(0.2f, 0.9f);
        card.rectTransform.sizeDelta = new Vector2(160, 160);
        card.AddComponent<Image>().color = Color.Rgb(220, 30, 30);
        var words = GameObject.CreateUI("Words", canvas.transform);
        words.rectTransform!.anchorMin = words.rectTransform.anchorMax = new Vector2(0.62f, 0.9f);
        words.rectTransform.sizeDelta = new Vector2(600, 140);
        var t = words.AddComponent<Text>();
        t.text = "Enough Parsley!";
        t.fontSize = 70;
        t.color = Color.white;
        t.outline = Text.DarkOutline;
        if (timer)
        {
            var dial = GameObject.CreateUI("Dial", canvas.transform);
            dial.rectTransform!.anchorMin = dial.rectTransform.anchorMax = new Vector2(0.2f, 0.7f);
            dial.AddComponent<Image>().color = new Color(0.2f, 0.6f, 0.3f, 0.7f);
            dial.AddComponent<Sweeping>();
            var number = GameObject.CreateUI("Number", canvas.transform);
            number.rectTransform!.anchorMin = number.rectTransform.anchorMax = new Vector2(0.2f, 0.7f);
            number.rectTransform.sizeDelta = new Vector2(120, 80);
            var n = number.AddComponent<Text>();
            n.text = "19";
            n.fontSize = 60;
            n.color = Color.white;
        }
        return card.AddComponent<Turning>();
    }

    static void Box(Vector3 at, Vector3 size, Color color) => PixelScene.Box(at, size, color);

    (Frame frame, long vertices) Render(bool fromPicture, int turnsGreenAt = -1, bool timer = false, bool glow = false)
    {
        var r = window.Renderer!;
        r.StillInterfaceFromPicture = fromPicture;
        try
        {
            var engine = new GameEngine();
            Scene(timer, glow).TurnsGreenAt = turnsGreenAt;
            var f = window.Render(engine, Frames);
            return (f, DrawTally.Vertices);
        }
        finally { r.StillInterfaceFromPicture = true; }
    }

    static (int r, int g, int b) CardPixel(Frame f)
    {
        var p = f.Pixel((int)(f.Width * 0.2f), (int)(f.Height * 0.1f));
        return (p.r, p.g, p.b);
    }

    /// <summary>
    /// Still, or with a timer's dial changing every frame and its number over it, drawn live over the
    /// picture, or with a glow changing every frame under the whole panel, drawn live before it.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_still_interface_over_a_moving_stage_is_laid_from_its_picture_and_looks_as_drawn(bool timer, bool glow)
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var (drawn, drawnVertices) = Render(fromPicture: false, timer: timer, glow: glow);
        var (laid, laidVertices) = Render(fromPicture: true, timer: timer, glow: glow);

        // The stage is drawn anew either way; the words, the card and the shade go out as a few quads.
        Assert.True(laidVertices < drawnVertices - 40, $"{laidVertices} vertices sent with the picture, {drawnVertices} without");
        // Laid over the stage, the picture gives what the shapes drawn there give, to a level or two of rounding.
        int worst = 0;
        for (int y = 0; y < drawn.Height; y++)
            for (int x = 0; x < drawn.Width; x++)
            {
                var (p, q) = (drawn.Pixel(x, y), laid.Pixel(x, y));
                worst = Math.Max(worst, Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b))));
            }
        Assert.True(worst <= 3, $"a pixel differs by {worst}");
        var card = CardPixel(laid);
        Assert.True(card.r > 200 && card.g < 50, $"the card shows {card}");
    }

    /// <summary>The card turns green in the last frame: beside a changing timer, over a changing glow, or in a still interface.</summary>
    [SkippableTheory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_change_to_the_interface_shows_in_the_very_frame_it_happens(bool timer, bool glow)
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var (frame, _) = Render(fromPicture: true, turnsGreenAt: Frames - 1, timer: timer, glow: glow);
        var card = CardPixel(frame);
        Assert.True(card.g > 180 && card.r < 50, $"the card shows {card}");
    }
}
