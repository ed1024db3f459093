using System.Numerics;
using System.Runtime.CompilerServices;
using Verdanto.Engine;

namespace Verdanto.Desktop.Assets;

/// <summary>
/// What a sprite's picture shows: its shape, colours, variant, roundness and, for an icon drawn
/// from a model, the model's look. Two sprites with the same key paint the same pixels, so they
/// share one texture; a day that makes its sprites afresh finds the textures of the day before.
/// </summary>
public readonly record struct PictureKey(SpriteShape Shape, Color Primary, Color Secondary, int Variant, float Roundness, int ModelLook)
{
    /// <summary>Model looks are worked out once per sprite and forgotten with it.</summary>
    static readonly ConditionalWeakTable<Sprite, StrongBox<int>> looks = new();

    public static PictureKey Of(Sprite s) =>
        new(s.Shape, s.Primary, s.Secondary, s.Variant, s.Roundness, s.Model is null ? 0 : LookOf(s));

    static int LookOf(Sprite s)
    {
        if (looks.TryGetValue(s, out var known)) return known.Value;
        int look = LookOfModel(s.Model!);
        looks.AddOrUpdate(s, new StrongBox<int>(look));
        return look;
    }

    /// <summary>A hash of every part an icon renders: its shape, colour, lighting and pose against the model's root.</summary>
    public static int LookOfModel(GameObject model)
    {
        Matrix4x4.Invert(model.transform.localToWorldMatrix, out var toRoot);
        var h = new HashCode();
        foreach (var part in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (part.mesh is null) continue;
            h.Add(part.mesh.Shape);
            h.Add(part.color);
            h.Add(part.unlit);
            h.Add(part.gameObject.activeSelf);
            h.Add(part.transform.localToWorldMatrix * toRoot);
        }
        // Never 0, which stands for "no model".
        return h.ToHashCode() | 1;
    }
}
