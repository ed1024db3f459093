using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The pickup stage's clock: counts down in whole ticks, shows the ticks left as a number and
/// a radial bar that turns red near the end, and at zero stops the stage with the time-out
/// screen. More time from a rewarded ad restarts it with a full clock.
/// </summary>
public class Timer : Component
{
    /// <summary>Fill at or below which the bar and the number turn red.</summary>
    public const float RedFill = 0.34f;
    public static readonly Color Red = new(1, 0, 0, 1);
    /// <summary>The number's colour after more time is granted.</summary>
    public static readonly Color MoreTimeColor = new(0, 1, 0, 1);
    /// <summary>Seconds before the time-out's no-thanks buttons grow in.</summary>
    public const float NoThanksDelay = 1f;
    /// <summary>Seconds of game time from the time-out to the pause of the whole game.</summary>
    public const float PauseDelay = 1.5f;

    public Text? TimerText;
    public int TimerValue = 30;
    int CurrentTimerValue;
    public float CountDownRate = 1f;
    public GameObject? TimeOutCanvas;
    public Image? GreenRadialBar;
    public float RadialBarIncreaseValue = 1f / 30f;
    public Color GreenColor = new(0.3f, 0.75f, 0.35f, 1);

    Sequence? countdown, pausing;
    WaitSeconds? tick;
    string[] digits = Array.Empty<string>();

    /// <summary>Ticks left.</summary>
    public int TicksLeft => CurrentTimerValue;

    /// <summary>Whether a clock is counting down now.</summary>
    public bool IsCounting => countdown is { IsRunning: true };

    protected override void Start()
    {
        CurrentTimerValue = TimerValue;
        // Every number the clock can show, made now rather than one a second while it runs.
        if (digits.Length <= TimerValue) digits = new string[Math.Max(TimerValue, 0) + 1];
        for (int n = 0; n < digits.Length; n++) digits[n] ??= n.ToString();
        StartTimer();
    }

    /// <summary>Counts down from the ticks left, without resetting them; a clock already running is replaced, never doubled.</summary>
    public void StartTimer()
    {
        StopSequence(countdown);
        countdown = StartSequence(CountDown());
    }

    public void EnableTimeoutCanvas(bool enable) => TimeOutCanvas?.SetActive(enable);

    public void OnclickMoreTime() => AdsManager.ShowRewardedAdFor(RewardType.MoreTime);

    /// <summary>The more-time reward: a full clock, running again at once, and the cook can be steered again.</summary>
    public void MoreTimeAdCallBack()
    {
        Time.timeScale = 1;
        // A pause still pending from the time-out would freeze the running stage: drop it.
        StopSequence(pausing);
        pausing = null;
        CurrentTimerValue = TimerValue;
        if (TimerText is not null) TimerText.color = MoreTimeColor;
        ResetRadialBar();
        StartTimer();
        EnableTimeoutCanvas(false);
        CollectIngridentsManager.Instance?.JoystickCanvas?.SetActive(true);
    }

    public void OnclickNext()
    {
        Time.timeScale = 1;
        TransitionManager.Instance?.StartCuttingState();
    }

    IEnumerator CountDown()
    {
        while (true)
        {
            if (CurrentTimerValue <= 0)
            {
                countdown = null;
                TimeIsOut();
                yield break;
            }
            CurrentTimerValue--;
            UpdateTimerText(CurrentTimerValue);
            UpdateRadialBarValue();
            if (tick is null || tick.seconds != CountDownRate) tick = new WaitSeconds(CountDownRate);
            yield return tick;
        }
    }

    void TimeIsOut()
    {
        Log.Info("Time is out !");
        EnableTimeoutCanvas(true);
        var ui = VerdantoGameManager.Instance?.UIManager;
        if (ui is not null) ui.PopupNoThanks(ui.PickupNoThanksButtons, NoThanksDelay);
        var collect = CollectIngridentsManager.Instance;
        collect?.JoystickCanvas?.SetActive(false);
        collect?.triggerCounter?.EnableRadialBarCanvas(false);
        ui?.FinishCanvas.SetActive(false);
        pausing = StartSequence(Pause(PauseDelay));
    }

    IEnumerator Pause(float delay)
    {
        yield return Wait.Seconds(delay);
        pausing = null;
        Time.timeScale = 0;
    }

    void UpdateTimerText(float value)
    {
        if (TimerText is null) return;
        int n = (int)value;
        if (digits.Length <= TimerValue) digits = new string[Math.Max(TimerValue, 0) + 1];
        TimerText.text = n >= 0 && n < digits.Length ? digits[n] ??= n.ToString() : n.ToString();
    }

    void UpdateRadialBarValue()
    {
        if (GreenRadialBar is null) return;
        GreenRadialBar.fillAmount -= RadialBarIncreaseValue;
        if (GreenRadialBar.fillAmount <= RedFill) UpdateBarImage();
    }

    void UpdateBarImage()
    {
        if (GreenRadialBar is not null) GreenRadialBar.color = Red;
        if (TimerText is not null) TimerText.color = Red;
    }

    void ResetRadialBar()
    {
        if (GreenRadialBar is null) return;
        GreenRadialBar.fillAmount = 1;
        GreenRadialBar.color = GreenColor;
    }
}
