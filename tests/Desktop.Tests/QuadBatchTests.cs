using System.Numerics;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Tests;

/// <summary>The interface's batch draws in the order things were given, across pictures and past its arrays' end.</summary>
[Collection("Window")]
public class QuadBatchTests : IDisposable
{
    readonly WindowFixture window;

    /// <summary>The draws counted here are the batch's own: the interface is drawn every frame, never laid from its picture.</summary>
    public QuadBatchTests(WindowFixture window)
    {
        this.window = window;
        if (window.Renderer is { } r) r.StillInterfaceFromPicture = false;
    }

    public void Dispose()
    {
        if (window.Renderer is { } r) r.StillInterfaceFromPicture = true;
    }

    static readonly Color Sky = Color.Rgb(20, 40, 200);

    static bool Near((byte r, byte g, byte b, byte a) p, Color c, int tolerance = 4) =>
        Math.Abs(p.r - c.r * 255) <= tolerance && Math.Abs(p.g - c.g * 255) <= tolerance && Math.Abs(p.b - c.b * 255) <= tolerance;

    static Image Square(Transform parent, Vector2 centre, float side, Color color, Sprite? sprite = null)
    {
        var go = GameObject.CreateUI("Square", parent);
        go.rectTransform!.Place(Vector2.Zero, centre, new Vector2(side, side));
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    static Transform Scene()
    {
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 0, -5);
        cam.AddComponent<Camera>().backgroundColor = Sky;
        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        return canvas.transform;
    }

    [SkippableFact]
    public void More_quads_than_the_arrays_hold_all_show_and_what_comes_last_lies_on_top()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        var root = Scene();
        // 80 x 60 squares of 12 canvas units (6 px), one quad each: 19,200 vertices, past the batch's 16,384.
        const int Columns = 80, Rows = 60;
        Assert.True(Columns * Rows * 4 > QuadBatch.Capacity);
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
                Square(root, new Vector2(60 + i * 12, 200 + j * 12), 10, (i + j) % 2 == 0 ? Color.red : Color.green);
        // Over the first squares and over the last, half see-through: the squares under it must already be down.
        Square(root, new Vector2(60 + 5 * 12, 200 + 5 * 12), 60, new Color(1, 1, 1, 0.5f));
        Square(root, new Vector2(60 + 74 * 12, 200 + 54 * 12), 60, new Color(1, 1, 1, 0.5f));
        var f = window.Render(engine);

        // Canvas units are half a pixel; rows count from the top of the frame.
        (byte r, byte g, byte b, byte a) At(float cx, float cy) => f.Pixel((int)(cx / 2), 960 - 1 - (int)(cy / 2));
        Assert.True(Near(At(60 + 20 * 12, 200 + 30 * 12), Color.red), $"a middle square shows {At(60 + 20 * 12, 200 + 30 * 12)}");
        Assert.True(Near(At(60 + 79 * 12, 200 + 59 * 12), Color.red), $"the last square shows {At(60 + 79 * 12, 200 + 59 * 12)}");
        var paleRed = Color.Lerp(Color.red, Color.white, 0.5f);
        var paleGreen = Color.Lerp(Color.green, Color.white, 0.5f);
        Assert.True(Near(At(60 + 4 * 12, 200 + 4 * 12), paleRed, 6), $"over the first squares: {At(60 + 4 * 12, 200 + 4 * 12)}");
        Assert.True(Near(At(60 + 75 * 12, 200 + 54 * 12), paleGreen, 6), $"over the last squares: {At(60 + 75 * 12, 200 + 54 * 12)}");
    }

    [SkippableFact]
    public void Pictures_drawn_in_turn_blend_in_that_order_and_each_picture_run_counts_one_draw()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        var root = Scene();
        // White, a picture, white again, all half see-through and stacked: the order shows in the blend.
        Square(root, new Vector2(540, 960), 400, new Color(1, 0, 0, 1));
        Square(root, new Vector2(540, 960), 300, new Color(0, 1, 0, 0.5f), new Sprite("batch-test-dot", SpriteShape.Circle, Color.white));
        Square(root, new Vector2(540, 960), 200, new Color(0, 0, 1, 0.5f));
        var f = window.Render(engine);
        int draws = DrawTally.Draws;

        var centre = f.Pixel(270, 480);
        // red, then green at half, then blue at half: (0.25, 0.25, 0.5).
        Assert.True(Near(centre, new Color(0.25f, 0.25f, 0.5f), 6), $"centre {centre}");
        var ring = f.Pixel(270 + 62, 480);
        Assert.True(Near(ring, new Color(0.5f, 0.5f, 0), 6), $"between green and blue {ring}");
        Assert.True(draws >= 3, $"{draws} draws for three runs of pictures");
    }

    [SkippableFact]
    public void Cards_in_a_row_share_a_draw_per_picture_and_what_lies_on_top_still_shows_on_top()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var engine = new GameEngine();
        var root = Scene();
        var dot = new Sprite("batch-test-card-dot", SpriteShape.Circle, Color.white);
        // Four cards, each a plain panel, a dot on it and a plain tag over the dot: given in that
        // order they are twelve runs, in three draws they show the same.
        for (int i = 0; i < 4; i++)
        {
            float x = 150 + i * 250;
            Square(root, new Vector2(x, 900), 200, Color.red);
            Square(root, new Vector2(x, 900), 160, Color.green, dot);
            Square(root, new Vector2(x, 900), 40, Color.blue);
        }
        var f = window.Render(engine);
        int draws = DrawTally.Draws;

        for (int i = 0; i < 4; i++)
        {
            // Canvas units are half a pixel; rows count from the top of the frame.
            int px = (150 + i * 250) / 2, py = 960 - 1 - 900 / 2;
            Assert.True(Near(f.Pixel(px, py), Color.blue), $"card {i}: the tag shows {f.Pixel(px, py)}");
            Assert.True(Near(f.Pixel(px + 25, py), Color.green), $"card {i}: the dot shows {f.Pixel(px + 25, py)}");
            Assert.True(Near(f.Pixel(px + 45, py + 45), Color.red), $"card {i}: the panel's corner shows {f.Pixel(px + 45, py + 45)}");
        }
        Assert.True(draws <= 3, $"{draws} draws for four cards of three pictures");
    }
}
