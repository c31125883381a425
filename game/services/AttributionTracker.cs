/*
 * Passes application lifecycle moments to the attribution client held by the session's services.
 * OnCreate registers this component on the session and initialises the client, OnPauseChange ends
 * or starts attribution sessions, and Init and Send run only when called.
 */
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Services;

/// <summary>The attribution wrapper: sessions follow the application's suspensions; "send" reports the engagement reached.</summary>
public sealed class AttributionTracker : Component
{
    /// <summary>The client's scale of log levels: 0 none, 1 trace, 2 debug, 3 info, 4 warning, 5 error.</summary>
    const int LogLevelError = 5;
    const int MinUploadCountInterval = 10;
    const int MinUploadTimeIntervalSeconds = 30;

    public override void OnCreate()
    {
        this.Session.Attribution = this;
        this.Session.Services.Attribution.Initialise();
    }

    /// <summary>
    /// OnCreate starts no session, so the first start comes from the first call with paused false.
    /// </summary>
    public override void OnPauseChange(bool paused)
    {
        if (paused)
        {
            Log.Write("go to Background");
            this.Session.Services.Attribution.EndSession();
        }
        else
        {
            Log.Write("go to Foreground");
            this.Session.Services.Attribution.StartSession();
        }
    }

    public void Init()
    {
        Log.Write("### adbrix rm android init!");
        var client = this.Session.Services.Attribution;
        client.SetLogLevel(LogLevelError);
        client.SetEventUploadCountInterval(MinUploadCountInterval);
        client.SetEventUploadTimeInterval(MinUploadTimeIntervalSeconds);
        client.EnablePush();
    }

    /// <summary>
    /// Nothing remembers an earlier send: each call reports both the stage and the event again, so
    /// a caller wanting one report must guard it.
    /// </summary>
    public void Send()
    {
        Log.Write("### adbrix rm android send!");
        this.Session.Services.Attribution.StageCleared("event15");
        this.Session.Services.Attribution.CustomEvent("event_target_clear");
    }
}
