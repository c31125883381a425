using System.Globalization;

namespace Tessera.Services;

/// <summary>The analytics service's client: custom events with a name and parameters.</summary>
public interface IAnalyticsClient
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>The desktop's analytics client: each event is a line of the event log, its parameters as details.</summary>
public sealed class RecordedAnalytics(EventLog eventLog) : IAnalyticsClient
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        eventLog.Record("analytics", name, parameters.ToDictionary(p => p.Key, p => p.Value switch
        {
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            var v => v.ToString() ?? "",
        }));
}
