/*
 * Holds the state the stages of a day share and runs the day from opening to reload. Awake
 * registers the instance, reads the difficulty and builds the evaluation sequences; Start then
 * resets the spawn values, generates the recipe and hands the day number to the recipe book, the
 * dressing table and the plate choice. Stages such as the knife write their verdicts into the
 * fields here, and the evaluation and earning methods read them. UpdateLevelData closes the day by
 * storing the next day's data before the scene reloads.
 */
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The hub of a day: holds the day's shared state and the other managers, opens the day when
/// it first runs, and keeps the difficulty level in the preferences store.
/// </summary>
public partial class VerdantoGameManager : Component
{
    static readonly EngineSlot<VerdantoGameManager?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static VerdantoGameManager? Instance { get => only.Value; set => only.Value = value; }

    public const string DifficultyKey = "DifficultlyLevelIndex";

    public DifficultyLevel CurrentDifficultyType;
    public SaladType CurrentDaySaladType;
    public List<Veggie> Veggies = new();
    /// <summary>
    /// Its order matters: the progress indicators are matched to these entries by index.
    /// </summary>
    public List<VeggieToSpwan> SpawnList = new();
    public bool SpawnVeggies;
    public float StartSpawnRate = 1.2f;
    public float CurrentSpawnRate;
    float spawnTimer;
    int randomVeggieIndex;
    public List<GameObject> Obstacles = new();
    int numberOfSpawnedObjects;
    int obstacleRate;
    public GameObject? SpawnedVeggiesParent;
    public float StartSpeed = 1.5f;
    public float CurrentSpeed;
    public float SpeedIcreaseValue = 0.15f;
    public float SpeedRate = 6f;
    float speedTimer;
    public bool StartSpeeding;
    public List<ProgressIndicator> ProgressIndicators = new();
    public List<ProgressIndicator> ChoppingProgressIndicators = new();
    /// <summary>
    /// Compared with the number of vegetables in the recipe to decide when chopping is done.
    /// </summary>
    public int NumberOfFilledBars;
    public List<VeggieType> PreparedOrder = new(8);
    public UIManager? UIManager;
    public OrderManager? OrderManager;
    public DonationManager? DonationManager;
    public bool CanAddSpices;
    /// <summary>
    /// Verdicts begin as good and are lowered by mistakes, so a stage without any counts as right.
    /// For cutting, the knife sets bad after one counted hit and verybad from the second on.
    /// </summary>
    public EvaluationType CollectingStageEvaluation = EvaluationType.good;
    public EvaluationType CuttingStageEvaluation = EvaluationType.good;
    public EvaluationType DressingStageEvaluation = EvaluationType.good;
    public EvaluationElement[] EvaluationElements = Array.Empty<EvaluationElement>();
    public Sprite? GoodEmojiiSprite, BadEmojiiSprite, VeryBadEmojiiSprite;
    public GameObject? Character;
    public Animator? Animator;
    public Animator? ChiefAnimator;
    /// <summary>
    /// The pair the evaluation shows; SetSplitEffectSaladPlates points it at two of the four dishes
    /// below, according to the day.
    /// </summary>
    public GameObject? FirstDish, SecondDish;
    public GameObject? FirstTabboulehDish, SecondTabboulehDish, FirstFattoushDish, SecondFattoushDish;
    public Transform? FirstDishSplitPosition, SecondDishSplitPosition, DishesPopupPosition;
    public Image? Fader, YellowRays;
    public VfxManager? VfxManager;
    public CashManager? CashManager;
    public DaysManager? DaysManager;
    public TutorialManager? TutorialManager;
    public RecipeBookManager? RecipeBookManager;
    public DressingStageManager? DressingStageManager;
    static readonly EngineSlot<int> thanks = new();
    public Text? ShowInterBonus;

    /// <summary>Presses of the thanks control since the last interstitial; kept across days.</summary>
    public static int ThanksCount { get => thanks.Value; internal set => thanks.Value = value; }

    protected override void Awake()
    {
        // The first instance keeps the slot; a later one leaves it alone while it is taken.
        if (Instance == null) Instance = this;
        LoadDifficultyLevel();
        MakeEvaluationSequences();
        // The day's counters (offer, cash, the jar counting up) write their numbers from words made once.
        NumberWords.Prepare(DonationManager.Target + DonationManager.CountStep);
    }

