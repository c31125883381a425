using Tessera.Input;
using Tessera.Platform.Scene;
using Tessera.Services.Ads;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>The main controller's overlays: the fade, the centre ad, the two review pages and the network notice.</summary>
public static class Overlays
{
    const int FadeOrder = 1000;
    const int NetworkOrder = 900;
    const int CenterAdOrder = 850;
    const int ReviewOrder = 800;
    const int SettingsOrder = 700;

    public static void Register(TemplateLibrary t)
    {
        t.Register(TemplateNames.Fade, ScreenFade);
        t.Register(TemplateNames.CentreAd, CenterAd);
        t.Register(TemplateNames.ReviewSelect, ReviewSelect);
        t.Register(TemplateNames.ReviewStar, ReviewStar);
        t.Register(TemplateNames.NetworkNotice, Network);
        t.Register(TemplateNames.Settings, Settings);
    }

    static SceneObject ScreenFade() => Node("fadeOverlay").With(Fade(ScreenNames.Player, ScreenNames.Body, FadeOrder, "fade_out", "fade_in"));

    /// <summary>
    /// The centre ad: a panel over the whole screen until the player closes it.
    /// The centre rectangle is drawn in the middle of the screen, over the panel
    /// and below the close button; until its picture has arrived the panel's own
    /// line shows through.
    /// </summary>
    static SceneObject CenterAd() => Node("centreAdOverlay").With(
        Dim(CenterAdOrder), Blocker(CenterAdOrder),
        Sprite("panel", 0, -0.1f, 4.6f, 4.8f, Panel, CenterAdOrder + 1),
        Label("title", 0, 1.75f, "Tessera", 0.36f, CenterAdOrder + 2),
        Label("text", 0, 0, "Every picture hides a path.\nUncover all eight.", 0.28f, AdLayers.CentreOrder - 1),
        Button(GameButton.AdClose.ObjectName(), 0, -1.9f, 2.4f, 0.6f, "Close", AdLayers.CentreOrder + 1));

    static SceneObject ReviewSelect() => Node("reviewSelectOverlay").With(
        Dim(ReviewOrder), Blocker(ReviewOrder),
        Sprite("panel", 0, 0, 4.8f, 4.6f, Panel, ReviewOrder + 1),
        Label("title", 0, 1.6f, "Enjoying Tessera?", 0.38f, ReviewOrder + 2),
        Button(GameButton.ReviewYes.ObjectName(), 0, 0.7f, 3.6f, 0.6f, "Yes, a lot!", ReviewOrder + 2),
        Button(GameButton.ReviewFine.ObjectName(), 0, -0.1f, 3.6f, 0.6f, "It's fine", ReviewOrder + 2),
        Button(GameButton.ReviewNo.ObjectName(), 0, -0.9f, 3.6f, 0.6f, "Not really", ReviewOrder + 2, PanelEdge),
        Button(GameButton.ReviewClose.ObjectName(), 2.05f, 1.95f, 0.55f, 0.55f, "×", ReviewOrder + 2, PanelEdge));

    static SceneObject ReviewStar() => Node("reviewStarOverlay").With(
        Dim(ReviewOrder), Blocker(ReviewOrder),
        Sprite("panel", 0, 0, 4.8f, 3.8f, Panel, ReviewOrder + 1),
        Label("title", 0, 1.1f, "Would you rate it?", 0.38f, ReviewOrder + 2),
        Label("text", 0, 0.45f, "A few stars help a small team.", SmallText, ReviewOrder + 2),
        Button(GameButton.ReviewRate.ObjectName(), 0, -0.45f, 3.6f, 0.65f, "★★★★★  Rate", ReviewOrder + 2),
        Button(GameButton.ReviewClose.ObjectName(), 2.05f, 1.55f, 0.55f, 0.55f, "×", ReviewOrder + 2, PanelEdge));

    /// <summary>
    /// The settings: the two volumes with their steps, full screen, the four
    /// keys of play (a row shows its key; pressing it waits for the new one),
    /// the defaults and the way back. "note" tells what a waiting row expects.
    /// </summary>
    static SceneObject Settings()
    {
        const int o = SettingsOrder + 2;
        SceneObject Level(string name, string label, string downButton, string upButton, float y) => Node(name, 0, y).With(
            Label("label", -1.45f, 0, label, 0.28f, o),
            Button(downButton, 0.3f, 0, 0.7f, 0.55f, "-", o, PanelEdge),
            Label("value", 1.17f, 0, "100 %", 0.28f, o),
            Button(upButton, 2.04f, 0, 0.7f, 0.55f, "+", o, PanelEdge));
        SceneObject KeyRow(string code, float y) => Button(code, 0, y, 4.4f, 0.55f, "", o, PanelEdge);
        return Node("settingsOverlay").With(
            Dim(SettingsOrder), Blocker(SettingsOrder),
            Sprite("panel", 0, -0.05f, 5.0f, 8.3f, Panel, SettingsOrder + 1),
            Label("title", 0, 3.6f, "Settings", 0.38f, o),
            Level("music", "Music", GameButton.MusicDown.ObjectName(), GameButton.MusicUp.ObjectName(), 2.9f),
            Level("effects", "Effects", GameButton.EffectsDown.ObjectName(), GameButton.EffectsUp.ObjectName(), 2.22f),
            Button(GameButton.FullScreen.ObjectName(), 0, 1.54f, 4.4f, 0.55f, "Full screen: off", o, PanelEdge),
            Label("keys", 0, 0.7f, "Keys of play (the arrows, Space, Enter, Esc and Tab always work)", SmallText, o, Muted, maxWidth: 4.7f),
            KeyRow(GameButton.WalkLeftKey.ObjectName(), -0.12f),
            KeyRow(GameButton.WalkRightKey.ObjectName(), -0.74f),
            KeyRow(GameButton.JumpKey.ObjectName(), -1.36f),
            KeyRow(GameButton.MenuKey.ObjectName(), -1.98f),
            Label("note", 0, -2.65f, "", SmallText, o, Muted, maxWidth: 4.7f),
            Button(GameButton.Defaults.ObjectName(), -1.15f, -3.5f, 2.0f, 0.6f, "Defaults", o, PanelEdge),
            Button(GameButton.Close.ObjectName(), 1.15f, -3.5f, 2.0f, 0.6f, "Close", o));
    }

    static SceneObject Network() => Node("networkNotice").With(
        Dim(NetworkOrder), Blocker(NetworkOrder),
        Sprite("panel", 0, 0, 4.8f, 3.4f, Panel, NetworkOrder + 1),
        Label("title", 0, 0.9f, "No network connection", 0.36f, NetworkOrder + 2),
        Label("text", 0, 0.15f, "Tessera needs the network to go on.", SmallText, NetworkOrder + 2, maxWidth: 4.4f),
        Button(GameButton.NetworkQuit.ObjectName(), 0, -0.8f, 2.6f, 0.6f, "Quit", NetworkOrder + 2));
}
