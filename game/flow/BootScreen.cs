using System.Globalization;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>
/// The boot screen, the first screen of every launch: at least two seconds of
/// the logo, then the download of the data table. On success the ad cycle
/// starts at a random count and the title follows (or play, for a run started
/// on a stage); on failure an error popup offers only quitting.
/// </summary>
public sealed class BootScreen : Component, IScreenController
{
    /// <summary>The boot screen's steps, numbered as the state line reports them.</summary>
    enum BootStep
    {
        StartDownload = 0,
        AwaitDownload = 1,
        Leave = 2,
        Failed = 3,
    }

    SceneObject? screenRoot;
    BootStep step;

    /// <summary>The screen's root while it is shown.</summary>
    public SceneObject? ScreenRoot => screenRoot;

    public override void OnCreate() => this.Session.Boot = this;

    public void Enter()
    {
        var session = this.Session;
        screenRoot = session.Flow.Enter(GameScreen.Boot, TemplateNames.BootScreen);
        step = BootStep.StartDownload;
        screenRoot.Require(ScreenNames.Boot.ErrorPopup).SetActive(true);
        screenRoot.Require(ScreenNames.Boot.ErrorBodyPath).SetActive(false);
        screenRoot.Require(ScreenNames.Boot.EngagementMarkPath).SetActive(session.Progress.EngagementSent);
        session.Flow.Wait(2.0f);
    }

    public void Step()
    {
        var session = this.Session;
        var download = session.Download;
        switch (step)
        {
            case BootStep.StartDownload:
                // The task belongs to this component, which stays for the whole run, not to the screen.
                StartTask(download.Fetch());
                step = BootStep.AwaitDownload;
                break;
            case BootStep.AwaitDownload:
                if (download.Status == DownloadStatus.Succeeded)
                {
                    step = BootStep.Leave;
                    session.Flow.Wait(0);
                    download.ResetStatus();
                }
                else if (download.Status == DownloadStatus.Failed)
                {
                    step = BootStep.Failed;
                    download.ResetStatus();
                    ShowError();
                }
                break;
            case BootStep.Leave:
                session.AdPacing.StartCycle();
                session.Flow.Change(StartStage() is { } stage ? EnterStage(session.Main, stage) : GameScreen.Title);
                break;
            case BootStep.Failed:
                if (this.Session.Pointer.Take(GameButton.Close)) World.RequestQuit();
                break;
        }
    }

    /// <summary>The failure's own words go on the popup under its fixed text, so a player can tell a missing network from a broken document.</summary>
    void ShowError()
    {
        screenRoot!.Require(ScreenNames.Boot.FailureReasonPath).RequireComponent<Platform.Render.TextLabel>().Text = this.Session.Download.FailureReason;
        MainController.PlayClip(screenRoot.Require(ScreenNames.Boot.ErrorPlayerPath).RequireComponent<Platform.Anim.AnimationPlayer>(), "popup_in");
    }

    /// <summary>True while the boot screen shows its error popup: the launch cannot go on.</summary>
    public bool Failed => step == BootStep.Failed && this.Session.Flow.Current == GameScreen.Boot;

    /// <summary>The stage a run was started on (the command line's --stage), if any.</summary>
    int? StartStage() =>
        this.Session.World.Options.Settings.TryGetValue(GameSettings.StartStage, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : null;

    /// <summary>A run started on a stage goes into play there; another stage than the saved one starts on its start cell.</summary>
    static GameScreen EnterStage(MainController main, int stage)
    {
        main.Session.Progress.ChooseStage(stage);
        return GameScreen.Play;
    }

    public void TearDown() => ScreenEntry.TearDown(ref screenRoot);
}
