namespace Flipside.Analytics;

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsService
{
    /// <summary>Logs one event with its parameters in the given order.</summary>
    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);
}
