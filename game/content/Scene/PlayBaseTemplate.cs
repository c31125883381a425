using Tessera.Platform.Scene;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>
/// "Prefabs/prefabPlayBase": the play screen's own layer over the stage (the
/// completion label, the move and config buttons, the warp fade), its five
/// popups, the character with its probes and the camera markers, and the
/// lantern that shows the hidden ground round it.
/// </summary>
public static class PlayBaseTemplate
{
    const int LABEL_ORDER = 10;
    const int BUTTON_ORDER = 20;
    const int POPUP_ORDER = 200;

    const int WARP_FADE_ORDER = 290;

    const float TOP_ROW_Y = 4.45f;

    public static SceneObject Build() => Node("prefabPlayBase").With(
        Node("anim").With(Node("base").With(
            Label("text", 0, TOP_ROW_Y, "0<size=70>.00%</size>", 0.62f, LABEL_ORDER),
            Button("INPUT_BUTTON_MOVE", -2.2f, TOP_ROW_Y, 1.0f, 0.6f, "Move", BUTTON_ORDER),
            Button("INPUT_BUTTON_CONFIG", 2.2f, TOP_ROW_Y, 1.0f, 0.6f, "Menu", BUTTON_ORDER),
            ControlsCard(),
            // Over the popups, so that a return that starts from the move popup fades it out too.
            Fade("warp_fade", "cover", WARP_FADE_ORDER, "warp_fade_out", "warp_fade_in"))),
        ConfigPopup(),
        Popup("popupReviewCheck", 3.2f, POPUP_ORDER,
            Text("Before the map: would you rate Tessera?", 0.8f),
            Button("INPUT_BUTTON_OK", 0, -0.2f, 3.2f, 0.6f, "Rate it", POPUP_ORDER + 2),
            Button("INPUT_BUTTON_CLOSE", 0, -1.0f, 3.2f, 0.6f, "Not now", POPUP_ORDER + 2, PanelEdge)),
        Popup("popupMoveCheck", 3.8f, POPUP_ORDER,
            Text("Where to?", 1.2f),
            Button("INPUT_BUTTON_OK", 0, 0.4f, 3.8f, 0.6f, "Back to where I arrived", POPUP_ORDER + 2),
            Button("INPUT_BUTTON_NO", 0, -0.4f, 3.8f, 0.6f, "Back to the very start", POPUP_ORDER + 2),
            Button("INPUT_BUTTON_CLOSE", 0, -1.2f, 3.8f, 0.6f, "Stay here", POPUP_ORDER + 2, PanelEdge)),
        Popup("popupHint", 3.6f, POPUP_ORDER,
            Text("Hint", 1.2f),
            Label("text", 0, 0.2f, "", 0.28f, POPUP_ORDER + 2, maxWidth: 4.4f),
            Button("INPUT_BUTTON_CLOSE", 0, -1.1f, 2.4f, 0.6f, "Close", POPUP_ORDER + 2)),
        Popup("popupCongra", 3.2f, POPUP_ORDER,
            Text("Congratulations!", 0.8f),
            Label("message", 0, 0.1f, "You found the gold.", 0.28f, POPUP_ORDER + 2),
            Button("INPUT_BUTTON_CLOSE", 0, -0.9f, 2.4f, 0.6f, "Close", POPUP_ORDER + 2)),
        PlayerTemplate.Character(),
        PlayerTemplate.Probes(),
        PlayerTemplate.CameraMarkers(),
        Lantern());

    static SceneObject Lantern()
    {
        var o = Node("lantern");
        o.AddComponent(new Tessera.Play.Lantern());
        return o;
    }

    /// <summary>The controls card of a fresh game, low on the screen above the banner; play shows it and fills it in.</summary>
    static SceneObject ControlsCard()
    {
        var card = Node("controlsCard", 0, -3.6f).With(
            Sprite("panel", 0, 0, 5.2f, 1.0f, Panel, CARD_ORDER),
            Label("text", 0, 0, "", 0.22f, CARD_ORDER + 1, maxWidth: 4.9f));
        card.SetActive(false);
        return card;
    }

    const int CARD_ORDER = 30;

    static SceneObject Text(string text, float y) => Label("title", 0, y, text, 0.34f, POPUP_ORDER + 2, maxWidth: 4.4f);

    /// <summary>
    /// Sound on and sound off share a place; the popup shows the one that
    /// matches the volume. "controls" tells the controls of the device last used.
    /// Everything stays above the bottom rectangle ad that shows while a popup is open.
    /// </summary>
    static SceneObject ConfigPopup() => Popup("popupConfig", 0.45f, 5.4f, POPUP_ORDER,
        Text("Menu", 2.65f),
        Button("INPUT_BUTTON_SOUND_ON", 0, 1.9f, 3.2f, 0.58f, "Sound: on", POPUP_ORDER + 2),
        Button("INPUT_BUTTON_SOUND_OFF", 0, 1.9f, 3.2f, 0.58f, "Sound: off", POPUP_ORDER + 2, PanelEdge),
        Button("INPUT_BUTTON_SETTINGS", 0, 1.2f, 3.2f, 0.58f, "Settings", POPUP_ORDER + 2),
        Button("INPUT_BUTTON_MAP", 0, 0.5f, 3.2f, 0.58f, "Map", POPUP_ORDER + 2),
        Button("INPUT_BUTTON_INTRO", 0, -0.2f, 3.2f, 0.58f, "Title screen", POPUP_ORDER + 2),
        Label("controls", 0, -0.95f, "", 0.19f, POPUP_ORDER + 2, Muted, maxWidth: 4.6f),
        Button("INPUT_BUTTON_CLOSE", 0, -1.7f, 3.2f, 0.58f, "Close", POPUP_ORDER + 2, PanelEdge));
}
