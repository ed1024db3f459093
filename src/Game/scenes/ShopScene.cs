using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.Scenes.Props;
using static Verdanto.Game.Scenes.Pieces;
using static Verdanto.Game.Scenes.Ui;
using M = Verdanto.Engine.Mesh;

namespace Verdanto.Game.Scenes;

/// <summary>
/// Builds the decoration shop in plain steps: its managers, the kitchen model with every item for
/// sale in its place (hidden until bought), the notice line, the shop's screen, then the wiring.
/// </summary>
public sealed class ShopScene : IStepwiseSceneBuilder
{
    public string Name => "ShopScene";

    const int ItemsPerRow = 3;

    public void Build(Scene scene)
    {
        foreach (var _ in BuildSteps(scene)) { }
    }

    /// <summary>The shop a part at a time, so it can be prepared over a few frames before its button is pressed.</summary>
    public IEnumerable<string> BuildSteps(Scene scene)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<SceneRenderSettings>();
        var save = new GameObject("SaveData", managers.transform).AddComponent<SaveTest>();
        save.SaveObject = Decorations.StartingRecord();
        var shop = new GameObject("ShopManager", managers.transform).AddComponent<ShopManager>();
        yield return "managers";
        BuildKitchen(shop);
        yield return "kitchen";
        NoticeCanvas();
        BuildScreen(shop);
        yield return "screen";
        shop.SaveTest = save;
        yield return "wired";
    }

    /// <summary>The kitchen the shop shows, and each item's model there, with the piece it replaces.</summary>
    static void BuildKitchen(ShopManager shop)
    {
        var kitchen = new GameObject("Kitchen");
        Camera(kitchen.transform, "ShopCamera", new Vector3(0, 3.6f, -9.8f), new Vector3(21, 0, 0), 48, Color.Hex("#FFE8C8"));
        Sun(kitchen.transform, new Vector3(50, -30, 0));
        Mesh(kitchen.transform, "Floor", M.Cube, Palette.Tile, new Vector3(0, -0.05f, 1), new Vector3(10, 0.1f, 8));
        Mesh(kitchen.transform, "BackWall", M.Cube, Palette.Wall, new Vector3(0, 2.5f, 4.6f), new Vector3(10, 5, 0.3f));
        Mesh(kitchen.transform, "SideWall", M.Cube, Color.Hex("#F2C99C"), new Vector3(-4.9f, 2.5f, 1), new Vector3(0.3f, 5, 8));
        Mesh(kitchen.transform, "Counter", M.RoundedCube, Palette.Wood, new Vector3(0.6f, 0.5f, 3.6f), new Vector3(4.2f, 1.0f, 1.2f));
        Mesh(kitchen.transform, "Stove", M.RoundedCube, Palette.Steel, new Vector3(-1.2f, 1.08f, 3.6f), new Vector3(1.2f, 0.16f, 0.9f));

        var defaults = new Dictionary<string, GameObject>
        {
            ["Plant"] = Mesh(kitchen.transform, "EmptyPot", M.Cylinder, Palette.WoodDark, new Vector3(-3.2f, 0.3f, 3.6f), new Vector3(0.6f, 0.6f, 0.6f)),
            ["Painting"] = Mesh(kitchen.transform, "PlainFrame", M.Cube, Color.Hex("#E8D9C4"), new Vector3(2.4f, 2.6f, 4.44f), new Vector3(1.4f, 0.9f, 0.04f)),
            ["Lamp"] = Mesh(kitchen.transform, "OldLamp", M.Cylinder, Palette.TileDark, new Vector3(3.2f, 0.9f, 3.4f), new Vector3(0.3f, 0.9f, 0.3f)),
        };
        foreach (var d in Decorations.All)
        {
            var model = Mesh(kitchen.transform, d.Name + " Model", Of(d.Shape), d.Color, d.KitchenPosition, d.Scale);
            model.SetActive(false);
            shop.DecorationsItems.Add(new ShopItem
            {
                name = d.Name,
                price = d.Price,
                model = model,
                DefaultObject = defaults.GetValueOrDefault(d.Name),
            });
        }
    }

    static Sprite BackArrow => Sprite("back", SpriteShape.Back, Color.white);
    static Sprite HandleArrow => Sprite("arrow", SpriteShape.Arrow, Color.white);

    /// <summary>The picture on an item's button.</summary>
    static Sprite IconOf(Decoration d) => d.Name switch
    {
        "Plant" => Sprite("deco-plant", SpriteShape.VeggieIcon, d.Color, Palette.LeafDark, (int)VerdantoGameManager.VeggieType.Parsley),
        "Clock" => Sprite("deco-clock", SpriteShape.Clock, Palette.Sky, Color.white),
        "Painting" => Sprite("deco-painting", SpriteShape.Sparkle, d.Color, Palette.Sun),
        "Rug" => Sprite("deco-rug", SpriteShape.Ring, d.Color, Palette.Berry),
        _ => Sprite("deco-" + d.Name, SpriteShape.Star, d.Color, Palette.Orange),
    };

    /// <summary>
    /// Every picture the shop shows, so the host can paint them before the first visit instead of
    /// in the frame the shop opens.
    /// </summary>
    public static IEnumerable<Sprite> Pictures()
    {
        yield return BackArrow;
        yield return HandleArrow;
        yield return Rounded;
        yield return Pill;
        yield return Coin;
        foreach (var d in Decorations.All) yield return IconOf(d);
    }

    /// <summary>The cash, the back button, the title and the sliding store panel with a button per item.</summary>
    static void BuildScreen(ShopManager shop)
    {
        var canvas = Canvas("ShopCanvas", 10);
        var safe = SafePanel(canvas);
        shop.CurrentCurrencyText = CashPill(safe.transform, At(TopRight, -230, -90, 360, 100), 56, At(Center, 40, 0, 240, 90)).Number;
        IconButton(safe.transform, "BackButton", BackArrow, Palette.Tomato, At(TopLeft, 100, -90, 130, 130), () => shop.Onclick_BackButton());
        Text(safe.transform, "Title", "Decorations", 78, Color.white, At(Top, 0, -220, 800, 110), TextAnchor.MiddleCenter, Palette.Ink);

        var panel = Image(safe.transform, "StorePanel", Rounded, Palette.Paper, At(Bottom, 0, ShopManager.StoreOpenY, 1040, 1160), true);
        panel.rectTransform.pivot = new Vector2(0.5f, 1f);
        shop.RectTransform = panel.rectTransform;
        var open = true;
        Transform? handleIcon = null;
        var handle = IconButton(panel.transform, "Handle", HandleArrow, Palette.WoodDark, At(Top, 0, 0, 100, 100), () =>
        {
            open = !open;
            if (open) shop.OpenStoreUI(); else shop.CloseStoreUI();
            // The arrow points the way the panel will go next.
            handleIcon!.localEulerAngles = new Vector3(0, 0, open ? -90 : 90);
        });
        handleIcon = handle.transform.GetChild(0);
        handleIcon.localEulerAngles = new Vector3(0, 0, -90);
        var tab = Button(panel.transform, "DecorationsTab", "Kitchen", Palette.Orange, At(Top, 0, -110, 380, 100), null, 46);
        shop.TablesTabButton = tab;
        shop.TapOneButton = tab;

        // The items three to a row, the rows one under another below the tab.
        var grid = Node(panel.transform, "Items", new Placement(Top, new Vector2(0, -165), new Vector2(960, 990), new Vector2(0.5f, 1)));
        Stack<VerticalLayoutGroup>(grid, 30, TextAnchor.UpperCenter);
        HorizontalLayoutGroup? row = null;
        for (int i = 0; i < Decorations.All.Length; i++)
        {
            var d = Decorations.All[i];
            if (i % ItemsPerRow == 0)
            {
                // A short last row keeps its items under the first ones.
                row = Sized(Stack<HorizontalLayoutGroup>(Node(grid.transform, "Row" + i / ItemsPerRow, Centred(960, 330)), 30, TextAnchor.MiddleLeft));
            }
            var button = Button(row!.transform, d.Name, "", Palette.Cream, Centred(300, 330), null);
            button.onClick.AddListener(() => shop.OnClick_DecorationItem(button));
            var content = Stretch(button.transform, "Content");
            Image(content.transform, "Icon", IconOf(d), Color.white, At(Top, 0, -100, 160, 160));
            Text(content.transform, "Name", d.Name, 44, Palette.Ink, At(Bottom, 0, 110, 280, 60));
            Text(content.transform, "Owned", "Owned", 40, Palette.LeafDark, At(Bottom, 0, 45, 260, 60));
            // The price tag is the button's second child: the part a purchase hides.
            var price = Image(button.transform, "PriceTag", Pill, Palette.Sun, At(Bottom, 0, 45, 220, 70));
            Image(price.transform, "Coin", Coin, Color.white, At(Left, 40, 0, 56, 56));
            Text(price.transform, "Price", d.Price.ToString(), 42, Palette.Ink, At(Center, 25, 0, 140, 60));
            shop.DecorationsButtons.Add(button);
        }
    }
}
