using System.Runtime.InteropServices;
using Raylib_cs;
using Verdanto.Engine;
using RImage = Raylib_cs.Image;

namespace Verdanto.Desktop.Assets;

/// <summary>
/// One texture per sprite, painted the first time the sprite is drawn and kept. Veggie icons with
/// a model are rendered from the model's meshes a frame later; a painted veggie stands in until then.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<Sprite, Texture2D> textures = new(256);
    readonly List<Sprite> pendingIcons = new();
    readonly HashSet<Sprite> rendered = new();

    /// <summary>Pictures for particles and plain controls, made once.</summary>
    public Sprite Dot { get; } = new("dot", SpriteShape.Circle, Engine.Color.white);
    public Sprite Square { get; } = new("square", SpriteShape.RoundedRect, Engine.Color.white, roundness: 0.15f);
    public Sprite Rounded { get; } = new("rounded", SpriteShape.RoundedRect, Engine.Color.white, roundness: 0.3f);
    public Sprite Star { get; } = new("star", SpriteShape.Star, Engine.Color.white);
    public Sprite Sparkle { get; } = new("sparkle", SpriteShape.Sparkle, Engine.Color.white);
    public Sprite Coin { get; } = new("coin", SpriteShape.Coin, new Engine.Color(1f, 0.8f, 0.2f));
    public Sprite Ring { get; } = new("ring", SpriteShape.Ring, Engine.Color.white);
    public Texture2D SoftDot { get; private set; }

    public void Init() => SoftDot = Upload(SpritePainter.PaintSoftDot(64));

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var t)) return t;
        t = Upload(SpritePainter.Paint(sprite));
        textures[sprite] = t;
        if (sprite.Shape == SpriteShape.VeggieIcon && sprite.Model is not null && !rendered.Contains(sprite)) pendingIcons.Add(sprite);
        return t;
    }

    /// <summary>Veggie icons waiting to be rendered from their models (done outside the frame's drawing).</summary>
    public List<Sprite> PendingIcons => pendingIcons;

    public void Replace(Sprite sprite, Texture2D texture)
    {
        if (textures.TryGetValue(sprite, out var old)) Raylib.UnloadTexture(old);
        textures[sprite] = texture;
        rendered.Add(sprite);
    }

    public static unsafe Texture2D Upload(PixelCanvas canvas)
    {
        var bytes = canvas.ToRgba8();
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            var image = new RImage
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = canvas.Size,
                Height = canvas.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Smooth(ref tex);
            return tex;
        }
        finally { handle.Free(); }
    }

    public static void Smooth(ref Texture2D tex)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear); // with mipmaps: one level per pixel, cheap for a software rasteriser
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (SoftDot.Id != 0) Raylib.UnloadTexture(SoftDot);
    }
}
