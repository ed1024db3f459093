using System.Collections;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Verdanto.Game;

/// <summary>
/// A bottle, shaker or grinder of the dressing table. A press brings it over the salad (one bottle
/// out at a time, through the game manager's <see cref="VerdantoGameManager.CanAddSpices"/>); there a
/// shaker or grinder drops batches of sweets until its trip is done, a liquid bottle pours for six
/// seconds, and then it goes home, by itself or through its return button. Every press on a bottle
/// whose dressing the day's recipe lacks lowers the dressing verdict.
/// </summary>
public class SpiceBottle : Component
{
    public DressingType dressingType;
    public bool IsShakerDraggable;
    public bool IsSpecialSweeter;
    public Transform? SweeterInitialPos;
    public Transform? SweeterFinalPos;
    public float TransitionSpeed = 0.5f;
    public bool Finished;
    public bool arrived;
    public bool Grind = true;
    public GameObject? Handle;
    public bool HasHandle;
    float counter;
    public bool CanInstantiate;
    /// <summary>The sweets a batch is made of; each drop picks one at random.</summary>
    public GameObject[] Sweets = Array.Empty<GameObject>();
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    public GameObject? Holder;
    public int NumberOfSpawnedSweets;
    public int MaxSpawnedSweets = 10;
    public float spawningRate = 0.09f;
    /// <summary>Wrong presses of the day, shared by every bottle.</summary>
    static readonly EngineSlot<int> wrongDressings = new();
    /// <summary>Wrong dressings poured this stage.</summary>
    public static int WrongDressingCount { get => wrongDressings.Value; set => wrongDressings.Value = value; }
    public ParticleEffect? LiquidVFX;
    public bool HasVFX;
    public GameObject? ReturnButton;
    public bool HasSparkleEffect;
    public ParticleEffect? SparkleEffect;
    DragObject? dragObject;

    public const float HomeTurnTime = 0.5f;
    public const float OutTurnTime = 1f;
    public const float PourTime = 6f;
    public const float HandleSpinPeriod = 2f;
    public const int HandleSpinRepeats = 999;

    /// <summary>The pour of a liquid bottle, run again at every trip out; ending is set while a pour that ran its time sends the bottle home.</summary>
    RepeatingSequence? pour;
    bool pourEnding;
    /// <summary>The trips' completion calls, made once for every trip out and home (a copy makes its own as it wakes).</summary>
    Action? arrivedOut, arrivedHome;

    static VerdantoGameManager? GM => VerdantoGameManager.Instance;

    /// <summary>Whether the bottle's pour is running now.</summary>
    public bool Pouring => pour is { IsRunning: true } && !pourEnding;

    protected override void Awake()
    {
        WrongDressingCount = 0;
        pour = new RepeatingSequence(this, Countdown);
        arrivedOut = SweeterAnimationFinished;
        arrivedHome = Reset;
    }

    protected override void Start()
    {
        dragObject = GetComponent<DragObject>();
        counter = spawningRate;
    }

    protected override void OnMouseDown()
    {
        EvaluateDressingStage();
        var gm = GM;
        if (gm is null || !Input.GetMouseButtonDown(0) || !gm.CanAddSpices || IsPointerOverUIObject()) return;
        gm.CanAddSpices = false;
        if (!IsSpecialSweeter) MoveSweeter();
    }

    protected override void Update()
    {
        counter -= Time.deltaTime;
        if (counter <= 0)
        {
            counter = spawningRate;
            if (CanInstantiate && !HasVFX) InstantiateSweet();
        }
        if (Input.GetMouseButton(0) && CanInstantiate) RotateHandle();
        if (Input.GetMouseButtonUp(0) && CanInstantiate)
        {
            Grind = true;
            if (Handle is not null) Tweens.Kill(Handle.transform);
        }
    }

    /// <summary>Sends the bottle out over the salad.</summary>
    public void MoveSweeter()
    {
        if (SweeterFinalPos is null) return;
        Tweens.Kill(transform);
        Tweens.Move(transform, SweeterFinalPos.position, TransitionSpeed).OnComplete(arrivedOut ??= SweeterAnimationFinished);
        Tweens.LocalRotate(transform, SweeterFinalPos.eulerAngles, OutTurnTime);
    }

