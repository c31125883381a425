using System.Globalization;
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
public sealed class ResourceCode : Component, IScreenController
{
    public MainProcessCode? mainProcessCode;
    public ConnectionCode? connectionCode;
    public SceneObject? objectResourceBase;

    public override void onBegin()
    {
        mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();
        connectionCode = Scene.Require("System/ConnectionCode").RequireComponent<ConnectionCode>();
    }

    public void init()
    {
        var main = mainProcessCode!;
        objectResourceBase = ScreenEntry.enter(main, MainProcessCode.STATE_RESOURCE, "Prefabs/prefabResourceBase");
        objectResourceBase.Require("popupError").SetActive(true);
        objectResourceBase.Require("popupError/anim/base").SetActive(false);
        objectResourceBase.Require("anim/base/cpe").SetActive(main.data_send_cpe != 0);
        main.wait_timer = 2.0f;
    }

    public void process()
    {
        var main = mainProcessCode!;
        switch (main.sub_state)
        {
            case 0:
                // The task belongs to this component, which stays for the whole run, not to the screen.
                StartTask(connectionCode!.connectionDataTable());
                main.sub_state = 1;
                break;
            case 1:
                if (this.Session.Download.connection_status == ConnectionCode.CONNECTION_SUCCESS)
                {
                    main.sub_state = 2;
                    main.wait_timer = 0;
                    connectionCode!.connectionNull();
                }
                else if (this.Session.Download.connection_status == ConnectionCode.CONNECTION_ERROR)
                {
                    main.sub_state = 3;
                    connectionCode!.connectionNull();
                    showError();
                }
                break;
            case 2:
                main.trap_count = MainProcessCode.randomCycleStart(this.Session.DataTable);
                main.setChangeState(startStage() is { } stage ? enterStage(main, stage) : MainProcessCode.STATE_INTRO, 0);
                break;
            case 3:
                if (main.checkInput(InputCode.INPUT_BUTTON_CLOSE)) App.Quit();
                break;
        }
    }

    /// <summary>The failure's own words go on the popup under its fixed text, so a player can tell a missing network from a broken document.</summary>
    void showError()
    {
        objectResourceBase!.Require("popupError/anim/base/reason").RequireComponent<Platform.Render.TextLabel>().Text = this.Session.Download.connection_failure;
        mainProcessCode!.setAnimation(objectResourceBase.Require("popupError/anim").RequireComponent<Platform.Anim.AnimationPlayer>(), "popup_in");
    }

    /// <summary>True while the boot screen shows its error popup: the launch cannot go on.</summary>
    public bool failed => mainProcessCode is { main_state: MainProcessCode.STATE_RESOURCE, sub_state: 3 };

    /// <summary>The stage a run was started on (the command line's --stage), if any.</summary>
    int? startStage() =>
        this.Session.World.Options.Settings.TryGetValue(GameSettings.START_STAGE, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : null;

    /// <summary>A run started on a stage goes into play there; another stage than the saved one starts on its start cell.</summary>
    static int enterStage(MainProcessCode main, int stage)
    {
        if (stage != main.data_stage) main.data_player_on = 0;
        main.data_stage = stage;
        return MainProcessCode.STATE_PLAY;
    }

    public void destroy() => ScreenEntry.tearDown(ref objectResourceBase);
}
