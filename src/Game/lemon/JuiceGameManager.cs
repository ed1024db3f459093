using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The lemon stage's juice machine. Holding a finger anywhere lowers the squeezer onto the lemon,
/// spins it and raises the juice frame by frame; letting go lifts it. Rising past the line by a
/// margin is an overflow (red line, bad emoji, warning buzz); letting go just around the line is a
/// correct fill (green line, confetti, good emoji). Either outcome shows the done button.
/// </summary>
public class JuiceGameManager : Component
{
    public enum JuiceStatus { unFilled = 0, filled = 1, overFilled = 2 }

    public JuiceStatus CurrentJuiceStatus;
    public bool JuiceOverflow = true;
    public GameObject? Machine;
    public GameObject? InitialPos;
    public GameObject? NewPos;
    public GameObject? JuiceMesh;
    public float IncreaseRate = 0.004f;
    public float MaxScale = 0.76f;
    public float FillScale = 0.6f;
    public float TranslationSpeed = 0.25f;
    public SpriteRenderer? Line;
    public Slider? slider;
    public float SliderIncreaseRate = 0.005f;
    public GameObject? DoneButton;
    public ParticleEffect? JuiceEffect;
    public ParticleEffect? SqueezingEffect;
    public ParticleEffect? ConfettiEffect;
    /// <summary>A caption over the done button that names the outcome; optional.</summary>
    public Text? OutcomeText;

    /// <summary>The level at or above which the glass overflows; releases below it may count as a fill.</summary>
    public const float OverflowMargin = 0.12f;
    /// <summary>How far below the line a release still counts as a correct fill.</summary>
    public const float FillTolerance = 0.05f;
    public const float SpinPeriod = 2f;
    public const int SpinRepeats = 999;
    public const float VibrationPeriod = 0.15f;
    public const int GoodEmojiIndex = 0;
    public static readonly Vector3 EmojiPosition = new(-4.14f, 0.72f, -1.84f);
    public static readonly Vector3 BadEmojiScale = new(0.2f);
    public static readonly Vector3 GoodEmojiScale = new(0.3f);
    public static readonly Color OverflowColor = new(1, 0, 0, 1);
    public static readonly Color FilledColor = new(0, 1, 0, 1);

    public const string TooMuchText = "Too much juice!";
    public const string JustRightText = "Just right!";

    static readonly WaitSeconds vibrationWait = new(VibrationPeriod);

    /// <summary>The steady pulse while the lemon is squeezed: one routine, going on where it stopped at every squeeze.</summary>
    RepeatingSequence? vibration;
    Tween? spin, move;

    /// <summary>The juice level: the local Y scale of the juice.</summary>
    public float JuiceLevel => JuiceMesh is null ? 0 : JuiceMesh.transform.localScale.Y;

    protected override void Start() => vibration = new RepeatingSequence(this, ContinousVibration, goesOnWhereStopped: true);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            MoveMachineDown();
            RotateMachine(SpinPeriod);
            JuiceEffect?.Play();
            SqueezingEffect?.Play();
            StartVibration();
        }
        if (Input.GetMouseButton(0))
        {
            PourJuice();
            IncreaseSlider();
            CheckForJuiceOverflow();
        }
        if (Input.GetMouseButtonUp(0))
        {
            MoveMachineUp();
            RotateMachine(0);
            JuiceEffect?.Stop();
            SqueezingEffect?.Stop();
            CheckForJuiceCorrectFill();
            StopVibration();
        }
    }

    public void MoveMachineDown() => MoveMachineTo(NewPos);

    public void MoveMachineUp() => MoveMachineTo(InitialPos);

    void MoveMachineTo(GameObject? mark)
    {
        if (Machine is null || mark is null) return;
        move?.Kill();
        move = Tweens.MoveY(Machine.transform, mark.transform.position.Y, TranslationSpeed);
    }

    /// <summary>With a positive <paramref name="speed"/>, one turn every <paramref name="speed"/> seconds; with 0, the spin ends where it is.</summary>
    public void RotateMachine(float speed)
    {
        if (Machine is null) return;
        spin?.Kill();
        spin = null;
        if (speed > 0) spin = Tweens.Spin(Machine.transform, Vector3.UnitY, 360, speed).SetLoops(SpinRepeats);
    }

    public void PourJuice()
    {
        if (JuiceMesh is null) return;
        var s = JuiceMesh.transform.localScale;
        if (s.Y >= MaxScale) return;
        s.Y += IncreaseRate;
        JuiceMesh.transform.localScale = s;
    }

    public void IncreaseSlider()
    {
        if (slider is not null) slider.value += SliderIncreaseRate;
    }

    public void CheckForJuiceOverflow()
    {
        if (JuiceLevel < FillScale + OverflowMargin || !JuiceOverflow) return;
        JuiceOverflow = false;
        if (Line is not null) Line.color = OverflowColor;
        VerdantoGameManager.Instance?.VfxManager?.PlayRandomBadEmojii(EmojiPosition, BadEmojiScale);
        StopVibration();
        Haptics.Library.Play(HapticPattern.Warning, false, true);
        if (OutcomeText is not null) OutcomeText.text = TooMuchText;
        EnableDoneButton();
    }

    public void CheckForJuiceCorrectFill()
    {
        float level = JuiceLevel;
        if (level >= FillScale + OverflowMargin || level < FillScale - FillTolerance) return;
        if (Line is not null) Line.color = FilledColor;
        ConfettiEffect?.Play();
        VerdantoGameManager.Instance?.VfxManager?.PlayGoodEmojii(EmojiPosition, GoodEmojiScale, GoodEmojiIndex);
        if (OutcomeText is not null) OutcomeText.text = JustRightText;
        EnableDoneButton();
    }

    public void EnableDoneButton() => DoneButton?.SetActive(true);

    /// <summary>One soft pulse every 0.15 seconds, without end; the same loop is stopped and started again.</summary>
    public IEnumerator ContinousVibration()
    {
        while (true)
        {
            HapticManager.Instance?.HapticPulse(HapticPattern.SoftImpact);
            yield return vibrationWait;
        }
    }

    void StartVibration()
    {
        StopVibration();
        (vibration ??= new RepeatingSequence(this, ContinousVibration, goesOnWhereStopped: true)).Start();
    }

    void StopVibration() => vibration?.Stop();
}
