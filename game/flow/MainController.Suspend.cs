using Tessera.Content.Scene;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Play;

namespace Tessera.Flow;

/// <summary>
/// Suspension, resumption and the end of the application. A suspension stops
/// the character's walk, saves the play in its normal step and replaces the
/// pending reminders with three fresh ones; resuming only notes it. The end
/// of the application releases the secondary ad network's rectangles.
/// </summary>
public sealed partial class MainController
{
    public override void OnPauseChange(bool paused)
    {
        // Nothing is set up before the first frame has been dispatched.
        if (!this.Session.Flow.Started) return;
        if (!paused)
        {
            Log.Write("=== RESUME ===");
            return;
        }
        Log.Write("=== SUSPEND ===");

        var play = this.Session.Play;
        if (this.Session.Flow.Current == GameScreen.Play && play.Character != null)
        {
            play.Walk.Stop();
            PlayClip(play.Character.Require(ScreenNames.Player).RequireComponent<AnimationPlayer>(), "character_wait");
            if (play.SubState == PlaySubState.Play)
            {
                play.SaveProgress();
            }
        }

        var notifications = this.Session.Notifications;
        notifications.CancelAll();
        var data = this.Session.DataTable;
        notifications.ScheduleShort(data.ReminderAfterADay);
        notifications.ScheduleMedium(data.ReminderAfterThreeDays);
        notifications.ScheduleLong(data.ReminderAfterAWeek);
    }

    /// <summary>The end of the application releases the secondary network's two rectangle slots.</summary>
    public override void OnQuit()
    {
        this.Session.SecondaryRectangles.Destroy(0);
        this.Session.SecondaryRectangles.Destroy(1);
    }
}
