/*
 * Checks three answers of ViewFrustum against separate arithmetic: a sphere's size in pixels, a
 * point's height in the picture and the longest stretch of a model matrix. The sphere table holds
 * worked cases for perspective and flat cameras, while the other tests draw random samples from
 * fixed seeds, so a failure repeats. Expected sizes and heights come from projecting points
 * through the view's own matrices, and expected stretches from transforming unit vectors. The
 * tests share only the camera helper and the picture constants.
 */
using System.Numerics;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

public class ViewFrustumTests
{
    const int Height = 960;
    /// <summary>
    /// Width over height; the frustum is given only the height, and the width follows as 960 ×
    /// 0.5625 = 540 pixels.
    /// </summary>
    const float Aspect = 540f / 960f;

    /// <summary>A kitchen camera at the origin looking down the kitchen's +z, as the stages set theirs up.</summary>
    static View3D Camera(bool orthographic = false, Quaternion? turn = null) =>
        View3D.Of(Vector3.Zero, turn ?? Quaternion.Identity, 60, Aspect, 0.1f, 100, orthographic, 5);

    /// <summary>
    /// RadiusPixels answers -1 for a sphere wholly outside and infinity when the eye is inside it.
    /// At depth 10 the half width is 10 × tan 30° × 0.5625 ≈ 3.25, so a centre at 4.2 lies about
    /// 0.9 from the slanted side plane and a radius of 1 still reaches in.
    /// </summary>
    public static TheoryData<string, bool, Vector3, float, float, float> Spheres => new()
    {
        // case, orthographic, centre (kitchen), radius, least and most pixels expected (-1: left out)
        { "ahead", false, new(0, 0, 10), 1, 83.3f, 83.8f },            // 1 / tan 30° × 480 / √(10² − 1²)
        { "twice as far", false, new(0, 0, 20), 1, 41, 42 },
        { "behind the eye", false, new(0, 0, -10), 1, -1, -1 },
        { "round the eye", false, new(0, 0, 0.5f), 1, float.PositiveInfinity, float.PositiveInfinity },
        { "past the right side", false, new(8, 0, 10), 1, -1, -1 },
        { "reaching in from the right", false, new(4.2f, 0, 10), 1, 83, 200 },
        { "above the top", false, new(0, 7.5f, 10), 1, -1, -1 },
        { "reaching down from the top", false, new(0, 6.3f, 10), 1, 83, 250 },
        { "flat view ahead", true, new(0, 0, 10), 1, 95.5f, 96.5f },   // 480 px for 5 units
        { "flat view, far off", true, new(0, 0, 60), 1, 95.5f, 96.5f },
        { "flat view, past the side", true, new(5, 0, 10), 1, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Spheres_are_left_out_only_when_wholly_outside_and_sized_in_pixels(string name, bool orthographic, Vector3 centre, float radius, float least, float most)
    {
        var view = Camera(orthographic);
        // The table's centres are in kitchen coordinates and must go through Handedness.Point; the
        // later tests build points from the view's own axes and need no conversion.
        float px = new ViewFrustum(view, Height).RadiusPixels(Handedness.Point(centre), radius);
        Assert.True(px >= least && px <= most, $"{name}: {px}");
    }

    [Fact]
    public void Size_on_screen_is_never_under_the_picture_a_sphere_makes()
    {
        var view = Camera(turn: Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0));
        var frustum = new ViewFrustum(view, Height);
        // Clip space from raylib's view and projection (column-vector matrices).
        var toClip = Matrix4x4.Transpose(view.Projection * view.View);
        Vector2 Pixel(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), toClip);
            // After the division by W the picture's edges lie at ±1, so half of 540 and half of
            // 960 turn that into pixels from the centre.
            return new Vector2(c.X / c.W * Height * Aspect / 2, c.Y / c.W * Height / 2);
        }
        var rng = new Random(3);
        var points = new Vector2[300];
        int checkedSpheres = 0;
        for (int s = 0; s < 60; s++)
        {
            // Up × right points ahead. Centres 3 to 23 units ahead with radii under 1.2 keep whole
            // spheres in front of the eye, so W stays positive in Pixel.
            var forward = view.Eye + Vector3.Normalize(Vector3.Cross(view.Up, view.Right)) * (3 + 20 * rng.NextSingle());
            var centre = forward + view.Right * (rng.NextSingle() - 0.5f) * 8 + view.Up * (rng.NextSingle() - 0.5f) * 12;
            float radius = 0.2f + rng.NextSingle();
            float px = frustum.RadiusPixels(centre, radius);
            if (px < 0 || float.IsInfinity(px)) continue;
            for (int i = 0; i < points.Length; i++)
            {
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
                points[i] = Pixel(centre + dir * radius);
            }
            float across = 0;
            // The widest gap between projected surface points approaches the picture's longest
            // diameter from below, and half of it is compared with the radius.
            for (int i = 0; i < points.Length; i++)
                for (int j = i + 1; j < points.Length; j++)
                    across = MathF.Max(across, Vector2.Distance(points[i], points[j]));
            Assert.True(px >= across / 2 * 0.999f, $"{px} px for a picture {across} px across");
            Assert.True(px <= across / 2 * 2f, $"{px} px is far over a picture {across} px across");
            checkedSpheres++;
        }
        // Skipped spheres are not measured, so this keeps the test from passing on too few of the
        // 60.
        Assert.True(checkedSpheres > 20);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_lies_as_far_up_the_picture_as_it_is_drawn(bool orthographic)
    {
        var view = Camera(orthographic, Quaternion.CreateFromYawPitchRoll(-0.2f, 0.5f, 0.1f));
        var frustum = new ViewFrustum(view, Height);
        var toClip = Matrix4x4.Transpose(view.Projection * view.View);
        var ahead = Vector3.Normalize(Vector3.Cross(view.Up, view.Right));
        var rng = new Random(5);
        for (int i = 0; i < 500; i++)
        {
            // Depth starts at 0.01, where heights run far past the edges: in perspective, 6 up at
            // that depth is drawn at 6 / (0.01 × tan 30°) ≈ 1039. The tolerance below therefore
            // grows with the drawn height.
            var p = view.Eye + ahead * (0.01f + 20 * rng.NextSingle()) + view.Right * (rng.NextSingle() - 0.5f) * 8 + view.Up * (rng.NextSingle() - 0.5f) * 12;
            var c = Vector4.Transform(new Vector4(p, 1), toClip);
            float drawn = c.Y / c.W;
            Assert.True(MathF.Abs(frustum.Rise(p) - drawn) < 1e-3f * MathF.Max(1, MathF.Abs(drawn)), $"a point at {p} drawn at {drawn}, said to be at {frustum.Rise(p)}");
        }
        if (!orthographic) Assert.True(float.IsNaN(frustum.Rise(view.Eye - ahead)), "a point behind the eye is drawn nowhere");
    }

    /// <summary>
    /// Products apply left to right. The squashed parent shears the model: its longest row is about
    /// 2.88 but its longest stretch about 2.92, so measuring the rows alone would fall short.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Carried => new()
    {
        { "as it is", Matrix4x4.Identity },
        { "scaled and turned", Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 1.1f) * Matrix4x4.CreateTranslation(5, 1, 2) },
        { "turned under a squashed parent", Matrix4x4.CreateScale(1, 0.2f, 1) * Matrix4x4.CreateRotationZ(0.8f) * Matrix4x4.CreateScale(4, 1, 1) },
        { "squashed flat", Matrix4x4.CreateScale(1, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Carried))]
    public void Reach_is_never_under_the_longest_stretch_of_a_model(string name, Matrix4x4 model)
    {
        float longest = 0;
        var rng = new Random(5);
        for (int i = 0; i < 20000; i++)
        {
            var v = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            // TransformNormal ignores translation, so moving a model does not count as stretch.
            longest = MathF.Max(longest, Vector3.TransformNormal(v, model).Length());
        }
        float reach = ViewFrustum.Reach(model);
        Assert.True(reach >= longest * 0.9999f && reach <= longest * 1.6f, $"{name}: reach {reach}, longest stretch {longest}");
    }
}
