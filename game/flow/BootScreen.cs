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
    public MainController? Main;
    public DataTableDownload? Download;
    public SceneObject? ScreenRoot;

    public override void OnBegin()
    {
        Main = this.Session.Main;
        Download = this.Session.Download;
    }

    public void Enter()
    {
        var main = Main!;
        ScreenRoot = ScreenEntry.Enter(main, MainController.ScreenBoot, TemplateNames.BootScreen);
        ScreenRoot.Require(ScreenNames.Boot.ErrorPopup).SetActive(true);
        ScreenRoot.Require(ScreenNames.Boot.ErrorBodyPath).SetActive(false);
        ScreenRoot.Require(ScreenNames.Boot.EngagementMarkPath).SetActive(main.SavedEngagementSent != 0);
        main.WaitTimer = 2.0f;
    }

    public void Step()
    {
        var main = Main!;
        switch (main.SubState)
        {
            case 0:
                // The task belongs to this component, which stays for the whole run, not to the screen.
                StartTask(Download!.Fetch());
                main.SubState = 1;
                break;
            case 1:
                if (this.Session.Download.Status == DataTableDownload.StatusSucceeded)
                {
                    main.SubState = 2;
                    main.WaitTimer = 0;
                    Download!.ResetStatus();
                }
                else if (this.Session.Download.Status == DataTableDownload.StatusFailed)
                {
                    main.SubState = 3;
                    Download!.ResetStatus();
                    ShowError();
                }
                break;
            case 2:
                main.AdMomentCount = MainController.RandomCycleStart(this.Session.DataTable);
                main.ChangeScreen(StartStage() is { } stage ? EnterStage(main, stage) : MainController.ScreenTitle, 0);
                break;
            case 3:
                if (this.Session.Pointer.Take(GameButton.Close)) App.Quit();
                break;
        }
    }

    /// <summary>The failure's own words go on the popup under its fixed text, so a player can tell a missing network from a broken document.</summary>
    void ShowError()
    {
        ScreenRoot!.Require(ScreenNames.Boot.FailureReasonPath).RequireComponent<Platform.Render.TextLabel>().Text = this.Session.Download.FailureReason;
        MainController.PlayClip(ScreenRoot.Require(ScreenNames.Boot.ErrorPlayerPath).RequireComponent<Platform.Anim.AnimationPlayer>(), "popup_in");
    }

    /// <summary>True while the boot screen shows its error popup: the launch cannot go on.</summary>
    public bool Failed => Main is { CurrentScreen: MainController.ScreenBoot, SubState: 3 };

    /// <summary>The stage a run was started on (the command line's --stage), if any.</summary>
    int? StartStage() =>
        this.Session.World.Options.Settings.TryGetValue(GameSettings.StartStage, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : null;

    /// <summary>A run started on a stage goes into play there; another stage than the saved one starts on its start cell.</summary>
    static int EnterStage(MainController main, int stage)
    {
        if (stage != main.SavedStage) main.SavedPlaceSet = 0;
        main.SavedStage = stage;
        return MainController.ScreenPlay;
    }

    public void TearDown() => ScreenEntry.TearDown(ref ScreenRoot);
}