    protected override void Start()
    {
        // DaysManager and OrderManager must be assigned before Start runs, while the donation,
        // recipe book and dressing managers may be absent.
        DaysManager!.LoadCashValue();
        DonationManager?.ShowReceipt();

        obstacleRate = GameRandom.Range(5, 9);
        CurrentSpawnRate = StartSpawnRate;
        spawnTimer = 0;
        speedTimer = SpeedRate;
        SetSpeed(StartSpeed);
        // Comes before the recipe is generated; placed after it, this line would throw away
        // anything the generation had put in the list.
        SpawnList = new List<VeggieToSpwan>();

        int day = DaysManager.GetCurrentDayNumber();
        // For day 0 or below there is no salad, and the type already in the field stands.
        if (SaladForDay(day) is { } salad) CurrentDaySaladType = salad;

        // Must precede the recipe book block below, which reads GeneratedRecipe for its texts.
        OrderManager!.GenerateCurrentDayRecipe();
        OrderManager.SetOrderText();
        OrderManager.SetOrderImage();

        if (RecipeBookManager is not null)
        {
            RecipeBookManager.UpdateUpperStars(day);
            RecipeBookManager.UpdateSideStars(day);
            RecipeBookManager.UpdateLines(day);
            RecipeBookManager.UpdateFattoushPage(day);
            RecipeBookManager.UpdateRecipeTexts(OrderManager.Recipes, OrderManager.GeneratedRecipe);
        }
        if (DressingStageManager is not null)
        {
            DressingStageManager.EnableSpicePlate(day);
            DressingStageManager.EnableSaladPlate(day);
        }
        SetSplitEffectSaladPlates(day);
    }

    /// <summary>Days 1 to 7 are Tabbouleh days, from 8 on Fattoush days; day 0 or below neither.</summary>
    public static SaladType? SaladForDay(int day) => day switch
    {
        <= 0 => null,
        <= 7 => SaladType.Tabbouleh,
        _ => SaladType.Fattoush,
    };

    /// <summary>
    /// With nothing stored, 0 gives Easy. The cast does not check the range: a stored 7 would
    /// become a level without a name, which NextLevel then turns into Hard.
    /// </summary>
    void LoadDifficultyLevel() => CurrentDifficultyType = (DifficultyLevel)PlayerPrefs.GetInt(DifficultyKey, 0);

    void SaveDifficultyLevel(int difficultLevelIndex) => PlayerPrefs.SetInt(DifficultyKey, difficultLevelIndex);

    static int GetDifficultyLevelIndex(DifficultyLevel difficultyLevel) => (int)difficultyLevel;

    /// <summary>
    /// Hard is the ceiling: starting from Easy, the levels saved at successive day ends are Meduim,
    /// Hard, Hard.
    /// </summary>
    static DifficultyLevel NextLevel(DifficultyLevel level) => level switch
    {
        DifficultyLevel.Easy => DifficultyLevel.Meduim,
        DifficultyLevel.Meduim => DifficultyLevel.Hard,
        _ => DifficultyLevel.Hard,
    };

    /// <summary>Saves the next difficulty level; it takes effect with the next day.</summary>
    public void ChangeDifficultyLevel() => SaveDifficultyLevel(GetDifficultyLevelIndex(NextLevel(CurrentDifficultyType)));

    public void SetCurrentDaySaladType()
    {
        // Same rule as in Start: a day without a salad leaves the current type unchanged.
        if (SaladForDay(DaysManager!.GetCurrentDayNumber()) is { } salad) CurrentDaySaladType = salad;
    }

    public void ResetCharacterTransform()
    {
        if (Character is null) return;
        // Only X and the facing are fixed; height and depth stay as they are.
        var p = Character.transform.position;
        Character.transform.position = new Vector3(6.76f, p.Y, p.Z);
        Character.transform.eulerAngles = new Vector3(0, 90, 0);
    }

    /// <summary>The chopping retry: empty bars, a full spawn list again, the conveyor back at its start.</summary>
    public void Reset()
    {
        UIManager!.FailedCanvas.SetActive(false);
        // Goes through every bar in the list, hidden ones included, so each indicator here needs a
        // ProgressBar.
        foreach (var p in ChoppingProgressIndicators) p.ProgressBar!.value = 0;
        // Has to fall together with the bars. With a recipe of three and two bars filled before
        // the retry, a count left at 2 would open the dressing transition after a single new bar.
        NumberOfFilledBars = 0;
        // Each entry is replaced in place with the same vegetable and a full number of copies, so
        // the index pairing with the indicators holds.
        for (int i = 0; i < SpawnList.Count; i++) SpawnList[i] = new VeggieToSpwan(SpawnList[i].Veggie, CopiesPerVeggie);
        foreach (var p in ChoppingProgressIndicators) p.canUpdateProgressBar = true;
        SpawnVeggies = true;
        // From here on the values are those Start gives the conveyor; a change to the opening
        // state belongs in both places.
        CurrentSpawnRate = StartSpawnRate;
        spawnTimer = 0;
        speedTimer = SpeedRate;
        SetSpeed(StartSpeed);
    }

    /// <summary>
    /// Only asks for the ad; the chopping state is not reset by this call.
    /// </summary>
    public void OnclickRetryButton() => AdsManager.ShowRewardedAdFor(RewardType.RetryChoppingLevel);

    /// <summary>Ends the day: next day number, next difficulty, then the prepared reload.</summary>
    public void UpdateLevelData()
    {
        // Both stores are written before the reload, because the next day's Awake reads the
        // difficulty and its Start reads the day number.
        DaysManager!.UpdateDayNumber();
        // Steps on from CurrentDifficultyType, which saving does not change, so calling it twice
        // in one day stores the same level, not two steps.
        ChangeDifficultyLevel();
        TransitionManager.Instance!.ReloadScene();
    }
}
