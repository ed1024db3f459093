using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.Scenes.Props;
using static Verdanto.Game.Scenes.Ui;
using M = Verdanto.Engine.Mesh;

namespace Verdanto.Game.Scenes;

/// <summary>
/// Builds the decoration shop in plain steps: its managers, the kitchen model with every item for
/// sale in its place (hidden until bought), the notice line, the shop's screen, then the wiring.
/// </summary>
public sealed class ShopScene : ISceneBuilder
{
    public string Name => "ShopScene";

    public void Build(Scene scene)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<SceneRenderSettings>();
        var save = new GameObject("SaveData", managers.transform).AddComponent<SaveTest>();
        save.SaveObject = Decorations.StartingRecord();
        var shop = new GameObject("ShopManager", managers.transform).AddComponent<ShopManager>();

        BuildKitchen(shop);
        NoticeCanvas();
        BuildScreen(shop);
        shop.SaveTest = save;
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

    /// <summary>The cash, the back button, the title and the sliding store panel with a button per item.</summary>
    static void BuildScreen(ShopManager shop)
    {
        var canvas = Canvas("ShopCanvas", 10);
        var safe = SafePanel(canvas);
        var cashPill = Image(safe.transform, "CashPill", Pill, new Color(0.1f, 0.07f, 0.05f, 0.55f), TopRight, new Vector2(-230, -90), new Vector2(360, 100));
        Image(cashPill.transform, "Coin", Sprite("coin", SpriteShape.Coin, Palette.Sun, Palette.Orange), Color.white, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(90, 90));
        shop.CurrentCurrencyText = Text(cashPill.transform, "CashText", "0", 56, Color.white, Center, new Vector2(40, 0), new Vector2(240, 90));
        IconButton(safe.transform, "BackButton", Sprite("back", SpriteShape.Back, Color.white), Palette.Tomato, TopLeft, new Vector2(100, -90), 130, () => shop.Onclick_BackButton());
        Text(safe.transform, "Title", "Decorations", 78, Color.white, Top, new Vector2(0, -220), new Vector2(800, 110), TextAnchor.MiddleCenter, Palette.Ink);

        var panel = Image(safe.transform, "StorePanel", Rounded, Palette.Paper, Bottom, new Vector2(0, ShopManager.StoreOpenY), new Vector2(1040, 1160), true);
        panel.rectTransform.pivot = new Vector2(0.5f, 1f);
        shop.RectTransform = panel.rectTransform;
        var open = true;
        Button? handle = null;
        handle = IconButton(panel.transform, "Handle", Sprite("arrow", SpriteShape.Arrow, Color.white), Palette.WoodDark, Top, new Vector2(0, 0), 100, () =>
        {
            open = !open;
            if (open) shop.OpenStoreUI(); else shop.CloseStoreUI();
            // The arrow points the way the panel will go next.
            handle!.transform.GetChild(0).localEulerAngles = new Vector3(0, 0, open ? -90 : 90);
        });
        handle.transform.GetChild(0).localEulerAngles = new Vector3(0, 0, -90);
        var tab = Button(panel.transform, "DecorationsTab", "Kitchen", Palette.Orange, Top, new Vector2(0, -110), new Vector2(380, 100), null, 46);
        shop.TablesTabButton = tab;
        shop.TapOneButton = tab;

        for (int i = 0; i < Decorations.All.Length; i++)
        {
            var d = Decorations.All[i];
            int col = i % 3, row = i / 3;
            var button = Button(panel.transform, d.Name, "", Palette.Cream, Top, new Vector2(-330 + col * 330, -330 - row * 360), new Vector2(300, 330), null);
            button.onClick.AddListener(() => shop.OnClick_DecorationItem(button));
            var content = Stretch(button.transform, "Content");
            var icon = d.Name switch
            {
                "Plant" => Sprite("deco-plant", SpriteShape.VeggieIcon, d.Color, Palette.LeafDark, (int)VerdantoGameManager.VeggieType.Parsley),
                "Clock" => Sprite("deco-clock", SpriteShape.Clock, Palette.Sky, Color.white),
                "Painting" => Sprite("deco-painting", SpriteShape.Sparkle, d.Color, Palette.Sun),
                "Rug" => Sprite("deco-rug", SpriteShape.Ring, d.Color, Palette.Berry),
                _ => Sprite("deco-" + d.Name, SpriteShape.Star, d.Color, Palette.Orange),
            };
            Image(content.transform, "Icon", icon, Color.white, Top, new Vector2(0, -100), new Vector2(160, 160));
            Text(content.transform, "Name", d.Name, 44, Palette.Ink, Bottom, new Vector2(0, 110), new Vector2(280, 60));
            Text(content.transform, "Owned", "Owned", 40, Palette.LeafDark, Bottom, new Vector2(0, 45), new Vector2(260, 60));
            // The price tag is the button's second child: the part a purchase hides.
            var price = Image(button.transform, "PriceTag", Pill, Palette.Sun, Bottom, new Vector2(0, 45), new Vector2(220, 70));
            Image(price.transform, "Coin", Sprite("coin", SpriteShape.Coin, Palette.Sun, Palette.Orange), Color.white, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56));
            Text(price.transform, "Price", d.Price.ToString(), 42, Palette.Ink, Center, new Vector2(25, 0), new Vector2(140, 60));
            shop.DecorationsButtons.Add(button);
        }
    }
}
