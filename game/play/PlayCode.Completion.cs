using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Services;

namespace Tessera.Play;

/// <summary>
/// Exploration and completion: the revealed cells and the rest of the play
/// progress written into the saved-progress fields, the completion
/// percentage, the timed hint and the one-time engagement report.
/// </summary>
public sealed partial class PlayCode
{
    public const float COMPLETE_UPDATE_SECONDS = 0.2f;

    /// <summary>Copies the revealed cells into the stage's part of the saved reveal state.</summary>
    public void saveMapOpen(int stage) =>
        Array.Copy(map_open, 0, mainProcessCode!.data_map, stage * DataCode.MAP_MAX, DataCode.MAP_MAX);

    /// <summary>The play progress into the saved-progress fields; the caller saves them.</summary>
    public void makeSaveData(int stage)
    {
        mainProcessCode!.data_stage = stage;
        mainProcessCode!.data_player_on = 1;
        var p = playerPlace();
        mainProcessCode!.data_player_x = p.X;
        mainProcessCode!.data_player_y = p.Y;
        var s = mainProcessCode!.data_stage;
        mainProcessCode!.data_marker_on[s] = 1;
        mainProcessCode!.data_marker_up[s] = camera_marker_up;
        mainProcessCode!.data_marker_down[s] = camera_marker_down;
        mainProcessCode!.data_marker_left[s] = camera_marker_left;
        mainProcessCode!.data_marker_right[s] = camera_marker_right;
        saveMapOpen(s);
    }

    /// <summary>The completion percentage on the label ("30" then a smaller ".85%") and in the stage's saved percentage.</summary>
    public void setComplete()
    {
        var count = 0;
        foreach (var open in map_open)
            if (open) count++;
        var percent = Completion.Percent(count, complete_max);

        var label = objectPlayBase!.Require("anim/base/text").RequireComponent<TextLabel>();
        if (label != shownComplete.Label || percent != shownComplete.Percent)
        {
            label.Text = Completion.LabelText(percent);
            shownComplete = (label, percent);
        }
        mainProcessCode!.data_copy_complete[mainProcessCode!.data_stage] = percent;
    }


    // What the completion label was last given, so that the refresh five times a
    // second writes a new text only when the figure changed.
    (TextLabel? Label, float Percent) shownComplete;

    /// <summary>Whether this run already logged a failed engagement report; the retries after it are not logged again.</summary>
    bool cpe_failure_logged;

    /// <summary>
    /// The engagement report, sent once every stage has reached the set
    /// completion (or at once with the title screen's debug switch): the
    /// attribution wrappers' "send", then the engagement network's report of
    /// the action, then the saved mark that it went. A failure leaves it due,
    /// so the next refresh tries again.
    /// </summary>
    public void checkTapJoyCPE()
    {
        if (mainProcessCode!.data_send_cpe == 1) return;
        var reached = 0;
        for (var s = 0; s < DataCode.STAGE_MAX; s++)
            if (mainProcessCode!.data_copy_complete[s] >= this.Session.DataTable.TAPJOY_CPE_PERCENT) reached++;
        if (reached != DataCode.STAGE_MAX && !mainProcessCode!.DEBUG_CPE_SEND_FLAG) return;
        try
        {
            Scene.Require("AdBrixRmiOSCode").SendMessage("send");
            Scene.Require("AdBrixRmAOSCode").SendMessage("send");
            Log.Write("###TapJoy CPE send start!");
            this.Session.Services.Engagement.ActionComplete(RecordedEngagement.ACTION_ID);
            Log.Write("###TapJoy CPE send finish!");
            mainProcessCode!.data_send_cpe = 1;
            makeSaveData(mainProcessCode!.data_stage);
            mainProcessCode!.saveData();
        }
        catch (Exception e)
        {
            if (cpe_failure_logged) return;
            cpe_failure_logged = true;
            Log.Write("###TapJoy CPE send exception... " + (e.InnerException ?? e).Message + " (tried again at every refresh)");
        }
    }

    /// <summary>
    /// The hint cool-down and the hint delay count down during play steps; true
    /// when the delay ran out in this step, which opens the hint popup.
    /// </summary>
    bool stepHintTimers()
    {
        if (hint_open_timer != 0)
        {
            hint_open_timer = (float)(hint_open_timer - copy_delta_time);
            if (!(hint_open_timer > 0)) hint_open_timer = 0;
        }
        if (map_change_to_open_hint_timer == 0) return false;
        map_change_to_open_hint_timer = (float)(map_change_to_open_hint_timer - copy_delta_time);
        if (map_change_to_open_hint_timer > 0) return false;
        map_change_to_open_hint_timer = 0;
        openHintPopup();
        return true;
    }

    public void setStatusPopupHint(int index) =>
        objectPlayBase!.Require("popupHint/anim/base/text").RequireComponent<TextLabel>().Text = this.Session.DataTable.getDataHint_HINT(index);
}
