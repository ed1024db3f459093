using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Scenes;

/// <summary>
/// Builds the game scene in plain steps: the managers, the five stage places (order counter
/// active, the others hidden), the screens, the pickup's play on its place, the services that
/// outlive a load, the notice line; then one wiring step connects the managers to each other.
/// Each step hands what it made to the next through <see cref="Refs"/>, never by object name.
/// </summary>
public sealed partial class GameScene : IStepwiseSceneBuilder
{
    public string Name => "GameScene";

    /// <summary>The objects a build hands between its steps (managers, places, screens, wiring).</summary>
    sealed class Refs
    {
        public readonly Dictionary<VeggieType, Veggie> Templates = new();
        public GameObject Managers = null!;
        public VerdantoGameManager GM = null!;
        public TransitionManager Flow = null!;
        public UIManager UI = null!;
        public SaveTest Save = null!;
        public OrderManager Order = null!;
        public CollectIngridentsManager Collect = null!;
        public DaysManager Days = null!;
        public CashManager Cash = null!;
        public SFXManager Sfx = null!;
        public AudioManager Audio = null!;
        public HapticManager Haptics = null!;
        public RecipeBookManager Book = null!;
        public DonationManager Donation = null!;
        public TutorialManager Tutorial = null!;
        public VfxManager Vfx = null!;
        public DressingStageManager Dressing = null!;
        public GameObject OrderScene = null!, CuttingScene = null!, LemonScene = null!, DressingScene = null!;
        public PickupPlace Pickup = null!;
        public GameObject PickupScene => Pickup.Root;
        /// <summary>The pickup's time-out screen, which its clock opens.</summary>
        public GameObject TimeOutCanvas = null!;
        /// <summary>The order card's salad picture, which the pickup's shows too.</summary>
        public Image RecipeImage = null!;
        /// <summary>The jar counter's number and the cash counter's coin, which the donation screen fills and flies coins to.</summary>
        public Text JarText = null!;
        public Transform CashCoin = null!;
    }

    public void Build(Scene scene)
    {
        foreach (var _ in BuildSteps(scene)) { }
    }

    /// <summary>The scene a part at a time, so the next day can be prepared over a few frames of the cutting stage.</summary>
    public IEnumerable<string> BuildSteps(Scene scene)
    {
        var b = new Refs();
        BuildManagers(b);
        yield return "managers";
        BuildTemplates(b);
        yield return "templates";
        BuildPlaces(b);
        yield return "places";
        BuildScreens(b);
        yield return "screens";
        BuildPickupStage(b);
        yield return "pickup";
        BuildServices(b);
        Ui.NoticeCanvas();
        yield return "services";
        Wire(b);
        yield return "wired";
    }

    /// <summary>Every manager of the day, one under another below one root, before anything they look after.</summary>
    static void BuildManagers(Refs b)
    {
        var managers = b.Managers = new GameObject("Managers");
        managers.AddComponent<SceneRenderSettings>();
        T Manager<T>(string name) where T : Component, new() => new GameObject(name, managers.transform).AddComponent<T>();

        b.Save = Manager<SaveTest>("SaveData");
        b.Save.SaveObject = Decorations.StartingRecord();
        b.GM = Manager<VerdantoGameManager>("GameManager");
        b.Flow = Manager<TransitionManager>("TransitionManager");
        b.UI = Manager<UIManager>("UIManager");
        b.Order = Manager<OrderManager>("OrderManager");
        BuildRecipes(b);
        b.Collect = Manager<CollectIngridentsManager>("CollectIngridentsManager");
        b.Days = Manager<DaysManager>("DaysManager");
        b.Cash = Manager<CashManager>("CashManager");
        b.Sfx = Manager<SFXManager>("SFXManager");
        b.Sfx.AudioSource = b.Sfx.gameObject.AddComponent<AudioSource>();
        b.Sfx.AudioClips = new[] { Sounds.Click, Sounds.Pop, Sounds.Coin, Sounds.Jingle };
        b.Audio = Manager<AudioManager>("AudioManager");
        b.Audio.AudioSource = b.Audio.gameObject.AddComponent<AudioSource>();
        b.Audio.AudioClips = new[] { Sounds.Chop, Sounds.Hit };
        b.Haptics = Manager<HapticManager>("HapticManager");
        b.Book = Manager<RecipeBookManager>("RecipeBookManager");
        b.Donation = Manager<DonationManager>("DonationManager");
        b.Tutorial = Manager<TutorialManager>("TutorialManager");
        Manager<AnalyticsManager>("AnalyticsManager");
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

    static void BuildRecipes(Refs b)
    {
        var holder = new GameObject("Recipes", b.Managers.transform);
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
        b.Order.Recipes = list.ToArray();
        b.Order.GeneratedRecipe = list[0];
    }

    /// <summary>The managers' references to each other and to the places the stages swap between.</summary>
    static void Wire(Refs b)
    {
        var gm = b.GM;
        gm.UIManager = b.UI;
        gm.OrderManager = b.Order;
        gm.DaysManager = b.Days;
        gm.CashManager = b.Cash;
        gm.RecipeBookManager = b.Book;
        gm.DonationManager = b.Donation;
        gm.TutorialManager = b.Tutorial;
        gm.VfxManager = b.Vfx;
        gm.DressingStageManager = b.Dressing;
        b.Days.SaveManager = b.Save;
        b.Cash.SaveManager = b.Save;
        b.Sfx.SaveTest = b.Save;
        b.Collect.SaveTest = b.Save;

        var flow = b.Flow;
        flow.OrderScene = b.OrderScene;
        flow.PickupScene = b.PickupScene;
        flow.CuttingScene = b.CuttingScene;
        flow.LemonScene = b.LemonScene;
        flow.DressingScene = b.DressingScene;
    }
}
