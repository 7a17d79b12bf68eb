using Engine;
using Sdk.Analytics;

/// <summary>The one way game code reports an analytics event: a name, no parameters.</summary>
public class AnalyticsLogSender : Component
{
    public static void LogSend(string log) => AnalyticsService.LogEvent(log);
}
