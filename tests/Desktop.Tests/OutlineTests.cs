using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Tests;

/// <summary>Outlined words drawn from the outline layers look as they did laid eight times round a circle, for far fewer quads.</summary>
[Collection("Window")]
public class OutlineTests
{
    readonly WindowFixture window;
    public OutlineTests(WindowFixture window) => this.window = window;

    static readonly Color Behind = Color.Rgb(120, 170, 90);

    /// <summary>Words of each size and outline on a plain background, one row each.</summary>
    static void Words(params (float size, Color letters, Color outline)[] rows)
    {
        // The objects made here belong to a scene, so Draw creates a new engine before it calls
        // this method.
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0, 0, -5);
        go.AddComponent<Camera>().backgroundColor = Behind;
        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        float y = 1800;
        foreach (var (size, letters, outline) in rows)
        {
            var node = GameObject.CreateUI("Word", canvas.transform);
            // Each row is placed one font size below y, and y then drops by 1.6 sizes. The 200 row
            // gets y 1600 and height 280, leaves y at 1480, and the 120 row follows at 1360.
            node.rectTransform!.Place(Vector2.Zero, new Vector2(540, y - size), new Vector2(1000, size * 1.4f));
            var t = node.AddComponent<Text>();
            t.text = "Enough Cabbage! 300";
            t.fontSize = size;
            // Shrinking is off so that each row is really drawn at the size listed for it.
            t.shrinkToFit = false;
            t.color = letters;
            t.outline = outline;
            y -= size * 1.6f;
        }
    }

    (Frame frame, long vertices) Draw(bool eightWay)
    {
        var painter = window.Renderer!.Text;
        painter.EightWayOutlines = eightWay;
        // The words are counted as sent: a still interface laid from its picture would send one quad a band.
        window.Renderer.StillInterfaceFromPicture = false;
        try
        {
            var engine = new GameEngine();
            Words((200, Color.white, Text.DarkOutline), (120, Color.Hex("#A6D86E"), Text.DarkOutline), (64, Color.white, new Color(0, 0, 0, 0.25f)),
                (40, Text.DarkOutline, Color.white), (30, Color.white, new Color(0, 0, 0, 0.25f)), (18, Color.white, Text.DarkOutline));
            var f = window.Render(engine);
            return (f, DrawTally.Vertices);
        }
        finally
        {
            painter.EightWayOutlines = false;
            window.Renderer.StillInterfaceFromPicture = true;
        }
    }

    [SkippableFact]
    public void Words_outlined_from_the_layers_match_the_eight_way_look_with_a_fraction_of_the_quads()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        Skip.If(!window.Renderer!.SystemFont, "the window has no TrueType font, so no outline layers");
        var (old, oldVertices) = Draw(eightWay: true);
        // Two quads instead of nine would be about 0.22 of the vertices; the limit of 0.4 below
        // leaves room for the small row that does not gain.
        var (now, vertices) = Draw(eightWay: false);
        // Set the variable to a folder to keep both frames for looking at by eye.
        if (Environment.GetEnvironmentVariable("VERDANTO_SHOTS") is { } shots)
        {
            old.SavePng(Path.Combine(shots, "outline-eightway.png"));
            now.SavePng(Path.Combine(shots, "outline-layers.png"));
        }

        // Nine quads a letter before, two now (the 18-unit row keeps the eight-way outline).
        Assert.True(vertices < oldVertices * 0.4, $"{vertices} vertices against {oldVertices} drawn eight-way");

        int touched = 0;
        double sum = 0;
        int far = 0;
        for (int y = 0; y < old.Height; y++)
            for (int x = 0; x < old.Width; x++)
            {
                var (a, b) = (old.Pixel(x, y), now.Pixel(x, y));
                // The largest difference in any one channel, so a change of hue counts as much as
                // a change of brightness.
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                var bg = old.Pixel(x, y);
                // Leaves out plain background, whose green is 170, so that large empty areas do
                // not pull the mean down. A pixel that differs is counted even where the old frame
                // shows background, which catches an outline that has moved outwards.
                if (d == 0 && Math.Abs(bg.g - 170) < 3) continue;
                touched++;
                sum += d;
                if (d > 96) far++;
            }
        // The floor of one avoids dividing by zero when no pixel counted; the next check then
        // fails with a clear message.
        double mean = sum / Math.Max(1, touched);
        Assert.True(touched > 5000, $"only {touched} pixels of words");
        // Edges may differ by a shade (the layer is filtered once more); no outline may be missing, doubled, moved or cut.
        Assert.True(mean < 4, $"mean difference {mean:0.00} over {touched} pixels");
        // Allows strong differences in under half a percent of the pixels: with 20,000 touched, at
        // most 99.
        Assert.True(far < touched / 200, $"{far} of {touched} pixels differ by more than 96");
    }

    /// <summary>
    /// Every outlined word the kitchen and the shop build, shown or not, is drawn from a painted
    /// layer: a word with an outline strength of its own goes eight times over, every frame it is on
    /// screen (the footer's pulsing HOLD alone took a tenth of the lemon's frame that way).
    /// </summary>
    [Fact]
    public void Every_outlined_word_of_the_kitchen_and_the_shop_has_a_painted_outline()
    {
        var dir = Path.Combine(Path.GetTempPath(), "verdanto-outline-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var engine = new GameEngine();
            Application.persistentDataPath = dir;
            Game.VerdantoGame.Configure(new Game.GameOptions { Seed = 3 });
            Game.VerdantoGame.Register(engine);
            var eightWay = new List<string>();
            int outlined = 0;
            foreach (int scene in new[] { Game.VerdantoGame.GameSceneIndex, Game.VerdantoGame.ShopSceneIndex })
            {
                engine.LoadSceneNow(scene);
                var roots = new List<GameObject>();
                engine.View.CollectLiveRoots(roots);
                foreach (var root in roots)
                    foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
                    {
                        if (t.OutlineColor() is not { a: > 0 } o) continue;
                        outlined++;
                        if (OutlineAtlas.LayerOf(o.a) < 0) eightWay.Add($"{t.gameObject.name} \"{t.text}\" (outline {o.a:0.##})");
                    }
            }
            Assert.True(outlined >= 10, $"only {outlined} outlined words found");
            Assert.Empty(eightWay);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
