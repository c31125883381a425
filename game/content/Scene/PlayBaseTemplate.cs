using Tessera.Input;
using Tessera.Platform.Scene;
using Tessera.Screens;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>
/// "Templates/PlayScreen": the play screen's own layer over the stage (the
/// completion label, the move and config buttons, the warp fade), its five
/// popups, the character with its probes and the camera markers, and the
/// lantern that shows the hidden ground round it.
/// </summary>
public static class PlayBaseTemplate
{
    const int LabelOrder = 10;
    const int ButtonOrder = 20;
    const int PopupOrder = 200;

    const int WarpFadeOrder = 290;

    const float TopRowY = 4.45f;

    public static SceneObject Build() => Node("playScreen").With(
        Node(ScreenNames.Player).With(Node(ScreenNames.Body).With(
            Label(ScreenNames.Text, 0, TopRowY, "0<size=70>.00%</size>", 0.62f, LabelOrder),
            Button(GameButton.Move.ObjectName(), -2.2f, TopRowY, 1.0f, 0.6f, "Move", ButtonOrder).Anchored(-1, Corner(-1)),
            Button(GameButton.Menu.ObjectName(), 2.2f, TopRowY, 1.0f, 0.6f, "Menu", ButtonOrder).Anchored(1, Corner(1)),
            StageName(),
            ControlsCard(),
            // Over the popups, so that a return that starts from the move popup fades it out too.
            Fade(ScreenNames.Play.WarpFade, "cover", WarpFadeOrder, "warp_fade_out", "warp_fade_in"))),
        ConfigPopup(),
        Popup(ScreenNames.Play.ReviewCheckPopup, 3.2f, PopupOrder,
            Text("Before the map: would you rate Tessera?", 0.8f),
            Button(GameButton.Ok.ObjectName(), 0, -0.2f, 3.2f, 0.6f, "Rate it", PopupOrder + 2),
            Button(GameButton.Close.ObjectName(), 0, -1.0f, 3.2f, 0.6f, "Not now", PopupOrder + 2, PanelEdge)),
        Popup(ScreenNames.Play.MovePopup, 3.8f, PopupOrder,
            Text("Where to?", 1.2f),
            Button(GameButton.Ok.ObjectName(), 0, 0.4f, 3.8f, 0.6f, "Back to where I arrived", PopupOrder + 2),
            Button(GameButton.No.ObjectName(), 0, -0.4f, 3.8f, 0.6f, "Back to the very start", PopupOrder + 2),
            Button(GameButton.Close.ObjectName(), 0, -1.2f, 3.8f, 0.6f, "Stay here", PopupOrder + 2, PanelEdge)),
        Popup(ScreenNames.Play.HintPopup, 3.6f, PopupOrder,
            Text("Hint", 1.2f),
            Label(ScreenNames.Text, 0, 0.2f, "", 0.28f, PopupOrder + 2, maxWidth: 4.4f),
            Button(GameButton.Close.ObjectName(), 0, -1.1f, 2.4f, 0.6f, "Close", PopupOrder + 2)),
        Popup(ScreenNames.Play.CongratulationsPopup, 3.2f, PopupOrder,
            Text("Congratulations!", 0.8f),
            Label("message", 0, 0.1f, "You found the gold.", 0.28f, PopupOrder + 2),
            Button(GameButton.Close.ObjectName(), 0, -0.9f, 2.4f, 0.6f, "Close", PopupOrder + 2)),
        PlayerTemplate.Character(),
        PlayerTemplate.Probes(),
        PlayerTemplate.CameraMarkers(),
        Lantern());

    /// <summary>A top corner of a landscape window (-1 left, 1 right), clear of the edges by the focus ring's width.</summary>
    static WindowAnchor.Place Corner(int side) => new(side * (InterfaceShape.LandscapeHalfWidth - 0.2f - 0.5f), TopRowY - 0.05f, Follow: side);

    static SceneObject Lantern()
    {
        var o = Node("lantern");
        o.AddComponent(new Play.Lantern());
        return o;
    }

    /// <summary>
    /// The controls card of a fresh game, low on the screen above the banner;
    /// on a landscape window in the bottom left corner, clear of the banner
    /// and of the character in the middle. Play shows it and fills it in.
    /// </summary>
    static SceneObject ControlsCard()
    {
        var card = Node(ScreenNames.Play.ControlsCard, 0, -3.55f).With(
            Sprite("panel", 0, 0, 5.4f, 1.3f, Panel, CardOrder),
            Label(ScreenNames.Text, 0, 0, "", SmallText, CardOrder + 1, maxWidth: 5.1f));
        card.Anchored(0, new WindowAnchor.Place(-6.67f + 0.15f + 2.7f, -3.75f, Follow: -1));
        card.SetActive(false);
        return card;
    }

    /// <summary>The name of the stage, under the top row for a few seconds after an arrival by a warp or from the map; play fills it in and shows it.</summary>
    static SceneObject StageName()
    {
        var name = Node(ScreenNames.Play.StageName, 0, 3.55f).With(
            Sprite("panel", 0, 0, 3.8f, 0.6f, Panel, LabelOrder),
            Label(ScreenNames.Text, 0, 0, "", 0.36f, LabelOrder + 1));
        name.SetActive(false);
        return name;
    }

    const int CardOrder = 30;

    static SceneObject Text(string text, float y) => Label("title", 0, y, text, 0.34f, PopupOrder + 2, maxWidth: 4.4f);

    /// <summary>
    /// Sound on and sound off share a place; the popup shows the one that
    /// matches the volume. "controls" tells the controls of the device last used.
    /// Everything stays above the bottom rectangle ad that shows while a popup is open.
    /// </summary>
    static SceneObject ConfigPopup() => Popup(ScreenNames.Play.ConfigPopup, 0.45f, 5.6f, PopupOrder,
        Text("Menu", 2.72f),
        Button(ScreenNames.SoundOnButton, 0, 2.02f, 3.2f, 0.58f, "Sound: on", PopupOrder + 2),
        Button(ScreenNames.SoundOffButton, 0, 2.02f, 3.2f, 0.58f, "Sound: off", PopupOrder + 2, PanelEdge),
        Button(GameButton.Settings.ObjectName(), 0, 1.36f, 3.2f, 0.58f, "Settings", PopupOrder + 2),
        Button(GameButton.Map.ObjectName(), 0, 0.7f, 3.2f, 0.58f, "Map", PopupOrder + 2),
        Button(GameButton.Title.ObjectName(), 0, 0.04f, 3.2f, 0.58f, "Title screen", PopupOrder + 2),
        Label(ScreenNames.Play.ControlsText, 0, -0.9f, "", SmallText, PopupOrder + 2, Muted, maxWidth: 4.8f),
        Button(GameButton.Close.ObjectName(), 0, -1.85f, 3.2f, 0.58f, "Close", PopupOrder + 2, PanelEdge));
}
