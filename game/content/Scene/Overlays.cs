using Tessera.Platform.Scene;
using Tessera.Services.Ads;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>The main controller's overlays: the fade, the centre ad, the two review pages and the network notice.</summary>
public static class Overlays
{
    const int FADE_ORDER = 1000;
    const int NETWORK_ORDER = 900;
    const int CENTER_AD_ORDER = 850;
    const int REVIEW_ORDER = 800;
    const int SETTINGS_ORDER = 700;

    public static void Register(TemplateLibrary t)
    {
        t.Register("Prefabs/prefabFadeBase", ScreenFade);
        t.Register("Prefabs/prefabTrapCenterBase", CenterAd);
        t.Register("Prefabs/prefabReviewSelectBase", ReviewSelect);
        t.Register("Prefabs/prefabReviewStarBase", ReviewStar);
        t.Register("Prefabs/prefabNetworkBase", Network);
        t.Register("Prefabs/prefabSettingsBase", Settings);
    }

    static SceneObject ScreenFade() => Node("prefabFadeBase").With(Fade("anim", "base", FADE_ORDER, "fade_out", "fade_in"));

    /// <summary>
    /// The centre ad: a panel over the whole screen until the player closes it.
    /// The centre rectangle is drawn in the middle of the screen, over the panel
    /// and below the close button; until its picture has arrived the panel's own
    /// line shows through.
    /// </summary>
    static SceneObject CenterAd() => Node("prefabTrapCenterBase").With(
        Dim(CENTER_AD_ORDER), Blocker(CENTER_AD_ORDER),
        Sprite("panel", 0, -0.1f, 4.6f, 4.8f, Panel, CENTER_AD_ORDER + 1),
        Label("title", 0, 1.75f, "Tessera", 0.36f, CENTER_AD_ORDER + 2),
        Label("text", 0, 0, "Every picture hides a path.\nUncover all eight.", 0.28f, AdLayers.CENTRE_ORDER - 1),
        Button("INPUT_BUTTON_AD_CLOSE", 0, -1.9f, 2.4f, 0.6f, "Close", AdLayers.CENTRE_ORDER + 1));

    static SceneObject ReviewSelect() => Node("prefabReviewSelectBase").With(
        Dim(REVIEW_ORDER), Blocker(REVIEW_ORDER),
        Sprite("panel", 0, 0, 4.8f, 4.6f, Panel, REVIEW_ORDER + 1),
        Label("title", 0, 1.6f, "Enjoying Tessera?", 0.38f, REVIEW_ORDER + 2),
        Button("INPUT_BUTTON_REVIEW_SELECT_0", 0, 0.7f, 3.6f, 0.6f, "Yes, a lot!", REVIEW_ORDER + 2),
        Button("INPUT_BUTTON_REVIEW_SELECT_1", 0, -0.1f, 3.6f, 0.6f, "It's fine", REVIEW_ORDER + 2),
        Button("INPUT_BUTTON_REVIEW_SELECT_2", 0, -0.9f, 3.6f, 0.6f, "Not really", REVIEW_ORDER + 2, PanelEdge),
        Button("INPUT_BUTTON_REVIEW_CLOSE", 2.05f, 1.95f, 0.55f, 0.55f, "×", REVIEW_ORDER + 2, PanelEdge));

    static SceneObject ReviewStar() => Node("prefabReviewStarBase").With(
        Dim(REVIEW_ORDER), Blocker(REVIEW_ORDER),
        Sprite("panel", 0, 0, 4.8f, 3.8f, Panel, REVIEW_ORDER + 1),
        Label("title", 0, 1.1f, "Would you rate it?", 0.38f, REVIEW_ORDER + 2),
        Label("text", 0, 0.45f, "A few stars help a small team.", 0.26f, REVIEW_ORDER + 2),
        Button("INPUT_BUTTON_REVIEW_STAR", 0, -0.45f, 3.6f, 0.65f, "★★★★★  Rate", REVIEW_ORDER + 2),
        Button("INPUT_BUTTON_REVIEW_CLOSE", 2.05f, 1.55f, 0.55f, 0.55f, "×", REVIEW_ORDER + 2, PanelEdge));

    /// <summary>
    /// The settings: the two volumes with their steps, full screen, the four
    /// keys of play (a row shows its key; pressing it waits for the new one),
    /// the defaults and the way back. "note" tells what a waiting row expects.
    /// </summary>
    static SceneObject Settings()
    {
        const int o = SETTINGS_ORDER + 2;
        SceneObject Level(string name, string label, float y) => Node(name, 0, y).With(
            Label("label", -1.45f, 0, label, 0.28f, o),
            Button($"INPUT_BUTTON_{name.ToUpperInvariant()}_DOWN", 0.3f, 0, 0.7f, 0.55f, "-", o, PanelEdge),
            Label("value", 1.17f, 0, "100 %", 0.28f, o),
            Button($"INPUT_BUTTON_{name.ToUpperInvariant()}_UP", 2.04f, 0, 0.7f, 0.55f, "+", o, PanelEdge));
        SceneObject KeyRow(string code, float y) => Button(code, 0, y, 4.4f, 0.55f, "", o, PanelEdge);
        return Node("prefabSettingsBase").With(
            Dim(SETTINGS_ORDER), Blocker(SETTINGS_ORDER),
            Sprite("panel", 0, -0.05f, 5.0f, 8.3f, Panel, SETTINGS_ORDER + 1),
            Label("title", 0, 3.6f, "Settings", 0.38f, o),
            Level("music", "Music", 2.85f),
            Level("effects", "Effects", 2.15f),
            Button("INPUT_BUTTON_FULL_SCREEN", 0, 1.4f, 4.4f, 0.55f, "Full screen: off", o, PanelEdge),
            Label("keys", 0, 0.68f, "Keys of play (the arrows, Space, Enter, Esc and Tab always work)", 0.2f, o, Muted, maxWidth: 4.4f),
            KeyRow("INPUT_BUTTON_KEY_WALK_LEFT", 0.0f),
            KeyRow("INPUT_BUTTON_KEY_WALK_RIGHT", -0.65f),
            KeyRow("INPUT_BUTTON_KEY_JUMP", -1.3f),
            KeyRow("INPUT_BUTTON_KEY_MENU", -1.95f),
            Label("note", 0, -2.6f, "", 0.22f, o, Muted, maxWidth: 4.4f),
            Button("INPUT_BUTTON_DEFAULTS", -1.15f, -3.5f, 2.0f, 0.6f, "Defaults", o, PanelEdge),
            Button("INPUT_BUTTON_CLOSE", 1.15f, -3.5f, 2.0f, 0.6f, "Close", o));
    }

    static SceneObject Network() => Node("prefabNetworkBase").With(
        Dim(NETWORK_ORDER), Blocker(NETWORK_ORDER),
        Sprite("panel", 0, 0, 4.8f, 3.4f, Panel, NETWORK_ORDER + 1),
        Label("title", 0, 0.9f, "No network connection", 0.36f, NETWORK_ORDER + 2),
        Label("text", 0, 0.2f, "Tessera needs the network to go on.", 0.24f, NETWORK_ORDER + 2),
        Button("INPUT_BUTTON_NETWORK_CLOSE", 0, -0.8f, 2.6f, 0.6f, "Quit", NETWORK_ORDER + 2));
}
