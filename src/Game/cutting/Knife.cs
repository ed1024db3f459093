using System.Collections;
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>
/// The chopping knife of the cutting stage. While a finger is down it chops without pause; the
/// blade's trigger volume cuts slices loose (filling their chopping bar) and is punished by
/// obstacles and the flat bread: a hit sound, a warning buzz, a shake and a 2-second lock.
/// </summary>
public class Knife : Component
{
    public BoxCollider? KnifeBoxCollider;
    public bool CanClick = true;
    public bool IsKnifeDown;
    public float KnifeAnimationSpeed = 0.12f;
    public ObjectShake? ObjectShake;
    public bool CanVibrate = true;
    public int obstacleHitCount;
    /// <summary>The steady pulse while the blade is held, and the shake after a hit: each one routine, run again at every press or hit.</summary>
    RepeatingSequence? vibration, shake;
    public ParticleEffect? KnifeHitVFX;
    public ParticleEffect? SajHitVFX;
    public ParticleEffect? ObstacleHitVFX;

    public const string SliceTag = "slice";
    public const string ObstacleTag = "obstacle";
    public const string SajTag = "saj";
    public const float DownAngle = -12.5f;
    public const float UpAngle = 42.19f;
    public static readonly Vector3 UpPosition = new(14.618f, 1.044f, 3.113f);
    public static readonly Vector3 UpEuler = new(360.187f, 97.459f, UpAngle);
    public const float PenaltySeconds = 2f;
    public const float VibrationPeriod = 0.15f;
    public static readonly Vector3 ChoppingForce = new(12.5f, 25f, 15f);
    public static readonly Vector3 ChoppingForcePoint = new(0f, -1f, 0f);
    public const int ChopSound = 0;
    public const int HitSound = 1;

    Action? upStroke, strokeDone;
    static readonly WaitSeconds VibrationWait = new(VibrationPeriod);
    static readonly WaitSeconds PenaltyWait = new(PenaltySeconds);

    protected override void Awake()
    {
        upStroke = ResetKnifePosition;
        strokeDone = KinfeAnimationStopped;
        shake = new RepeatingSequence(this, ShakeKnife);
    }

