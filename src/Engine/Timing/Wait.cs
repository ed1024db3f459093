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

public sealed class WaitNextStart : WaitInstruction
{
    internal WaitNextStart() { }
}

public sealed class WaitUntil : WaitInstruction
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

public static class Wait
{
    /// <summary>Waits this many seconds of game (scaled) time.</summary>
    /// <remarks>A wait holds only its length, so one made for a length serves every later wait of it.</remarks>
    public static WaitSeconds Seconds(float seconds) => Lengths<WaitSeconds>.Of(seconds, static s => new WaitSeconds(s));

    /// <summary>Waits this many seconds of unscaled time.</summary>
    public static WaitRealtimeSeconds Realtime(float seconds) => Lengths<WaitRealtimeSeconds>.Of(seconds, static s => new WaitRealtimeSeconds(s));

    /// <summary>
    /// Waits already made, by length, so a sequence that waits the same time again allocates nothing.
    /// Only so many lengths are kept: a game waiting ever new lengths gets a new wait for each beyond them.
    /// </summary>
    static class Lengths<T> where T : WaitInstruction
    {
        const int MaxKept = 256;
        static readonly System.Collections.Concurrent.ConcurrentDictionary<float, T> kept = new();

        public static T Of(float seconds, Func<float, T> make)
        {
            if (kept.TryGetValue(seconds, out var w)) return w;
            w = make(seconds);
            if (kept.Count < MaxKept) kept.TryAdd(seconds, w);
            return w;
        }
    }

    /// <summary>Ends a pass of a <see cref="RepeatingSequence"/>; its next start goes on from here.</summary>
    public static readonly WaitNextStart NextStart = new();

    /// <summary>Waits until the frame has been drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
