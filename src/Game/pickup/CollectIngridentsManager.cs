using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The pickup stage's manager. Here: the singleton slot, the green tick of a completed veggie,
/// the order-complete confetti and the bought decorations shown in the kitchen.
/// </summary>
public partial class CollectIngridentsManager : Component
{
    static readonly EngineSlot<CollectIngridentsManager?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static CollectIngridentsManager? Instance { get => only.Value; set => only.Value = value; }

    public Sprite? GreenTickSprite;
    public GameObject[] StoreElements = Array.Empty<GameObject>();
    public SaveTest SaveTest = null!;
    public ParticleEffect? ConfettiBlast;
    public ParticleEffect? RightConfettiBlast;
    public ParticleEffect? LeftConfettiBlast;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        if (!SaveTest.SaveDirectoryExists) SaveTest.Save();
    }

    protected override void Start() => LoadBoughtObjects();

    public void PlayLevelEndConfettii()
    {
        RightConfettiBlast?.Play();
        LeftConfettiBlast?.Play();
    }

    public void LoadBoughtObjects()
    {
        SaveTest.Load();
        var flags = SaveTest.SaveObject.Decorations;
        if (flags is null) return;
        for (int i = 0; i < flags.Count && i < StoreElements.Length; i++)
            if (flags[i]) StoreElements[i].SetActive(true);
    }
}
