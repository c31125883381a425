using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Render;
using Tessera.Services;

namespace Tessera.Play;

/// <summary>
/// Exploration and completion: the revealed cells and the rest of the play
/// progress written into the saved-progress fields, the completion
/// percentage, the timed hint and the one-time engagement report.
/// </summary>
public sealed partial class StagePlay
{
    public const float CompletionRefreshSeconds = 0.2f;

    /// <summary>Copies the revealed cells into the stage's part of the saved reveal state.</summary>
    public void WriteRevealed(int stage) => this.Session.Progress.SetRevealed(stage, Revealed);

    /// <summary>The play progress into the saved-progress fields; the caller saves them.</summary>
    public void WriteProgress(int stage)
    {
        this.Session.Progress.SetPlace(stage, PlayerPlace());
        this.Session.Progress.SetBounds(stage, new StageBounds(Bounds.Top, Bounds.Bottom, Bounds.Left, Bounds.Right));
        WriteRevealed(stage);
    }

    /// <summary>The completion percentage on the label ("30" then a smaller ".85%") and in the stage's saved percentage.</summary>
    public void UpdateCompletion()
    {
        var count = 0;
        foreach (var open in Revealed)
            if (open) count++;
        var percent = Completion.Percent(count, CountedCells);

        var label = ScreenRoot!.Require(ScreenNames.Play.CompletionPath).RequireComponent<TextLabel>();
        if (label != shownComplete.Label || percent != shownComplete.Percent)
        {
            label.Text = Completion.LabelText(percent);
            shownComplete = (label, percent);
        }
        this.Session.Progress.SetCompletion(this.Session.Progress.Stage, percent);
    }


    // What the completion label was last given, so that the refresh five times a
    // second writes a new text only when the figure changed.
    (TextLabel? Label, float Percent) shownComplete;

    /// <summary>Whether this run already logged a failed engagement report; the retries after it are not logged again.</summary>
    bool engagementFailureLogged;

    /// <summary>
    /// The engagement report, sent once every stage has reached the set
    /// completion (or at once with the title screen's debug switch): the
    /// attribution wrappers' "send", then the engagement network's report of
    /// the action, then the saved mark that it went. A failure leaves it due,
    /// so the next refresh tries again.
    /// </summary>
    public void SendEngagementReport()
    {
        if (this.Session.Progress.EngagementSent) return;
        var reached = 0;
        for (var s = 0; s < GameData.StageCount; s++)
            if (this.Session.Progress.CompletionOf(s) >= this.Session.DataTable.EngagementPercent) reached++;
        if (reached != GameData.StageCount && !Main!.ForceEngagementReport) return;
        try
        {
            this.Session.LoggingAttribution.Send();
            this.Session.Attribution.Send();
            Log.Write("###TapJoy CPE send start!");
            this.Session.Services.Engagement.ActionComplete(RecordedEngagement.ActionId);
            Log.Write("###TapJoy CPE send finish!");
            this.Session.Progress.EngagementSent = true;
            SaveProgress();
        }
        catch (Exception e)
        {
            if (engagementFailureLogged) return;
            engagementFailureLogged = true;
            Log.Write("###TapJoy CPE send exception... " + (e.InnerException ?? e).Message + " (tried again at every refresh)");
        }
    }

    /// <summary>
    /// The hint cool-down and the hint delay count down during play steps; true
    /// when the delay ran out in this step, which opens the hint popup.
    /// </summary>
    bool StepHintTimers()
    {
        if (HintCooldown != 0)
        {
            HintCooldown = (float)(HintCooldown - FrameTime);
            if (!(HintCooldown > 0)) HintCooldown = 0;
        }
        if (HintDelay == 0) return false;
        HintDelay = (float)(HintDelay - FrameTime);
        if (HintDelay > 0) return false;
        HintDelay = 0;
        OpenHintPopup();
        return true;
    }

    public void ShowHint(int index) =>
        ScreenRoot!.Require(ScreenNames.Play.HintTextPath).RequireComponent<TextLabel>().Text = this.Session.DataTable.HintText(index);
}
