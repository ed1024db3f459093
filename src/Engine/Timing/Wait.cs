namespace Verdanto.Engine;

/// <summary>What a timed sequence can yield. Yielding null waits for the next frame.</summary>
public abstract class WaitInstruction { }

public sealed class WaitSeconds : WaitInstruction
{
    public readonly float seconds;
    public WaitSeconds(float seconds) { this.seconds = seconds; }
}

public sealed class WaitRealtimeSeconds : WaitInstruction
{
    public readonly float seconds;
    public WaitRealtimeSeconds(float seconds) { this.seconds = seconds; }
}

public sealed class WaitEndOfFrame : WaitInstruction
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitUntil : WaitInstruction
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

public static class Wait
{
    /// <summary>Waits this many seconds of game (scaled) time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits this many seconds of unscaled time.</summary>
    public static WaitRealtimeSeconds Realtime(float seconds) => new(seconds);

    /// <summary>Waits until the frame has been drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