    protected override void Start() => vibration = new RepeatingSequence(this, ContinousVibration, goesOnWhereStopped: true);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !IsPointerOverUIObject() && CanClick)
        {
            EnableBoxCollider(true);
            MoveKnifeDown();
            StartVibration();
        }
        if (Input.GetMouseButton(0) && !IsPointerOverUIObject() && CanClick)
        {
            EnableBoxCollider(true);
            if (!IsKnifeDown) MoveKnifeDown();
        }
        if (Input.GetMouseButtonUp(0))
        {
            EnableBoxCollider(false);
            StopVibration();
        }
    }

    /// <summary>The down half of a stroke; a stroke still under way gives way to the new one.</summary>
    public void MoveKnifeDown()
    {
        IsKnifeDown = true;
        Tweens.Kill(transform);
        Tweens.LocalRotate(transform, StrokePose(DownAngle), KnifeAnimationSpeed).OnComplete(upStroke!);
    }

    public void ResetKnifePosition() =>
        Tweens.LocalRotate(transform, StrokePose(UpAngle), KnifeAnimationSpeed).OnComplete(strokeDone!);

    public void KinfeAnimationStopped() => IsKnifeDown = false;

    /// <summary>The knife turns about its own Z axis only.</summary>
    static Vector3 StrokePose(float zAngle) => new(UpEuler.X, UpEuler.Y, zAngle);

    public void EnableBoxCollider(bool enable)
    {
        if (KnifeBoxCollider is not null) KnifeBoxCollider.enabled = enable;
    }

    /// <summary>The knife's up pose.</summary>
    public void Reset()
    {
        transform.localPosition = UpPosition;
        transform.localEulerAngles = UpEuler;
    }

    /// <summary>The penalty of a counted hit: locked, shaken, and after 2 seconds back up and free.</summary>
    public IEnumerator ShakeKnife()
    {
        while (true)
        {
            CanClick = false;
            CanVibrate = false;
            EnableBoxCollider(false);
            ObjectShake?.Shake();
            yield return PenaltyWait;
            Reset();
            CanVibrate = true;
            CanClick = true;
            yield return Wait.NextStart;
        }
    }

    /// <summary>A soft tick now and every 0.15 seconds; a restart after a stop ticks at once.</summary>
    public IEnumerator ContinousVibration()
    {
        while (true)
        {
            HapticManager.Instance?.HapticPulse(HapticPattern.SoftImpact);
            yield return VibrationWait;
        }
    }

    void StartVibration()
    {
        if (vibration is null) return;
        vibration.Stop();
        vibration.Start();
    }

    void StopVibration()
    {
        vibration?.Stop();
    }

    public void SetCuttingStageEvaluation()
    {
        var gm = VerdantoGameManager.Instance;
        if (gm is null) return;
        if (obstacleHitCount == 1) gm.CuttingStageEvaluation = EvaluationType.bad;
        else if (obstacleHitCount >= 2) gm.CuttingStageEvaluation = EvaluationType.verybad;
    }

    /// <summary>Whether the pointer is over any interface element.</summary>
    public bool IsPointerOverUIObject() => EventSystem.IsPointerOverGameObject();

    public void PlayObstacleVFX(string ObstacleType)
    {
        var effect = ObstacleType == SajTag ? SajHitVFX : ObstacleHitVFX;
        effect?.Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SliceTag)) CutSlice(other);
        else if (other.CompareTag(ObstacleTag) || other.CompareTag(SajTag)) HitObstacle(other.gameObject.tag);
        else PlaySound(ChopSound);
    }

    void CutSlice(Collider slice)
    {
        var body = slice.GetComponent<Rigidbody>();
        // A slice already cut loose that falls back under the blade is not cut (or counted) again.
        if (body is { isKinematic: false }) return;
        var veggie = slice.transform.parent?.GetComponent<Veggie>();
        var gm = VerdantoGameManager.Instance;
        if (veggie is not null) gm?.AddItemToList(veggie.VeggieType);
        if (veggie is not null && KnifeHitVFX is not null && !KnifeHitVFX.isPlaying)
        {
            Tint(KnifeHitVFX, veggie.VeggieColor);
            KnifeHitVFX.Play();
        }
        if (AudioManager.Instance?.AudioSource is { isPlaying: false }) PlaySound(ChopSound);
        if (body is not null) body.isKinematic = false;
        if (veggie is null) return;
        gm?.UpdateProgressIndicators(veggie.VeggieType, veggie.ProgressIndicatorIncreaseValue);
        if (veggie.AddChoppingForce) body?.AddForceAtPosition(ChoppingForce, ChoppingForcePoint, ForceMode.Force);
    }

    /// <summary>The spark effect, its first child's effect and that child's first child's effect take the colour.</summary>
    static void Tint(ParticleEffect sparks, Color color)
    {
        sparks.startColor = color;
        var t = sparks.transform;
        for (int depth = 0; depth < 2 && t.childCount > 0; depth++)
        {
            t = t.GetChild(0);
            if (t.gameObject.GetComponent<ParticleEffect>() is { } child) child.startColor = color;
        }
    }

    void HitObstacle(string tag)
    {
        AudioManager.Instance?.PlaySoundEffect(HitSound);
        PlayObstacleVFX(tag);
        if (CanVibrate)
        {
            StopVibration();
            Haptics.Library.Play(HapticPattern.Warning, false, true);
            (shake ??= new RepeatingSequence(this, ShakeKnife)).Start();
            obstacleHitCount++;
        }
        SetCuttingStageEvaluation();
    }

    static void PlaySound(int index) => AudioManager.Instance?.PlaySoundEffect(index);
}
