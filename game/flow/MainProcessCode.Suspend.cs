using Tessera.Data;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Scene;
using Tessera.Play;
using Tessera.Services;

namespace Tessera.Flow;

/// <summary>
/// Suspension, resumption and the end of the application. A suspension stops
/// the character's walk, saves the play in its normal step and replaces the
/// pending reminders with three fresh ones; resuming only notes it. The end
/// of the application releases the secondary ad network's rectangles.
/// </summary>
public sealed partial class MainProcessCode
{
    /// <summary>The scene object that schedules the reminder notifications.</summary>
    public const string NOTIFICATIONS_OBJECT = "SimpleAndroidNotificationsCode";

    public override void onPauseChange(bool pauseStatus)
    {
        // Nothing is set up before the first frame has been dispatched.
        if (suspend_resume_key != SUSPEND_MARKER) return;
        if (!pauseStatus)
        {
            Log.Write("=== RESUME ===");
            return;
        }
        Log.Write("=== SUSPEND ===");

        var play = this.Session.Play;
        if (main_state == STATE_PLAY && play.objectPlayerBase != null)
        {
            play.walk_on = 0;
            setAnimation(play.objectPlayerBase.Require("anim").RequireComponent<AnimationPlayer>(), "chara_wait");
            if (sub_state == PlayCode.SUB_STATE_PLAY)
            {
                playCode!.makeSaveData(data_stage);
                saveData();
            }
        }

        var notifications = Scene.Require(NOTIFICATIONS_OBJECT);
        notifications.SendMessage("CancelAll");
        var data = this.Session.DataTable;
        notifications.SendMessage("ScheduleNormal_short", data.LOCAL_PUSH_SHORT);
        notifications.SendMessage("ScheduleNormal_midium", data.LOCAL_PUSH_MIDIUM);
        notifications.SendMessage("ScheduleNormal_long", data.LOCAL_PUSH_LONG);
    }

    /// <summary>The end of the application releases the secondary network's two rectangle slots.</summary>
    public override void onQuit()
    {
        this.Session.SecondaryRectangles.finish(0);
        this.Session.SecondaryRectangles.finish(1);
    }
}
