/*
 * Turns attribution calls into event log lines instead of network traffic. Callers hold the
 * interface; the recording class maps each call to one Record under a shared service name, passing
 * any argument as a text detail. It keeps no state and checks no order, so repeated or unpaired
 * session calls are logged just as they come.
 */
using System.Globalization;

namespace Tessera.Services;

/// <summary>The attribution service's client, as the attribution wrapper uses it.</summary>
public interface IAttributionClient
{
    void Initialise();
    void SetLogLevel(int level);
    void SetEventUploadCountInterval(int events);
    void SetEventUploadTimeInterval(int seconds);
    void EnablePush();
    void StartSession();
    void EndSession();
    void StageCleared(string stageName);
    void CustomEvent(string name);
}

/// <summary>The desktop's attribution client: every call is a line of the event log; nothing is sent.</summary>
public sealed class RecordedAttribution(EventLog eventLog) : IAttributionClient
{
    const string Service = "attribution";

    public void Initialise() => eventLog.Record(Service, "initialise");
    public void SetLogLevel(int level) => eventLog.Record(Service, "log level", One("level", level));
    public void SetEventUploadCountInterval(int events) => eventLog.Record(Service, "upload count interval", One("events", events));
    public void SetEventUploadTimeInterval(int seconds) => eventLog.Record(Service, "upload time interval", One("seconds", seconds));
    public void EnablePush() => eventLog.Record(Service, "enable push");
    public void StartSession() => eventLog.Record(Service, "session start");
    public void EndSession() => eventLog.Record(Service, "session end");
    /// <summary>
    /// The name is already text, so it goes in unchanged, without One.
    /// </summary>
    public void StageCleared(string stageName) => eventLog.Record(Service, "stage cleared", new Dictionary<string, string> { ["stage"] = stageName });
    public void CustomEvent(string name) => eventLog.Record(Service, "event", new Dictionary<string, string> { ["name"] = name });

    /// <summary>
    /// Details hold only strings, so numbers are formatted here, with the invariant culture to keep
    /// the log independent of the machine's locale: One("level", 5) gives "level" = "5".
    /// </summary>
    static Dictionary<string, string> One(string key, int value) => new() { [key] = value.ToString(CultureInfo.InvariantCulture) };
}
