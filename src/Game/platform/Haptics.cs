namespace Verdanto.Game;

/// <summary>Named vibration patterns of the haptics library.</summary>
public enum HapticPattern { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>One vibration asked of the device, with the owner and controller the call named.</summary>
public readonly record struct HapticPulse(HapticPattern Pattern, bool DefaultToRegularVibrate, bool AllowRumble, double At, object? Owner = null, int ControllerId = -1);

/// <summary>The haptics library: plays a pattern, with a fallback vibration and an optional controller rumble.</summary>
public interface IHaptics
{
    void Play(HapticPattern pattern, bool defaultToRegularVibrate = false, bool allowRumble = true, object? owner = null, int controllerId = -1);
}

/// <summary>
/// The desktop's haptics: no motor, so each pulse is only recorded, the latest few hundred kept
/// (tests read them). Nothing is shown or felt for a pulse.
/// </summary>
public sealed class RecordedHaptics : IHaptics
{
    readonly List<HapticPulse> pulses = new(256);

    public IReadOnlyList<HapticPulse> Pulses => pulses;

    public HapticPulse? Latest => pulses.Count == 0 ? null : pulses[^1];

    public void Play(HapticPattern pattern, bool defaultToRegularVibrate = false, bool allowRumble = true, object? owner = null, int controllerId = -1)
    {
        if (pulses.Count >= 256) pulses.RemoveRange(0, 128);
        pulses.Add(new HapticPulse(pattern, defaultToRegularVibrate, allowRumble, Engine.Time.unscaledTimeAsDouble, owner, controllerId));
    }

    public void Clear() => pulses.Clear();
}

/// <summary>The haptics library in use.</summary>
public static class Haptics
{
    public static IHaptics Library
    {
        get => VerdantoGame.Services.Haptics!;
        internal set => VerdantoGame.Services = VerdantoGame.Services with { Haptics = value };
    }
}
