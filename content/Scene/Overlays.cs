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

    public static void Register(TemplateLibrary t)
    {
        t.Register("Prefabs/prefabFadeBase", ScreenFade);
        t.Register("Prefabs/prefabTrapCenterBase", CenterAd);
        t.Register("Prefabs/prefabReviewSelectBase", ReviewSelect);
        t.Register("Prefabs/prefabReviewStarBase", ReviewStar);
        t.Register("Prefabs/prefabNetworkBase", Network);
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

    static SceneObject Network() => Node("prefabNetworkBase").With(
        Dim(NETWORK_ORDER), Blocker(NETWORK_ORDER),
        Sprite("panel", 0, 0, 4.8f, 3.4f, Panel, NETWORK_ORDER + 1),
        Label("title", 0, 0.9f, "No network connection", 0.36f, NETWORK_ORDER + 2),
        Label("text", 0, 0.2f, "Tessera needs the network to go on.", 0.24f, NETWORK_ORDER + 2),
        Button("INPUT_BUTTON_NETWORK_CLOSE", 0, -0.8f, 2.6f, 0.6f, "Quit", NETWORK_ORDER + 2));
}
