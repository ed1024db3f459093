namespace Verdanto.Engine;

/// <summary>
/// Frame time. <see cref="deltaTime"/> is scaled by <see cref="timeScale"/>; a time scale of 0
/// freezes waits, tweens, physics and frame time. Unscaled time is there for the host and the ads.
/// </summary>
public static class Time
{
    internal static double timeD, unscaledTimeD, fixedTimeD;
    internal static float frameDelta, unscaledFrameDelta;
    internal static bool inFixedStep;
    static float scale = 1f;

    /// <summary>The fixed physics step, 0.02 s of scaled time.</summary>
    public const float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the last frame (the fixed step inside a physics step).</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public static float unscaledDeltaTime => unscaledFrameDelta;
    /// <summary>Scaled seconds since the engine started, as of the start of this frame.</summary>
    public static float time => (float)timeD;
    public static double timeAsDouble => timeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static double unscaledTimeAsDouble => unscaledTimeD;
    public static float fixedTime => (float)fixedTimeD;
    public static int frameCount { get; internal set; }

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        timeD = unscaledTimeD = fixedTimeD = 0;
        frameDelta = unscaledFrameDelta = 0;
        inFixedStep = false;
        scale = 1f;
        frameCount = 0;
    }

    /// <summary>A frame of <paramref name="dt"/> real seconds; while the host has the game suspended, game time stands still.</summary>
    internal static void BeginFrame(float dt, bool suspended = false)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        unscaledFrameDelta = dt;
        frameDelta = suspended ? 0 : dt * scale;
        timeD += frameDelta;
        unscaledTimeD += dt;
        frameCount++;
    }
}
