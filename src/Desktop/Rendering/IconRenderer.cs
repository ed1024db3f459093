/*
 * Frames a model by the bounds of its parts, draws those parts into an offscreen target, then
 * reads the pixels back and uploads them with mipmaps as a separate texture. Everything is
 * measured and drawn relative to the model's root, so its place in the scene doesn't affect the
 * picture. The lighting shader is shared, so a render changes its frame settings.
 */
using System.Numerics;
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>Renders a veggie's 3D model into a small picture for its icon: a three-quarter view, lit like the kitchen.</summary>
public sealed class IconRenderer
{
    public const int Size = 128;
    readonly MeshLibrary meshes;
    readonly LitShader shader;

    public IconRenderer(MeshLibrary meshes, LitShader shader)
    {
        this.meshes = meshes;
        this.shader = shader;
    }

    /// <summary>
    /// Gives null when the model has no mesh renderers, or none of them holds a mesh.
    /// </summary>
    public unsafe Texture2D? Render(GameObject model)
    {
        var parts = model.GetComponentsInChildren<MeshRenderer>(true);
        if (parts.Length == 0) return null;
        Matrix4x4.Invert(model.transform.localToWorldMatrix, out var toRoot);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var average = Vector3.Zero;
        foreach (var part in parts)
        {
            if (part.mesh is null) continue;
            var m = part.transform.localToWorldMatrix * toRoot;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i pick the corner of a unit cube centred on the origin: i = 5
                // gives (0.5, -0.5, 0.5).
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            average += new Vector3(part.color.r, part.color.g, part.color.b);
        }
        // Still inverted from the starting values, so no part had a mesh.
        if (min.X > max.X) return null;
        var centre = (min + max) / 2;
        float radius = MathF.Max(0.01f, (max - min).Length() / 2);
        var rotation = MathEx.Euler(24, -28, 0);
        var eye = centre - Vector3.Transform(Vector3.UnitZ, rotation) * (radius * 4);
        var view = View3D.Of(eye, rotation, 30, 1, radius, radius * 8, true, radius * 0.8f);

        var target = Raylib.LoadRenderTexture(Size, Size);
        average /= parts.Length;
        Raylib.BeginTextureMode(target);
        // Alpha is zero, but the colour still matters: filtering at the silhouette blends towards
        // it, not towards black.
        Raylib.ClearBackground(new Raylib_cs.Color(QuadPainter.ToByte(average.X), QuadPainter.ToByte(average.Y), QuadPainter.ToByte(average.Z), (byte)0));
        view.Begin(0, 0, Size, Size);
        shader.SetFrame(Handedness.Point(Vector3.Normalize(new Vector3(0.4f, -1f, 0.8f))), new Vector3(0.95f), new Vector3(0.5f), view.Eye, false, 0, Vector3.Zero);
        // Must follow SetFrame, which chooses the program that Shader returns.
        meshes.UseShader(shader.Shader);
        Rlgl.EnableBackfaceCulling();
        foreach (var part in parts)
        {
            if (part.mesh is null || !part.gameObject.activeSelf) continue;
            var mdl = meshes.Get(part.mesh.Shape);
            mdl.Transform = Handedness.ForRaylib(Handedness.Model(part.transform.localToWorldMatrix * toRoot));
            shader.SetUnlit(part.unlit);
            Raylib.DrawModel(mdl, Vector3.Zero, 1f, QuadPainter.ToRaylib(part.color));
        }
        shader.SetUnlit(false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Copied out before UnloadImage frees the pixels; the format conversion above guarantees
        // four bytes each.
        var rgba = new Span<byte>(image.Data, Size * Size * 4).ToArray();
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return SpriteTextures.Upload(Mipmaps.Build(rgba, Size));
    }
}
