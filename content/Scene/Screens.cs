/*
 * Builds the object trees of the boot, title and map screens and registers a builder for each
 * under its prefab path. Register hands over the methods themselves, so a tree is built when a
 * builder is called, not at registration. All three share one backdrop and keep their content
 * under "anim" and "base", while Boot and Title also share the logo and the title height.
 */
using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>The templates of the boot, title and map screens.</summary>
public static class Screens
{
    static readonly Color Night = Color.Hex("111A2E");
    /// <summary>
    /// The error popup's labels and button use this plus 2, so 202, above the 0 to 5 of the
    /// screens' own content and below the overlays, which start at 800.
    /// </summary>
    const int POPUP_ORDER = 200;
    /// <summary>
    /// Shared by Boot and Title; separate values would make the name jump between the two screens.
    /// </summary>
    const float TITLE_Y = 1.2f;

    public static void Register(TemplateLibrary t)
    {
        t.Register("Prefabs/prefabResourceBase", Boot);
        t.Register("Prefabs/prefabIntroBase", Title);
        t.Register("Prefabs/prefabMapBase", Map);
    }

    static SceneObject Background() => Sprite("background", 0, 0, 40, 40, Night, 0, SpriteShape.Rectangle);

    static SceneObject Boot()
    {
        var cpe = Sprite("cpe", 2.3f, -4.4f, 0.35f, 0.35f, Color.Hex("F2C14E"), 5, SpriteShape.Circle);
        // A sibling of "anim", not a child, so whatever is done to that node leaves the popup
        // alone.
        var error = Popup("popupError", 3.6f, POPUP_ORDER,
            Label("title", 0, 1.15f, "Could not load the game data", 0.32f, POPUP_ORDER + 2),
            Label("text", 0, 0.55f, "Check the connection and start again.", 0.24f, POPUP_ORDER + 2),
            Label("reason", 0, -0.1f, "", 0.17f, POPUP_ORDER + 2, PanelEdge, maxWidth: 4.4f),
            Button("INPUT_BUTTON_CLOSE", 0, -1.1f, 2.4f, 0.6f, "Quit", POPUP_ORDER + 2));
        return Node("prefabResourceBase").With(
            Background(),
            Node("anim").With(Node("base").With(
                Logo(),
                Label("title", 0, TITLE_Y, "TESSERA", 0.8f, 2),
                Label("subtitle", 0, 0.4f, "loading...", 0.3f, 2, PanelEdge),
                cpe)),
            error);
    }

    /// <summary>The logo picture above the title; a screen without it still works, so a missing file is only logged.</summary>
    static SceneObject Logo()
    {
        var o = Sprite("logo", 0, 2.9f, 1.6f, 1.6f, Color.White, 2, SpriteShape.Rectangle);
        var sprite = o.RequireComponent<SpriteRenderer>();
        try
        {
            sprite.Picture = PngCodec.Load(Path.Combine(World.Current.Options.ContentFolder, "ui", "logo.png"));
        }
        catch (PictureLoadException e)
        {
            // Only a PictureLoadException ends here; the object is still returned, with its
            // renderer off, so callers can add it without a null check.
            Log.Write($"logo: {e.Message}; the screen is shown without it");
            sprite.Enabled = false;
        }
        return o;
    }

    /// <summary>The logo and the name stay where the boot screen showed them, so the change to the title only brings in the button.</summary>
    static SceneObject Title() => Node("prefabIntroBase").With(
        Background(),
        Node("anim").With(Node("base").With(
            Logo(),
            Label("title", 0, TITLE_Y, "TESSERA", 0.8f, 2),
            Button("INPUT_BUTTON_CONTINUE", 0, -1.0f, 3.0f, 0.75f, "Continue", 3))));

    static SceneObject Map() => Node("prefabMapBase").With(
        Background(),
        Node("anim").With(Node("base").With(
            Label("page", 0, 4.0f, "1/8", 0.4f, 2),
            Button("INPUT_BUTTON_CLOSE", 0, -4.0f, 2.4f, 0.6f, "Close", 3))));
}
