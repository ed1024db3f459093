using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// The warm-up the first frame starts with draws in every state the frames draw in, into the window
/// and into the pictures the renderer keeps: a frame drawn after it looks as one drawn without it,
/// whether the stage and the interface were standing in their pictures or not.
/// </summary>
[Collection("Window")]
public class DrawStateWarmUpPixelTests
{
    readonly WindowFixture window;

    public DrawStateWarmUpPixelTests(WindowFixture window) => this.window = window;

    static GameEngine Kitchen()
    {
        var engine = new GameEngine();
        PixelScene.Kitchen();
        Box(new Vector3(-1, 0.4f, 0), new Vector3(1.2f), Color.Rgb(40, 180, 60)).GetComponent<MeshRenderer>()!.mesh = Mesh.Sphere;
        // A glass on the counter: see-through, drawn one mesh at a time with blending.
        Box(new Vector3(1.2f, -2.1f, 0), new Vector3(1f, 1.6f, 1f), new Color(0.5f, 0.7f, 1f, 0.5f));

        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        var banner = GameObject.CreateUI("Banner", canvas.transform);
        banner.rectTransform!.anchorMin = new Vector2(0.1f, 0.02f);
        banner.rectTransform.anchorMax = new Vector2(0.9f, 0.12f);
        banner.AddComponent<Image>().color = new Color(1, 1, 1, 0.7f);
        // The top-left corner, where the warm-up's specks lie, is covered by a panel and its words.
        var corner = GameObject.CreateUI("Corner", canvas.transform);
        corner.rectTransform!.anchorMin = new Vector2(0, 0.9f);
        corner.rectTransform.anchorMax = new Vector2(0.5f, 1);
        corner.AddComponent<Image>().color = Color.Rgb(30, 30, 60);
        var words = GameObject.CreateUI("Words", corner.transform);
        words.rectTransform!.anchorMin = Vector2.Zero;
        words.rectTransform.anchorMax = Vector2.One;
        var text = words.AddComponent<Text>();
        text.text = "DAY 1";
        text.color = Color.Rgb(250, 250, 250);
        return engine;
    }

    static GameObject Box(Vector3 at, Vector3 size, Color color) => PixelScene.Box(at, size, color);

    /// <summary>The frame after these many, with the warm-up before it or not, and the frame after that.</summary>
    (Frame frame, Frame next) Render(int before, bool warmUp)
    {
        var engine = Kitchen();
        window.Render(engine, before);
        if (warmUp) window.Renderer!.WarmUpBeforeNextFrame();
        var frame = window.Render(engine, 1);
        return (frame, window.Render(engine, 1));
    }

    [SkippableTheory]
    [InlineData(1)] // nothing held yet
    [InlineData(StillStage.SettleFrames + 10)] // the stage and the interface stand in their pictures
    public void A_frame_after_the_warm_up_looks_as_one_without_it(int before)
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var (plain, _) = Render(before, warmUp: false);
        // Nor does anything of it stay for the frames after.
        var (warmed, after) = Render(before, warmUp: true);
        foreach (var (frame, which) in new[] { (warmed, "the frame after the warm-up"), (after, "the next frame") })
        {
            var (worst, wx, wy) = PixelScene.WorstDifference(plain, frame);
            Assert.True(worst <= 3, $"in {which}, the pixel at {wx},{wy} differs by {worst}");
        }
    }
}
