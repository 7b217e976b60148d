using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Services;

/// <summary>Starts the analytics service and tells it of each activation of the game; the first one survives scene loads.</summary>
public sealed class AnalyticsStart : Component
{
    private static AnalyticsStart? _instance;

    public static AnalyticsStart? Instance => Live(_instance) ? _instance : null;

    protected override void Awake()
    {
        Activate();
        if (Instance is null)
        {
            _instance = this;
            Engine.KeepAcrossLoads(SceneObject);
        }
        else if (_instance != this)
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Activate();
    }

    private void Activate()
    {
        var analytics = Engine.Analytics;
        if (analytics.IsInitialized) analytics.ReportActivation();
        else analytics.Initialize(analytics.ReportActivation);
    }
}
