using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Plays haptic patterns behind an on/off switch that starts on with every day. Each kind of
/// manager has its own slot and switch.
/// </summary>
public abstract class HapticSwitch<TSelf> : Component where TSelf : HapticSwitch<TSelf>
{
    static readonly EngineSlot<TSelf?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static TSelf? Instance { get => only.Value; set => only.Value = value; }

    bool CanPlayHaptic = true;

    public const float PulsePeriod = 0.15f;

    public bool HapticsOn => CanPlayHaptic;

    protected override void Awake()
    {
        if (Instance == null) Instance = (TSelf)this;
        else Log.Error($"A second {typeof(TSelf).Name} exists");
    }

    public void HapticPulse(HapticPattern hapticType)
    {
        if (CanPlayHaptic) Haptics.Library.Play(hapticType, false, false);
    }

    public void RumbleHapticPulse(HapticPattern hapticType)
    {
        if (CanPlayHaptic) Haptics.Library.Play(hapticType, false, true);
    }

    public void RepetitiveHaptic(int duration)
    {
        if (CanPlayHaptic) StartSequence(Repeat(duration));
    }

    IEnumerator Repeat(int duration)
    {
        for (int step = 0; step < duration; step++)
        {
            HapticPulse(HapticPattern.SoftImpact);
            yield return Wait.Seconds(PulsePeriod);
        }
    }

    public void TurnOnHaptic() => CanPlayHaptic = true;
    public void TurnOffHaptic() => CanPlayHaptic = false;
}
