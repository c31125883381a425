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
    const string SERVICE = "attribution";

    public void Initialise() => eventLog.Record(SERVICE, "initialise");
    public void SetLogLevel(int level) => eventLog.Record(SERVICE, "log level", One("level", level));
    public void SetEventUploadCountInterval(int events) => eventLog.Record(SERVICE, "upload count interval", One("events", events));
    public void SetEventUploadTimeInterval(int seconds) => eventLog.Record(SERVICE, "upload time interval", One("seconds", seconds));
    public void EnablePush() => eventLog.Record(SERVICE, "enable push");
    public void StartSession() => eventLog.Record(SERVICE, "session start");
    public void EndSession() => eventLog.Record(SERVICE, "session end");
    public void StageCleared(string stageName) => eventLog.Record(SERVICE, "stage cleared", new Dictionary<string, string> { ["stage"] = stageName });
    public void CustomEvent(string name) => eventLog.Record(SERVICE, "event", new Dictionary<string, string> { ["name"] = name });

    static Dictionary<string, string> One(string key, int value) => new() { [key] = value.ToString(CultureInfo.InvariantCulture) };
}
