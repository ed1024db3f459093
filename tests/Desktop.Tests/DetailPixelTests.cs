using System.Numerics;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;
using Mesh = Verdanto.Engine.Mesh;

namespace Verdanto.Desktop.Tests;

/// <summary>Meshes drawn at the detail their size on screen asks for, and left out when out of view, in a real window.</summary>
[Collection("Window")]
public class DetailPixelTests
{
    readonly WindowFixture window;
    static readonly int StandardSphere = MeshLibrary.BuildAll()[(int)MeshShape.Sphere].Standard.VertexCount;

    public DetailPixelTests(WindowFixture window) => this.window = window;

    static GameEngine Stage(params (Vector3 at, float size)[] spheres)
    {
        var engine = new GameEngine();
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 0, -5);
        cam.AddComponent<Camera>().backgroundColor = Color.Rgb(20, 40, 200);
        new GameObject("Sun").AddComponent<Light>();
        foreach (var (at, size) in spheres)
        {
            var go = new GameObject("Ball");
            go.transform.position = at;
            go.transform.localScale = Vector3.One * size;
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = Mesh.Sphere;
            mr.color = Color.red;
        }
        return engine;
    }

    static bool Reddish((byte r, byte g, byte b, byte a) p) => p.r > 120 && p.g < 90 && p.b < 90;

    [SkippableFact]
    public void A_ball_near_by_keeps_every_segment_and_a_far_one_is_drawn_coarser_but_still_shows()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var near = window.Render(Stage((Vector3.Zero, 3)));
        Assert.Equal(StandardSphere, DrawTally.Vertices);
        Assert.True(Reddish(near.Pixel(270, 480)), $"centre is {near.Pixel(270, 480)}");

        // 0.3 across, 40 away: about 3 pixels of radius.
        var far = window.Render(Stage((new Vector3(0, 0, 35), 0.3f)));
        Assert.InRange(DrawTally.Vertices, 1, StandardSphere / 2);
        Assert.True(Reddish(far.Pixel(270, 480)), $"centre is {far.Pixel(270, 480)}");
    }

    [SkippableFact]
    public void Balls_wholly_outside_the_view_send_nothing_and_one_reaching_in_is_drawn()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        window.Render(Stage((Vector3.Zero, 3)));
        long alone = DrawTally.Vertices;
        // Behind the camera, far off to the right, high above: none of them can show.
        window.Render(Stage((Vector3.Zero, 3), (new Vector3(0, 0, -20), 3), (new Vector3(30, 0, 0), 3), (new Vector3(0, 40, 5), 3)));
        Assert.Equal(alone, DrawTally.Vertices);

        // Centred just past the right edge, its near side shows at the edge and it is drawn.
        var f = window.Render(Stage((new Vector3(3.4f, 0, 5), 2)));
        Assert.True(DrawTally.Vertices > 0);
        Assert.True(Reddish(f.Pixel(537, 480)), $"right edge is {f.Pixel(537, 480)}");
    }
}
