using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Scenes;

/// <summary>
/// Builds the game scene: the managers, the recipes and veggie templates, the five stage places
/// (order counter active, the others hidden) and every canvas, wired together.
/// </summary>
public sealed partial class GameScene : IStepwiseSceneBuilder
{
    public string Name => "GameScene";

    /// <summary>The objects a build hands between its parts (places, canvases, wiring).</summary>
    sealed class Refs
    {
        public readonly Dictionary<VeggieType, Veggie> Templates = new();
        public VerdantoGameManager GM = null!;
        public TransitionManager Flow = null!;
        public UIManager UI = null!;
        public SaveTest Save = null!;
        public CollectIngridentsManager Collect = null!;
        public GameObject OrderScene = null!, PickupScene = null!, CuttingScene = null!, LemonScene = null!, DressingScene = null!;
    }

    public void Build(Scene scene)
    {
        foreach (var _ in BuildSteps(scene)) { }
    }

    /// <summary>The scene a part at a time, so the next day can be prepared over a few frames of the cutting stage.</summary>
    public IEnumerable<string> BuildSteps(Scene scene)
    {
        var b = new Refs();
        var managers = new GameObject("Managers");
        managers.AddComponent<SceneRenderSettings>();

        b.Save = new GameObject("SaveData", managers.transform).AddComponent<SaveTest>();
        b.Save.SaveObject = Decorations.StartingRecord();

        b.GM = new GameObject("GameManager", managers.transform).AddComponent<VerdantoGameManager>();
        b.Flow = new GameObject("TransitionManager", managers.transform).AddComponent<TransitionManager>();
        b.UI = new GameObject("UIManager", managers.transform).AddComponent<UIManager>();

        yield return "managers";
        BuildTemplates(b);
        yield return "templates";
        BuildRecipes(b, managers);
        yield return "recipes";
        BuildPlaces(b);
        yield return "places";
        BuildCanvases(b);
        yield return "canvases";
        BuildServices(managers);
        yield return "services";
        BuildPickupStage(b);
        Ui.NoticeCanvas();
        yield return "pickup";
        Wire(b, managers);
        yield return "wired";
    }

    static void BuildTemplates(Refs b)
    {
        foreach (var kind in VeggieKinds.All)
        {
            var v = VeggieKinds.BuildTemplate(kind, new Vector3(-5.2f, 1.02f, 0));
            b.Templates[kind.Type] = v;
            b.GM.Veggies.Add(v);
        }
    }

    static void BuildRecipes(Refs b, GameObject managers)
    {
        var order = new GameObject("OrderManager", managers.transform).AddComponent<OrderManager>();
        var holder = new GameObject("Recipes", managers.transform);
        var list = new List<Recipe>();
        for (int i = 0; i < Recipes.Cards.Length; i++)
        {
            var card = Recipes.Cards[i];
            var r = new GameObject(card.Name, holder.transform).AddComponent<Recipe>();
            r.SaladType = card.Salad;
            r.DifficultyType = card.Difficulty;
            r.RecipeVeggies = card.Veggies;
            r.RecipeDressings = card.Dressings;
            r.RecipeSprite = new Sprite(card.Name + " Picture", SpriteShape.SaladBowl, card.Bowl, Palette.Tomato, i);
            list.Add(r);
        }
        order.Recipes = list.ToArray();
        order.GeneratedRecipe = list[0];
        b.GM.OrderManager = order;
    }

    static void Wire(Refs b, GameObject managers)
    {
        var flow = b.Flow;
        flow.OrderScene = b.OrderScene;
        flow.PickupScene = b.PickupScene;
        flow.CuttingScene = b.CuttingScene;
        flow.LemonScene = b.LemonScene;
        flow.DressingScene = b.DressingScene;
        b.GM.UIManager = b.UI;
    }
}
