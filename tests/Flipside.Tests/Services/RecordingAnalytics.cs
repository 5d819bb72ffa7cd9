/*
 * Records analytics events for tests to inspect; Install swaps a recorder into the static
 * GameAnalytics.Service, and disposing the scope puts the earlier service back.
 */
using Flipside.Analytics;

namespace Flipside.Tests.Services;

/// <summary>Keeps every analytics event in memory, in order.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    /// <summary>
    /// A span cannot be stored in a list, so the parameters are copied.
    /// </summary>
    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public AnalyticsParameter[] Single(string name) => Assert.Single(Events, e => e.Name == name).Parameters;

    /// <summary>Installs a recorder as the facade's service until disposed.</summary>
    public static Scope Install() => new(new RecordingAnalytics());

    internal sealed class Scope : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so it captures the earlier service
        /// before it is replaced.
        /// </summary>
        private readonly IAnalyticsService? previous = GameAnalytics.Service;

        public Scope(RecordingAnalytics recorder)
        {
            Recorder = recorder;
            GameAnalytics.Service = recorder;
        }

        public RecordingAnalytics Recorder { get; }

        public void Dispose() => GameAnalytics.Service = previous;
    }
}
