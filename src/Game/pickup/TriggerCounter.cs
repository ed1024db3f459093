using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The hold-to-pick bar: fills by <see cref="IcreaseValue"/> a frame while the cook stays at a
/// live stand; when it is full the pick completes.
/// </summary>
public class TriggerCounter : Component
{
    public bool IsCorotinueStopped;
    public GameObject? RadialBarCanvas;
    public Image? RadialBarImage;
    public float IcreaseValue = 0.02f;
    public Text? Counter;
    /// <summary>The fill, started at every entry to a stand: one routine, run again each time.</summary>
    RepeatingSequence? filling;

    protected override void Awake() => filling = new RepeatingSequence(this, Fill, goesOnWhereStopped: true);

    public void EnableRadialBarCanvas(bool enable) => RadialBarCanvas?.SetActive(enable);

    /// <summary>
    /// Starts filling from empty. A fill still running from an earlier entry begins again from empty
    /// (with the step a fresh fill takes at once), so one entry never picks twice; a fill cut short
    /// when the bar was hidden goes on from empty too. Either way nothing new is made.
    /// </summary>
    public void StartCounting()
    {
        IsCorotinueStopped = false;
        filling ??= new RepeatingSequence(this, Fill, goesOnWhereStopped: true);
        bool running = filling.IsRunning;
        if (RadialBarImage is not null) RadialBarImage.fillAmount = running ? IcreaseValue : 0;
        if (!running && gameObject.activeInHierarchy) filling.Start();
    }

    public void StopCounting() => IsCorotinueStopped = true;

    public void ResetText()
    {
        if (Counter is not null) Counter.text = "0";
    }

    public void ResetRadialBar()
    {
        if (RadialBarImage is not null) RadialBarImage.fillAmount = 0;
    }

    /// <summary>Each pass: from empty, a step a frame until full (the pick) or stopped.</summary>
    IEnumerator Fill()
    {
        while (true)
        {
            if (RadialBarImage is not null)
            {
                RadialBarImage.fillAmount = 0;
                while (true)
                {
                    if (RadialBarImage.fillAmount == 1f)
                    {
                        Log.Info("Counting has finished !");
                        CollectIngridentsManager.Instance?.HoldVeggie();
                        break;
                    }
                    if (IsCorotinueStopped) break;
                    Log.Info("Counting !!!");
                    RadialBarImage.fillAmount += IcreaseValue;
                    yield return Wait.EndOfFrame;
                }
            }
            yield return Wait.NextStart;
        }
    }
}
