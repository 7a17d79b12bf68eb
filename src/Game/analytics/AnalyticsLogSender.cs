using Engine;
using Sdk.Analytics;

/// <summary>The one way game code reports an analytics event: a name, no parameters.</summary>
public class AnalyticsLogSender : Component
{
    public static void LogSend(string log) => AnalyticsService.LogEvent(log);

    /// <summary>Readies an event a race may send, so sending it then allocates nothing; records nothing.</summary>
    public static void Prepare(string log) => AnalyticsService.Prepare(log);
}
