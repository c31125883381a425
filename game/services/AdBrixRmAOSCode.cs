/*
 * Passes the application's lifecycle and two calls on to the session's attribution client and
 * keeps no state of its own. Creation initialises the client, a pause ends its session, and a
 * return to the foreground starts one.
 */
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Services;

/// <summary>The attribution wrapper: sessions follow the application's suspensions; "send" reports the engagement reached.</summary>
public sealed class AdBrixRmAOSCode : Component
{
    /// <summary>The client's scale of log levels: 0 none, 1 trace, 2 debug, 3 info, 4 warning, 5 error.</summary>
    const int LOG_LEVEL_ERROR = 5;
    const int MIN_UPLOAD_COUNT_INTERVAL = 10;
    const int MIN_UPLOAD_TIME_INTERVAL_SECONDS = 30;

    public override void onCreate() => this.Session.Services.Attribution.Initialise();

    public override void onPauseChange(bool paused)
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

    /// <summary>
    /// Only sets options on the client that onCreate initialised, so it belongs after this
    /// component's creation.
    /// </summary>
    public void init()
    {
        Log.Write("### adbrix rm android init!");
        var client = this.Session.Services.Attribution;
        client.SetLogLevel(LOG_LEVEL_ERROR);
        client.SetEventUploadCountInterval(MIN_UPLOAD_COUNT_INTERVAL);
        client.SetEventUploadTimeInterval(MIN_UPLOAD_TIME_INTERVAL_SECONDS);
        client.EnablePush();
    }

    /// <summary>
    /// Nothing remembers that the engagement was reported, so every call sends both the stage event
    /// and the custom event again.
    /// </summary>
    public void send()
    {
        Log.Write("### adbrix rm android send!");
        this.Session.Services.Attribution.StageCleared("event15");
        this.Session.Services.Attribution.CustomEvent("event_target_clear");
    }
}
