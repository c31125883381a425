using Tessera.Audio;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Screens;

/// <summary>
/// The title screen. For now it offers continue, which goes on to play; the
/// new-game popup, the sound, review, share and recommended-app buttons come
/// with the title-screen work.
/// </summary>
public sealed class IntroCode : Component, IScreenController
{
    public static MainProcessCode? mainProcessCode;
    public static SceneObject? objectIntroBase;

    [ResetOnBoot]
    public static void classInit()
    {
        mainProcessCode = null;
        objectIntroBase = null;
    }

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    public void init() => objectIntroBase = ScreenEntry.enter(MainProcessCode.STATE_INTRO, "Prefabs/prefabIntroBase");

    public void process()
    {
        if (!mainProcessCode!.checkInput(InputCode.INPUT_BUTTON_CONTINUE)) return;
        SoundCode.playSE(0, true);
        mainProcessCode.setChangeState(MainProcessCode.STATE_PLAY, 0);
        mainProcessCode.hideTrap();
    }

    public void destroy() => ScreenEntry.tearDown(ref objectIntroBase);
}
