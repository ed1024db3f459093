using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;
using Mesh = Verdanto.Engine.Mesh;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// Rows where the stage and the interface both stand are laid from one picture of both, in a real
/// window, and look as drawn: a top card and a see-through banner stand while a ball shakes
/// between them, as the lemon is squeezed between the bar and the HOLD button.
/// </summary>
[Collection("Window")]
public class StillRowsPixelTests
{
    const int Frames = StillStage.SettleFrames + 30;
    readonly WindowFixture window;

    public StillRowsPixelTests(WindowFixture window) => this.window = window;

    public enum Last { Nothing, CardTurnsGreen, CardGoes, BallDropsIntoTheBanner, CrateUnderTheBannerGoes, GlowUnderThePanelsReachesTheBanner }

    /// <summary>The ball shakes a hair every frame; in the last one, it may drop to the banner's rows.</summary>
    sealed class Shaking : Component
    {
        public bool Drops;
        int frame;
        protected override void Update()
        {
            int f = frame++;
            transform.position = Drops && f == Frames - 1 ? new Vector3(-1.2f, -2.1f, 0) : new Vector3(f % 2 == 0 ? 0.01f : -0.01f, 0.4f, 0);
        }
    }

    /// <summary>
    /// The glow under the panels shimmers every frame, between the card and the banner; in the last
    /// frame the card may turn a see-through green (what lay under it would show) or go, or the
    /// glow may stretch down into the banner's rows.
    /// </summary>
    sealed class Changing : Component
    {
        public Image? Card, Glow;
        public GameObject? Crate;
        public bool Stretches, CardGoes;
        int frame;
        protected override void Update()
        {
            int f = frame++;
            Glow!.color = new Color(1f, 0.8f, 0.3f + 0.01f * (f % 20), 0.5f);
            if (f != Frames - 1) return;
            if (Card is not null && CardGoes) Card.gameObject.SetActive(false);
            else if (Card is not null) Card.color = new Color(0.1f, 0.8f, 0.25f, 0.6f);
            if (Stretches) Glow.rectTransform.anchorMin = new Vector2(0, 0.05f);
            Crate?.SetActive(false);
        }
    }

    static GameEngine Scene(Last last)
    {
        var engine = new GameEngine();
        PixelScene.Kitchen();
        var ball = Box(new Vector3(0, 0.4f, 0), new Vector3(1.2f), Color.Rgb(40, 180, 60));
        ball.GetComponent<MeshRenderer>()!.mesh = Mesh.Sphere;
        ball.AddComponent<Shaking>().Drops = last == Last.BallDropsIntoTheBanner;
        // A crate standing low on the counter, behind the see-through banner.
        var crate = Box(new Vector3(1.2f, -2.1f, 0), new Vector3(1f), Color.Rgb(40, 60, 200));

        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        // The glow is drawn first: live, under the panels' picture.
        var glow = Panel(canvas, "Glow", new Vector2(0, 0.3f), new Vector2(1, 0.4f), new Color(1f, 0.8f, 0.3f, 0.5f));
        var card = Panel(canvas, "Card", new Vector2(0.3f, 0.9f), new Vector2(0.7f, 0.97f), Color.Rgb(220, 30, 30));
        Panel(canvas, "Banner", new Vector2(0, 0), new Vector2(1, 0.12f), new Color(1, 1, 1, 0.6f));
        var changing = canvas.AddComponent<Changing>();
        changing.Glow = glow;
        if (last is Last.CardTurnsGreen or Last.CardGoes) changing.Card = card;
        changing.CardGoes = last == Last.CardGoes;
        if (last == Last.CrateUnderTheBannerGoes) changing.Crate = crate;
        changing.Stretches = last == Last.GlowUnderThePanelsReachesTheBanner;
        return engine;
    }

    static Image Panel(GameObject canvas, string name, Vector2 min, Vector2 max, Color color)
    {
        var go = GameObject.CreateUI(name, canvas.transform);
        go.rectTransform!.anchorMin = min;
        go.rectTransform.anchorMax = max;
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    static GameObject Box(Vector3 at, Vector3 size, Color color) => PixelScene.Box(at, size, color);

    (Frame frame, int rowsFromBoth, int rowsFromBothBefore) Render(Last last, bool fromPicture)
    {
        var r = window.Renderer!;
        r.StillInterfaceFromPicture = fromPicture;
        // The picture of both serves frames drawn whole: one drawn only where it changes keeps those rows anyway.
        r.DrawsChangedRowsOnly = false;
        try
        {
            var engine = Scene(last);
            window.Render(engine, Frames - 1);
            int before = r.RowsFromBothLastFrame;
            var f = window.Render(engine, 1);
            return (f, r.RowsFromBothLastFrame, before);
        }
        finally
        {
            r.StillInterfaceFromPicture = true;
            r.DrawsChangedRowsOnly = true;
        }
    }

    [SkippableTheory]
    [InlineData(Last.Nothing)]
    [InlineData(Last.CardTurnsGreen)]
    [InlineData(Last.CardGoes)]
    [InlineData(Last.BallDropsIntoTheBanner)]
    [InlineData(Last.CrateUnderTheBannerGoes)]
    [InlineData(Last.GlowUnderThePanelsReachesTheBanner)]
    public void Rows_where_stage_and_interface_stand_come_from_one_picture_and_a_change_in_them_shows_in_its_frame(Last last)
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var (drawn, _, _) = Render(last, fromPicture: false);
        var (laid, rows, rowsBefore) = Render(last, fromPicture: true);

        // Before the last frame the banner's and the card's rows came from the picture of both.
        Assert.True(rowsBefore > drawn.Height / 10, $"{rowsBefore} rows from the picture of both");
        if (last == Last.Nothing) Assert.Equal(rowsBefore, rows);
        var (worst, wx, wy) = PixelScene.WorstDifference(drawn, laid);
        Assert.True(worst <= 3, $"the pixel at {wx},{wy} differs by {worst}");
        var card = laid.Pixel(laid.Width / 2, (int)(laid.Height * 0.06f));
        if (last == Last.CardTurnsGreen) Assert.True(card.g > card.r + 60, $"the card shows {card}");
        else if (last == Last.CardGoes) Assert.True(card.r > 200 && card.g > 170, $"the wall shows {card}");
        else Assert.True(card.r > 200 && card.g < 50, $"the card shows {card}");
        bool blue = Enumerable.Range((int)(laid.Height * 0.9f), laid.Height / 10 - 1)
            .Any(y => Enumerable.Range(0, laid.Width).Any(x => laid.Pixel(x, y) is var p && p.b > p.r + 40 && p.b > p.g + 40));
        Assert.True(blue == (last != Last.CrateUnderTheBannerGoes), blue ? "the crate shows through the banner" : "no crate shows through the banner");
        if (last == Last.BallDropsIntoTheBanner)
        {
            // The ball shows through the see-through banner, low on the screen.
            bool green = Enumerable.Range((int)(laid.Height * 0.9f), laid.Height / 10 - 1)
                .Any(y => Enumerable.Range(0, laid.Width).Any(x => laid.Pixel(x, y) is var p && p.g > p.r + 40 && p.g > p.b + 40));
            Assert.True(green, "the ball shows in the banner's rows");
        }
    }
}
