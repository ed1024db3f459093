using System.Collections;
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>One indicator: a pickup count with its tick, or a chopping bar that fills and shakes.</summary>
public class ProgressIndicator : Component
{
    /// <summary>The kind of an indicator the day's recipe leaves unused: no veggie has it, so a
    /// delivery or a chop never lands on a hidden indicator.</summary>
    public const VeggieType NoVeggie = (VeggieType)(-1);

    public Slider? ProgressBar;
    public Image? VeggieImage;
    public Image? TextBackgroundImage;
    public Image? SliderFillImage;
    public Text? Text;
    public int Number;
    public bool canUpdateProgressBar = true;
    public VeggieType VeggieType;
    public float damageTime = 0.1f;
    public float shakeRange = 20f;

    public void UpdateProgressBar(float value)
    {
        var gm = VerdantoGameManager.Instance!;
        if (canUpdateProgressBar)
        {
            if (ProgressBar is not null) ProgressBar.value += value;
            gm.UIManager?.PopRandomWord();
            CheckBarCompletion();
        }
        else
        {
            var template = gm.Veggies[gm.GetVeggieByName(VeggieType)];
            gm.UIManager?.PopWarningWord(template.WarningText, template.VeggieColor);
            ShakeProgressBar();
        }
    }

    void CheckBarCompletion()
    {
        if (ProgressBar is not null && ProgressBar.value >= 1)
        {
            canUpdateProgressBar = false;
            VerdantoGameManager.Instance!.IncrementCompletedBarsNumber();
        }
    }

    public void SetVeggieType(VeggieType veggieType) => VeggieType = veggieType;

    /// <summary>Shakes the bar; a chop during a shake shakes it on from that moment, as a second shake over the first would look.</summary>
    public void ShakeProgressBar()
    {
        if (!gameObject.activeInHierarchy) return;
        shake ??= new RepeatingSequence(this, Shake);
        if (shake.IsRunning) shaken = 0;
        else shake.Start();
    }

    /// <summary>Seconds the shake under way has run.</summary>
    float shaken;

    /// <summary>The bar's shake, started at every chop of a full bar: one routine, run again each time.</summary>
    RepeatingSequence? shake;

    protected override void Awake() => shake = new RepeatingSequence(this, Shake);

    IEnumerator Shake()
    {
        while (true)
        {
            var bar = ProgressBar is not null ? ProgressBar.transform : transform;
            shaken = 0;
            var noted = bar.localEulerAngles;
            if (SliderFillImage is not null) SliderFillImage.color = new Color(1, 0, 0, 1);
            while (shaken < damageTime)
            {
                shaken += Time.deltaTime;
                float r = GameRandom.Value();
                bar.localEulerAngles = new Vector3(noted.X, noted.Y, noted.Z + r * shakeRange - shakeRange / 2);
                yield return null;
            }
            bar.localRotation = Quaternion.Identity;
            if (SliderFillImage is not null) SliderFillImage.color = new Color(0, 1, 0, 1);
            yield return Wait.NextStart;
        }
    }
}
