namespace Verdanto.Engine;

/// <summary>
/// Frame time. <see cref="deltaTime"/> is scaled by <see cref="timeScale"/>; a time scale of 0
/// freezes waits, tweens, physics and frame time. Unscaled time is there for the host and the ads.
/// The clock itself belongs to the current engine.
/// </summary>
public static class Time
{
    static FrameClock Clock => GameEngine.Current.Clock;

    /// <summary>The fixed physics step, 0.02 s of scaled time.</summary>
    public const float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the last frame (the fixed step inside a physics step).</summary>
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.unscaledFrameDelta;
    /// <summary>Scaled seconds since the engine started, as of the start of this frame.</summary>
    public static float time => (float)Clock.timeD;
    public static double timeAsDouble => Clock.timeD;
    public static double unscaledTimeAsDouble => Clock.unscaledTimeD;
    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

/// <summary>One engine's clock: game time, real time, the fixed-step time and the frame count.</summary>
sealed class FrameClock
{
    internal double timeD, unscaledTimeD, fixedTimeD;
    internal float frameDelta, unscaledFrameDelta;
    internal bool inFixedStep;
    internal int frameCount;
    float scale = 1f;

    public float DeltaTime => inFixedStep ? Time.fixedDeltaTime : frameDelta;

    public float TimeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    /// <summary>A frame of <paramref name="dt"/> real seconds; while the host has the game suspended, game time stands still.</summary>
    internal void BeginFrame(float dt, bool suspended = false)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        unscaledFrameDelta = dt;
        frameDelta = suspended ? 0 : dt * scale;
        timeD += frameDelta;
        unscaledTimeD += dt;
        frameCount++;
    }
}
