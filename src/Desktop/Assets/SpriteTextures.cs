using Raylib_cs;
using Verdanto.Engine;
using RImage = Raylib_cs.Image;

namespace Verdanto.Desktop.Assets;

/// <summary>
/// One texture per picture, found by what it shows (<see cref="PictureKey"/>), not by which sprite
/// object asks: a day that makes its sprites afresh draws with the textures of the day before.
/// Pictures painted ahead of time (see <see cref="PaintAhead"/>) are sent to the GPU the first time
/// they are drawn; any other picture is painted then. Veggie icons with a model are rendered from
/// the model's meshes a frame later; a painted veggie stands in until then.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<PictureKey, Texture2D> textures = new(256);
    readonly Dictionary<PictureKey, Lazy<Mipmaps>> painted = new(256);
    readonly List<Sprite> pendingIcons = new(32);
    readonly HashSet<PictureKey> pendingKeys = new(32);
    readonly HashSet<PictureKey> rendered = new(32);

    static readonly Sprite DotSprite = new("dot", SpriteShape.Circle, Engine.Color.white);
    static readonly Sprite SquareSprite = new("square", SpriteShape.RoundedRect, Engine.Color.white, roundness: 0.15f);
    static readonly Sprite RoundedSprite = new("rounded", SpriteShape.RoundedRect, Engine.Color.white, roundness: 0.3f);
    static readonly Sprite StarSprite = new("star", SpriteShape.Star, Engine.Color.white);
    static readonly Sprite SparkleSprite = new("sparkle", SpriteShape.Sparkle, Engine.Color.white);
    static readonly Sprite CoinSprite = new("coin", SpriteShape.Coin, new Engine.Color(1f, 0.8f, 0.2f));
    static readonly Sprite RingSprite = new("ring", SpriteShape.Ring, Engine.Color.white);
    const int SoftDotSize = 64;

    /// <summary>Pictures for particles and plain controls, made once.</summary>
    public Sprite Dot => DotSprite;
    public Sprite Square => SquareSprite;
    public Sprite Rounded => RoundedSprite;
    public Sprite Star => StarSprite;
    public Sprite Sparkle => SparkleSprite;
    public Sprite Coin => CoinSprite;
    public Sprite Ring => RingSprite;
    public static IReadOnlyList<Sprite> BuiltIn { get; } = new[] { DotSprite, SquareSprite, RoundedSprite, StarSprite, SparkleSprite, CoinSprite, RingSprite };
    public Texture2D SoftDot { get; private set; }

    /// <summary>
    /// Starts painting the sprites (and the built-in ones) on worker threads and returns at once.
    /// Pure CPU work, so it may run while the window opens and the first frames draw; only the
    /// upload needs the GPU. A picture asked for before a worker reached it is painted by the asker.
    /// </summary>
    public static Dictionary<Sprite, Lazy<Mipmaps>> PaintAhead(IEnumerable<Sprite> sprites)
    {
        var map = new Dictionary<Sprite, Lazy<Mipmaps>>(256);
        var byLook = new Dictionary<PictureKey, Lazy<Mipmaps>>(256);
        foreach (var s in BuiltIn.Concat(sprites))
        {
            if (map.ContainsKey(s)) continue;
            // Sprites that show the same picture share one painting.
            var key = PictureKey.Of(s);
            if (!byLook.TryGetValue(key, out var picture))
                byLook[key] = picture = new Lazy<Mipmaps>(() => Paint(SpritePainter.Paint(s)), LazyThreadSafetyMode.ExecutionAndPublication);
            map[s] = picture;
        }
        var work = byLook.Values.ToArray();
        Task.Run(() => Parallel.ForEach(work, picture =>
        {
            try { _ = picture.Value; }
            catch (Exception) { } // kept in the picture: whoever draws it meets the fault, as if painted there
        }));
        return map;
    }

    /// <summary>The soft puff of smoke and glows, with its levels.</summary>
    public static Mipmaps PaintSoftDot() => Paint(SpritePainter.PaintSoftDot(SoftDotSize));

    static Mipmaps Paint(PixelCanvas canvas) => Mipmaps.Build(canvas.ToRgba8(), canvas.Size);

    public void Init(Mipmaps? softDot = null) => SoftDot = Upload(softDot ?? PaintSoftDot());

    /// <summary>Takes over pictures painted ahead; each goes to the GPU when first drawn.</summary>
    public void Adopt(Dictionary<Sprite, Lazy<Mipmaps>> pictures)
    {
        foreach (var (sprite, picture) in pictures)
        {
            var key = PictureKey.Of(sprite);
            if (textures.ContainsKey(key)) continue;
            painted[key] = picture;
            // Icons are rendered from their models early on, not when a new stage first shows them.
            QueueRender(sprite, key);
        }
    }

    public Texture2D Get(Sprite sprite)
    {
        var key = PictureKey.Of(sprite);
        if (textures.TryGetValue(key, out var t)) return t;
        t = painted.Remove(key, out var picture) ? Upload(picture.Value) : Upload(SpritePainter.Paint(sprite));
        textures[key] = t;
        QueueRender(sprite, key);
        return t;
    }

    /// <summary>
    /// Sends one picture a worker has finished painting to the GPU, ahead of its first use: soon after
    /// start every picture the game can show has its texture, so no later day's first sight of one
    /// (a new emoji, a recipe's picture, a larger coin pile) makes a texture in the frame that shows it.
    /// False when none is ready.
    /// </summary>
    public bool UploadOneAhead()
    {
        foreach (var (key, picture) in painted)
        {
            // Still painting, or failed: the first draw meets it as before.
            if (!picture.IsValueCreated) continue;
            painted.Remove(key);
            textures[key] = Upload(picture.Value);
            return true;
        }
        return false;
    }

    /// <summary>Pictures painted ahead and not yet on the GPU.</summary>
    public int WaitingCount => painted.Count;

    void QueueRender(Sprite sprite, in PictureKey key)
    {
        if (sprite.Shape != SpriteShape.VeggieIcon || sprite.Model is null || rendered.Contains(key) || !pendingKeys.Add(key)) return;
        pendingIcons.Add(sprite);
    }

    /// <summary>Veggie icons waiting to be rendered from their models (done outside the frame's drawing).</summary>
    public List<Sprite> PendingIcons => pendingIcons;

    /// <summary>Puts a rendered icon in place of the picture that stood in for it.</summary>
    public void Replace(Sprite sprite, Texture2D texture)
    {
        var key = PictureKey.Of(sprite);
        if (textures.TryGetValue(key, out var old)) Raylib.UnloadTexture(old);
        painted.Remove(key);
        pendingKeys.Remove(key);
        textures[key] = texture;
        rendered.Add(key);
    }

    /// <summary>The next veggie icon waiting to be rendered from its model, taken off the queue.</summary>
    public bool TakePendingIcon(out Sprite sprite)
    {
        if (pendingIcons.Count == 0) { sprite = null!; return false; }
        sprite = pendingIcons[0];
        pendingIcons.RemoveAt(0);
        pendingKeys.Remove(PictureKey.Of(sprite));
        return true;
    }

    public static Texture2D Upload(PixelCanvas canvas) => Upload(Paint(canvas));

    /// <summary>Sends a picture and its smaller levels to the GPU in one go, filtered bilinearly within a level.</summary>
    static long made;

    /// <summary>Pictures sent to the GPU so far (the frame report tells such frames apart).</summary>
    public static long MadeCount => Interlocked.Read(ref made);

    /// <summary>Textures held now, the soft puff included.</summary>
    public int LiveCount => textures.Count + (SoftDot.Id != 0 ? 1 : 0);

    public static unsafe Texture2D Upload(Mipmaps picture)
    {
        Interlocked.Increment(ref made);
        fixed (byte* data = picture.Data)
        {
            var image = new RImage
            {
                Data = data,
                Width = picture.Size,
                Height = picture.Size,
                Mipmaps = picture.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Smooth(ref tex);
            return tex;
        }
    }

    /// <summary>Bilinear within the nearest level, edges clamped; the levels come with the picture.</summary>
    public static void Smooth(ref Texture2D tex)
    {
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
