using Engine;
using Sdk.Analytics;

/// <summary>Starts the analytics service. Events may be sent before its check has finished.</summary>
public class MyAnalyticsMain : Component
{
    protected override void Start() => AnalisticStart();

    private void AnalisticStart()
    {
        // The continuation runs on a worker thread: it only logs, or fails inside its own task.
        _ = AnalyticsService.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.Result;
            if (status == DependencyStatus.Available)
                Log.Info("Analytics: all analytics services are available.");
            else
                throw new InvalidOperationException($"Could not resolve all analytics dependencies: {status}");
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
