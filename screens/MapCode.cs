/*
 * Holds the map screen's root object from init to destroy; between them, process polls the close
 * button through the controller that onBegin looks up, so onBegin has to run before process.
 */
using Tessera.Audio;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Screens;

/// <summary>The map screen. For now its close button goes back to play; the revealed pictures come with the map-screen work.</summary>
public sealed class MapCode : Component, IScreenController
{
    public static MainProcessCode? mainProcessCode;
    public static SceneObject? objectMapBase;

    /// <summary>
    /// Static fields outlive the component, so references from an earlier boot are dropped here.
    /// </summary>
    [ResetOnBoot]
    public static void classInit()
    {
        mainProcessCode = null;
        objectMapBase = null;
    }

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    public void init() => objectMapBase = ScreenEntry.enter(MainProcessCode.STATE_MAP, "Prefabs/prefabMapBase");

    public void process()
    {
        // Without close input nothing below runs, so the sound and state change happen only on a
        // press.
        if (!mainProcessCode!.checkInput(InputCode.INPUT_BUTTON_CLOSE)) return;
        SoundCode.playSE(0, true);
        mainProcessCode.setChangeState(MainProcessCode.STATE_PLAY, 0);
    }

    /// <summary>
    /// Passed by ref, which lets tearDown write the static field itself.
    /// </summary>
    public void destroy() => ScreenEntry.tearDown(ref objectMapBase);
}
