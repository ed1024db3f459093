using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Scenes;

/// <summary>Small builders for the scene's interface: canvases, panels, pictures, words and buttons.</summary>
public static class Ui
{
    static readonly EngineSlot<Dictionary<string, Sprite>> spriteCache = new(() => new());
    static Dictionary<string, Sprite> sprites => spriteCache.Value;

    /// <summary>A shared procedural picture by name.</summary>
    public static Sprite Sprite(string name, SpriteShape shape, Color primary, Color? secondary = null, int variant = 0, float roundness = 0.25f)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        s = new Sprite(name, shape, primary, secondary, variant, roundness);
        sprites[name] = s;
        return s;
    }

    public static Sprite Rounded => Sprite("rounded", SpriteShape.RoundedRect, Color.white, null, 0, 0.3f);
    public static Sprite Pill => Sprite("pill", SpriteShape.RoundedRect, Color.white, null, 0, 0.5f);
    public static Sprite Round => Sprite("circle", SpriteShape.Circle, Color.white);

    /// <summary>
    /// The soft shade under white words on a button or a ribbon. Outlines come in few strengths: the
    /// renderer paints each one's letters ahead (one layer a strength), and a word with any other
    /// strength is drawn eight times over to make its outline.
    /// </summary>
    public static readonly Color LabelShade = new(0, 0, 0, 0.25f);

    /// <summary>The darker edge white words need on a light button.</summary>
    public static readonly Color DarkEdge = new(0, 0, 0, 0.4f);

    public static GameObject Canvas(string name, int order, bool active = true, Transform? parent = null)
    {
        var go = parent is null ? GameObject.CreateUI(name, null) : GameObject.CreateUI(name, parent);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        go.SetActive(active);
        return go;
    }

    /// <summary>A panel that keeps clear of the screen's cut-outs.</summary>
    public static GameObject SafePanel(GameObject canvas)
    {
        var go = GameObject.CreateUI("SafeArea", canvas.transform);
        go.rectTransform!.Stretch();
        go.AddComponent<SafeArea>();
        return go;
    }

    /// <summary>
    /// The part of the screen a screen's controls and words go in: inside the safe area and above
    /// the banner's strip at the foot of the screen.
    /// </summary>
    public static GameObject ScreenPanel(GameObject canvas)
    {
        var safe = SafePanel(canvas);
        var go = GameObject.CreateUI("Screen", safe.transform);
        go.rectTransform!.Stretch();
        go.AddComponent<BottomClearance>().units = LocalAdScreens.BannerHeight;
        return go;
    }

    /// <summary>
    /// Makes <paramref name="go"/> lay its children out one after another (a column or a row, as
    /// <typeparamref name="T"/> says), <paramref name="spacing"/> apart inside <paramref name="padding"/>;
    /// when <paramref name="fit"/>, it sizes itself to them.
    /// </summary>
    public static T Stack<T>(GameObject go, float spacing, TextAnchor align, Padding padding = default, bool fit = false) where T : LayoutGroup, new()
    {
        var g = go.AddComponent<T>();
        g.spacing = spacing;
        g.padding = padding;
        g.childAlignment = align;
        g.fitToContent = fit;
        return g;
    }

    /// <summary>A stack of children one under another, filling its parent.</summary>
    public static VerticalLayoutGroup Column(Transform parent, string name, float spacing, Padding padding, TextAnchor align = TextAnchor.UpperCenter) =>
        Stack<VerticalLayoutGroup>(Stretch(parent, name), spacing, align, padding);

    /// <summary>A row of children side by side, sized to them.</summary>
    public static HorizontalLayoutGroup Row(Transform parent, string name, float spacing, float height) =>
        Stack<HorizontalLayoutGroup>(Node(parent, name, Centred(10, height)), spacing, TextAnchor.MiddleCenter, fit: true);

    /// <summary>Keeps an element at the size it was placed with in the stack it is in.</summary>
    public static T Sized<T>(T c) where T : Component
    {
        var size = c.gameObject.rectTransform!.sizeDelta;
        return Sized(c, size.X, size.Y);
    }

    /// <summary>Gives an element a fixed size in the stack it is in.</summary>
    public static T Sized<T>(T c, float w, float h) where T : Component
    {
        var e = c.gameObject.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = w;
        e.preferredHeight = h;
        return c;
    }

    /// <summary>An element hung from <paramref name="anchor"/>, offset by (x, y), w by h in size.</summary>
    public static Placement At(Vector2 anchor, float x, float y, float w, float h) => new(anchor, new Vector2(x, y), new Vector2(w, h));

    /// <summary>An element w by h in size in the middle of its parent (or where its parent's stack puts it).</summary>
    public static Placement Centred(float w, float h) => new(Center, Vector2.Zero, new Vector2(w, h));

    public static GameObject Node(Transform parent, string name, Placement at)
    {
        var go = GameObject.CreateUI(name, parent);
        at.ApplyTo(go.rectTransform!);
        return go;
    }

    public static GameObject Stretch(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Stretch();
        return go;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, Placement at, bool catches = false) =>
        Picture(Node(parent, name, at), sprite, color, catches);

    /// <summary>A picture over the whole of its parent; it catches the pointer unless told not to.</summary>
    public static Image FullImage(Transform parent, string name, Sprite? sprite, Color color, bool catches = true) =>
        Picture(Stretch(parent, name), sprite, color, catches);

    static Image Picture(GameObject go, Sprite? sprite, Color color, bool catches)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = catches;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, float size, Color color, Placement at, TextAnchor align = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var go = Node(parent, name, at);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.outline = outline;
        return t;
    }

    /// <summary>A rounded button with a label; the click calls <paramref name="onClick"/>.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Placement at, Action? onClick, float labelSize = 56, Color? labelColor = null)
    {
        var img = Image(parent, name, Pill, color, at, true);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var t = Text(img.transform, "Label", label, labelSize, labelColor ?? Color.white, new Placement(Center, Vector2.Zero, at.Size - new Vector2(24, 8)));
            t.rectTransform.Stretch();
            t.outline = LabelShade;
        }
        return b;
    }

    /// <summary>A round icon button, as wide as <paramref name="at"/> says.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Color color, Placement at, Action? onClick)
    {
        var img = Image(parent, name, Round, color, at, true);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddListener(onClick);
        var side = at.Size.X * 0.62f;
        Image(img.transform, "Icon", icon, Color.white, Centred(side, side));
        return b;
    }

    /// <summary>
    /// The notice line of a scene: a dark pill near the top of the safe area, over every screen
    /// but the ads, that never catches the pointer.
    /// </summary>
    public static ScreenNotice NoticeCanvas()
    {
        var canvas = Canvas("NoticeCanvas", 95);
        var safe = SafePanel(canvas);
        var notice = canvas.AddComponent<ScreenNotice>();
        var pill = Image(safe.transform, "Notice", Pill, new Color(0.12f, 0.08f, 0.06f, 0.88f), At(Top, 0, -250, 960, 120));
        notice.Group = pill.gameObject.AddComponent<CanvasGroup>();
        notice.Group.blocksRaycasts = false;
        notice.Words = Text(pill.transform, "Words", "", 40, Color.white, Centred(900, 100));
        pill.gameObject.SetActive(false);
        return notice;
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
}
