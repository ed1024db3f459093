using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Starts the analytics service and sends progression events: "Game Launched" each time its
/// scene comes up, and complete or fail events named by the scene's controls.
/// </summary>
public sealed class AnalyticsManager : Component
{
    static readonly EngineSlot<AnalyticsManager?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static AnalyticsManager? instance { get => only.Value; set => only.Value = value; }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Log.Warning("A second AnalyticsManager was created; the first one stays registered");
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        Analytics.Service.Initialize();
        Analytics.Service.ProgressionEvent(ProgressionStatus.Start, "Game Launched");
    }

    public void ReportEventComplete(string eventName) => Analytics.Service.ProgressionEvent(ProgressionStatus.Complete, eventName);

    public void ReportEventFail(string eventName) => Analytics.Service.ProgressionEvent(ProgressionStatus.Fail, eventName);
}