    /// <summary>Sends the bottle home to its shelf.</summary>
    public void ReturnSweeter()
    {
        if (dragObject is not null) dragObject.enabled = false;
        // A pour still running would send the bottle home a second time and free the lock while
        // another bottle is out; going home ends it.
        if (!pourEnding) pour?.Stop();
        if (SweeterInitialPos is not null)
        {
            Tweens.Kill(transform);
            Tweens.Move(transform, SweeterInitialPos.position, TransitionSpeed).OnComplete(arrivedHome ??= Reset);
            Tweens.LocalRotate(transform, SweeterInitialPos.eulerAngles, HomeTurnTime);
        }
        if (HasVFX) LiquidVFX?.Stop();
        else ResetHandleRotation();
        SparkleEffect?.Stop();
        CanInstantiate = false;
        ReturnButton?.SetActive(false);
    }

    public void OnClickReturnSweeterButton() => ReturnSweeter();

    void SweeterAnimationFinished()
    {
        arrived = true;
        ReturnButton?.SetActive(true);
        if (!Finished && !IsPointerOverUIObject())
        {
            CanInstantiate = true;
            if (IsShakerDraggable && dragObject is not null) dragObject.enabled = true;
        }
        if (HasVFX)
        {
            LiquidVFX?.Play();
            if (HasSparkleEffect && SparkleEffect is not null && !SparkleEffect.isPlaying) SparkleEffect.Play();
            (pour ??= new RepeatingSequence(this, Countdown)).Start();
        }
    }

    void InstantiateSweet()
    {
        if (HasSparkleEffect && SparkleEffect is not null && !SparkleEffect.isPlaying) SparkleEffect.Play();
        if (Sweets.Length > 0)
        {
            for (int i = 0; i < SpawnPoints.Length; i++)
            {
                var template = Sweets[GameRandom.Index(Sweets.Length)];
                GameObject.Instantiate(template, SpawnPoints[i].position, Quaternion.Identity, Holder?.transform);
            }
        }
        NumberOfSpawnedSweets++;
        if (NumberOfSpawnedSweets >= MaxSpawnedSweets && CanInstantiate)
        {
            CanInstantiate = false;
            Finished = true;
            ReturnSweeter();
            SparkleEffect?.Stop();
        }
    }

    /// <summary>The bottle is home: the lock is free again and the dressing can be served.</summary>
    void Reset()
    {
        if (GM is { } gm)
        {
            gm.CanAddSpices = true;
            gm.UIManager?.EnableDressingStageEndCanvas(true);
        }
        NumberOfSpawnedSweets = 0;
        Finished = false;
    }

    /// <summary>The pour of a liquid bottle: six seconds, then home.</summary>
    IEnumerator Countdown()
    {
        while (true)
        {
            float progress = 0;
            while (progress <= 1)
            {
                yield return null;
                progress += Time.deltaTime / PourTime;
            }
            LiquidVFX?.Stop();
            pourEnding = true;
            try { ReturnSweeter(); }
            finally { pourEnding = false; }
            yield return Wait.NextStart;
        }
    }

    void RotateHandle()
    {
        if (!HasHandle || !Grind || Handle is null) return;
        Grind = false;
        Tweens.Spin(Handle.transform, Vector3.UnitY, 360, HandleSpinPeriod).SetLoops(HandleSpinRepeats);
    }

    void ResetHandleRotation()
    {
        if (Handle is not null)
        {
            Tweens.Kill(Handle.transform);
            Handle.transform.eulerAngles = Vector3.Zero;
        }
        Grind = true;
    }

    void EvaluateDressingStage()
    {
        var gm = GM;
        if (gm is null) return;
        if (!CheckDressingExistanceInRecipe())
        {
            WrongDressingCount++;
            gm.DressingStageEvaluation = EvaluationType.bad;
        }
        if (WrongDressingCount > 1) gm.DressingStageEvaluation = EvaluationType.verybad;
    }

    bool CheckDressingExistanceInRecipe()
    {
        var dressings = GM?.OrderManager?.GeneratedRecipe?.RecipeDressings;
        if (dressings is null) return false;
        for (int i = 0; i < dressings.Length; i++)
            if (dressings[i] == dressingType) return true;
        return false;
    }

    static bool IsPointerOverUIObject() => EventSystem.IsPointerOverGameObject();
}
