using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>
/// The boot screen, the first screen of every launch. It shows for two
/// seconds and then goes on to the title screen; the download of the data
/// table that it waits for arrives with the content-server work.
/// </summary>
public sealed class ResourceCode : Component, IScreenController
{
    public static MainProcessCode? mainProcessCode;
    public static SceneObject? objectResourceBase;

    [ResetOnBoot]
    public static void classInit()
    {
        mainProcessCode = null;
        objectResourceBase = null;
    }

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    public void init()
    {
        objectResourceBase = ScreenEntry.enter(MainProcessCode.STATE_RESOURCE, "Prefabs/prefabResourceBase");
        objectResourceBase.Require("popupError").SetActive(true);
        objectResourceBase.Require("popupError/anim/base").SetActive(false);
        objectResourceBase.Require("anim/base/cpe").SetActive(MainProcessCode.data_send_cpe != 0);
        MainProcessCode.wait_timer = 2.0f;
    }

    public void process()
    {
        if (MainProcessCode.sub_state != 0) return;
        MainProcessCode.sub_state = 2;
        mainProcessCode!.setChangeState(MainProcessCode.STATE_INTRO, 0);
    }

    public void destroy() => ScreenEntry.tearDown(ref objectResourceBase);
}
