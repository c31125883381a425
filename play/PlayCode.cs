using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>The play screen's controller. The stage, the character and the probes arrive with the stage-play work.</summary>
public sealed class PlayCode : Component, IScreenController
{
    public static MainProcessCode? mainProcessCode;
    public static SceneObject? objectPlayBase;

    [ResetOnBoot]
    public static void classInit()
    {
        mainProcessCode = null;
        objectPlayBase = null;
    }

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    public void init() => objectPlayBase = ScreenEntry.enter(MainProcessCode.STATE_PLAY, "Prefabs/prefabPlayBase");

    public void process() { }

    public void destroy() => ScreenEntry.tearDown(ref objectPlayBase);
}
