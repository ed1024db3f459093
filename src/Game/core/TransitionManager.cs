using Verdanto.Engine;

namespace Verdanto.Game;

public enum TransitionStates
{
    OrderState = 0,
    PickVeggiesState = 1,
    CuttingState = 2,
    DressingState = 3,
    EvaluationState = 4,
}

/// <summary>
/// Moves the day from stage to stage by switching the stage roots and canvases, and prepares
/// the next day: the cutting stage starts loading a fresh game scene in the background, and
/// the end of the day lets it take over.
/// </summary>
public class TransitionManager : Component
{
    static readonly EngineSlot<TransitionManager?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static TransitionManager? Instance { get => only.Value; set => only.Value = value; }

    AsyncOperation? async;

    public GameObject OrderScene = null!;
    public GameObject PickupScene = null!;
    public GameObject CuttingScene = null!;
    public GameObject DressingScene = null!;
    public GameObject LemonScene = null!;

    public const float CuttingFogDensity = 0.15f;

    /// <summary>Whether the next day's scene has been prepared.</summary>
    public bool HasPreparedLoad => async is not null;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    static VerdantoGameManager GM => VerdantoGameManager.Instance!;
    static UIManager UI => GM.UIManager!;

    public void ChangeTransitionState(TransitionStates state)
    {
        if (state == TransitionStates.DressingState) StartDressingState();
    }

    /// <summary>Binding for controls that pass the state as a number.</summary>
    public void ChangeTransitionState(int state) => ChangeTransitionState((TransitionStates)state);

    public void StartPickupState()
    {
        OrderScene.SetActive(false);
        UI.JarCanvas.SetActive(false);
        UI.StoreCanvas.SetActive(false);
        UI.StartGameCanvas.SetActive(false);
        UI.SettingsCashCanvas.SetActive(false);
        UI.OrderCanvas.SetActive(false);
        UI.OpenRecipeBookCanvas.SetActive(false);
        PickupScene.SetActive(true);
        UI.ProgressIndicatorsCanvas.SetActive(true);
        GM.GenerateRandomVeggiesNumbers();
        GM.FillVeggiesList();
        GM.UpdateProgressIndicatorsImages(GM.ProgressIndicators);
        GM.UpdateProgressIndicatorsTypes(GM.ProgressIndicators);
        GM.TutorialManager!.StartTutorial("DRAG", false);
    }

    public void StartCuttingState()
    {
        if (async is null)
        {
            async = SceneManager.LoadSceneAsync(VerdantoGame.GameSceneIndex);
            async.allowSceneActivation = false;
        }
        CollectIngridentsManager.Instance?.EvaluateMissingVeggies();
        PickupScene.SetActive(false);
        RenderSettings.fogDensity = CuttingFogDensity;
        RenderSettings.fog = true;
        CuttingScene.SetActive(true);
        GM.SpawnVeggies = true;
        GM.StartSpeeding = true;
        UI.ProgressIndicatorsCanvas.SetActive(false);
        UI.ChoppingProgressIndicatorsCanvas.SetActive(true);
        GM.UpdateProgressIndicatorsImages(GM.ChoppingProgressIndicators);
        GM.UpdateProgressIndicatorsTypes(GM.ChoppingProgressIndicators);
        GM.TutorialManager!.StartTutorial("HOLD", true);
    }

    public void StartLemonState()
    {
        RenderSettings.fog = false;
        GM.SpawnVeggies = false;
        CuttingScene.SetActive(false);
        UI.ChoppingProgressIndicatorsCanvas.SetActive(false);
        LemonScene.SetActive(true);
        GM.TutorialManager!.StartTutorial("HOLD", true);
    }

    public void StartDressingState()
    {
        LemonScene.SetActive(false);
        DressingScene.SetActive(true);
        GM.TiltDressingSceneCamera();
        GM.TutorialManager!.StartTutorial("DRAG", false);
    }

    public void StartEvaluationState()
    {
        DressingScene.SetActive(false);
        UI.DressingStageEndCanvas.SetActive(false);
        RenderSettings.fog = false;
        OrderScene.SetActive(true);
        UI.SettingsCashCanvas.SetActive(true);
        UI.JarCanvas.SetActive(true);
        UI.OpenRecipeBookCanvas.SetActive(true);
        GM.StartEvaluationStage();
    }

    public void StartDonationState()
    {
        GM.HideEvaluationStage();
        UI.OpenRecipeBookCanvas.SetActive(false);
        UI.DonationCanvas.SetActive(true);
        UI.DonationFaderCanvas.SetActive(true);
        GM.DonationManager!.Spawn();
    }

    public void StartOrderState()
    {
        GM.EarnCurrency();
        GM.DaysManager!.UpdateDayNumber();
        ReloadScene();
    }

    /// <summary>Lets the prepared next day take over; without one the day goes on.</summary>
    public void ReloadScene()
    {
        if (async is null) return;
        async.allowSceneActivation = true;
    }
}
