namespace Tillvale.Platform.Services;

/// <summary>The analytics service as the game sees it: initialise once, then hear of each activation.</summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }

    /// <summary>Initialises the service and then runs <paramref name="completed"/>.</summary>
    void Initialize(Action? completed = null);

    void ReportActivation();
}

/// <summary>
/// Analytics that stay on this machine: activations are counted in the log and nothing is sent
/// anywhere, as the privacy screen promises.
/// </summary>
public sealed class LocalAnalytics(Log log) : IAnalyticsService
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Initialize(Action? completed = null)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            log.Info("Analytics: started, local only; nothing is sent.");
        }
        completed?.Invoke();
    }

    public void ReportActivation()
    {
        Activations++;
        log.Info($"Analytics: activation {Activations}.");
    }
}
