using Tessera.Data;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Screens;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>The templates of the boot, title and map screens.</summary>
public static class Screens
{
    static readonly Color Night = Color.Hex("111A2E");
    const int PopupOrder = 200;
    const float TitleY = 1.2f;

    /// <summary>The screens' templates; their art is read from <paramref name="contentFolder"/> when a screen is made.</summary>
    public static void Register(TemplateLibrary t, string contentFolder)
    {
        t.Register(TemplateNames.BootScreen, () => Boot(contentFolder));
        t.Register(TemplateNames.TitleScreen, () => Title(contentFolder));
        t.Register(TemplateNames.MapScreen, Map);
    }

    static SceneObject Background() => Sprite("background", 0, 0, 40, 40, Night, 0, SpriteShape.Rectangle);

    static SceneObject Boot(string contentFolder)
    {
        var cpe = Sprite(ScreenNames.Boot.EngagementMark, 2.3f, -4.4f, 0.35f, 0.35f, Color.Hex("F2C14E"), 5, SpriteShape.Circle).Anchored(1);
        var error = Popup(ScreenNames.Boot.ErrorPopup, 4.0f, PopupOrder,
            Label("title", 0, 1.3f, "Could not load the game data", 0.32f, PopupOrder + 2),
            Label("text", 0, 0.7f, "Check the connection and start again.", SmallText, PopupOrder + 2, maxWidth: 4.4f),
            Label(ScreenNames.Boot.FailureReason, 0, -0.15f, "", SmallText, PopupOrder + 2, Muted, maxWidth: 4.4f),
            Button(GameButton.Close.ObjectName(), 0, -1.35f, 2.4f, 0.6f, "Quit", PopupOrder + 2));
        return Node("bootScreen").With(
            Background(),
            Node(ScreenNames.Player).With(Node(ScreenNames.Body).With(
                Art(contentFolder, Label("subtitle", 0, 0.4f, "loading...", 0.3f, 2, Muted)),
                cpe)),
            error);
    }

    /// <summary>
    /// The lighthouse, the logo and the name, with a line under them: in the
    /// upper half of a portrait window, larger in the left half of a landscape
    /// one. The boot screen and the title share them, so the title comes in
    /// around them.
    /// </summary>
    static SceneObject Art(string contentFolder, SceneObject line) =>
        Node("art").With(Backdrop(contentFolder), Logo(contentFolder), Label("title", 0, TitleY, "TESSERA", 0.8f, 2), line)
            .Anchored(0, new WindowAnchor.Place(-3.3f, 0.1f - 2.15f * ArtScale, Follow: -0.5f, Scale: ArtScale));

    const float ArtScale = 1.2f;

    /// <summary>The logo picture above the title; a screen without it still works, so a missing file is only logged.</summary>
    static SceneObject Logo(string contentFolder)
    {
        var o = Sprite("logo", 0, 2.9f, 1.6f, 1.6f, Color.White, 2, SpriteShape.Rectangle);
        var sprite = o.RequireComponent<SpriteRenderer>();
        try
        {
            sprite.Picture = PngCodec.Load(Path.Combine(contentFolder, "ui", "logo.png"));
        }
        catch (PictureLoadException e)
        {
            Log.Write($"logo: {e.Message}; the screen is shown without it");
            sprite.Enabled = false;
        }
        return o;
    }


    /// <summary>Where the title's Quit button sits in the row that names the other games: at its right end, clear of the icons.</summary>
    static readonly (float X, float Width, float Height) QuitButtonPlace = (2.2f, 0.95f, 0.45f);

    /// <summary>
    /// The logo and the name stay where the boot screen showed them, over the
    /// lighthouse half uncovered; the buttons come in beside them (below on a
    /// portrait window): continue, new game, rate and share, the recommended
    /// apps and the way out, and along the top the privacy policy, the
    /// settings and the sound switch.
    /// </summary>
    static SceneObject Title(string contentFolder)
    {
        var quit = Popup(ScreenNames.Title.QuitPopup, 3.2f, PopupOrder,
            Label("title", 0, 0.8f, "Quit Tessera?", 0.36f, PopupOrder + 2),
            Label("text", 0, 0.1f, "Your progress is saved.", SmallText, PopupOrder + 2, Muted, maxWidth: 4.2f),
            Button(GameButton.Ok.ObjectName(), -1.1f, -0.9f, 2.0f, 0.65f, "Quit", PopupOrder + 2, Warm),
            Button(GameButton.Close.ObjectName(), 1.1f, -0.9f, 2.0f, 0.65f, "Stay", PopupOrder + 2, Secondary));
        var newGame = Popup(ScreenNames.Title.NewGamePopup, 3.8f, PopupOrder,
            Label("title", 0, 1.3f, "Start a new game?", 0.36f, PopupOrder + 2),
            Label("text", 0, 0.35f, "Every stage goes dark again and you begin on the meadow. Your sound setting stays.", SmallText, PopupOrder + 2, Muted, maxWidth: 4.4f),
            Button(GameButton.Ok.ObjectName(), -1.1f, -1.1f, 2.0f, 0.65f, "Start over", PopupOrder + 2, Warm),
            Button(GameButton.Close.ObjectName(), 1.1f, -1.1f, 2.0f, 0.65f, "Cancel", PopupOrder + 2, Secondary));
        var apps = Enumerable.Range(0, 5).Select(i =>
        {
            var button = Button($"RecommendedGame{i}Button", (i - 2) * 1.05f, 0, 0.82f, 0.82f, "", 3, Color.Hex("1A243A"));
            var icon = Sprite("icon", 0, 0, 0.66f, 0.66f, Color.White, 4, SpriteShape.Rectangle);
            icon.RequireComponent<SpriteRenderer>().Picture = TitleArt.Icon(i);
            return button.With(icon);
        }).ToArray();
        return Node("titleScreen").With(
            Background(),
            Node(ScreenNames.Player).With(Node(ScreenNames.Body).With(
                [
                    Art(contentFolder, Label("tagline", 0, 0.55f, "walk, jump, uncover the picture", SmallText, 2, Muted)),
                    Button(GameButton.Privacy.ObjectName(), -1.95f, 4.45f, 1.6f, 0.5f, "Privacy", 3, Secondary).Anchored(-1, Corner(-1, 0)),
                    Button(GameButton.Settings.ObjectName(), 0, 4.45f, 1.6f, 0.5f, "Settings", 3, Secondary).Anchored(0, Corner(1, 1)),
                    Button(ScreenNames.SoundOnButton, 1.95f, 4.45f, 1.6f, 0.5f, "Sound: on", 3, Secondary).Anchored(1, Corner(1, 0)),
                    Button(ScreenNames.SoundOffButton, 1.95f, 4.45f, 1.6f, 0.5f, "Sound: off", 3, Color.Hex("2A3550")).Anchored(1, Corner(1, 0)),
                    .. TitleButtons.Lay(
                        new TitleButtons.Row(0.8f, Button(GameButton.Continue.ObjectName(), 0, 0, 3.2f, 0.8f, "Continue", 3)),
                        new TitleButtons.Row(0.68f, Button(GameButton.NewGame.ObjectName(), 0, 0, 3.2f, 0.68f, "New game", 3, Secondary)),
                        // Rate and Share close enough to the middle that their centres lie within 45 degrees
                        // below New game, so the Down arrow takes the focus to them rather than past them.
                        new TitleButtons.Row(0.6f,
                            Button(GameButton.Rate.ObjectName(), -0.82f, 0, 1.55f, 0.6f, "Rate", 3, Warm),
                            Button(GameButton.Share.ObjectName(), 0.82f, 0, 1.55f, 0.6f, "Share", 3, Warm)),
                        new TitleButtons.Row(0.6f,
                            Label("more", 0, 0, "more games from us", SmallText, 2, Muted),
                            Button(GameButton.Quit.ObjectName(), QuitButtonPlace.X, 0, QuitButtonPlace.Width, QuitButtonPlace.Height, "Quit", 3, Secondary)),
                        new TitleButtons.Row(0.82f, apps)),
                ])),
            newGame,
            quit);
    }

    /// <summary>
    /// The place of a top-row button of the title on a landscape window: in
    /// the corner of <paramref name="side"/> (-1 left, 1 right), or that many
    /// buttons in from it, clear of the edge by the focus ring's width.
    /// </summary>
    static WindowAnchor.Place Corner(int side, int inFromCorner) =>
        new(side * (InterfaceShape.LandscapeHalfWidth - 0.2f - 0.8f - inFromCorner * 1.8f), 4.4f, Follow: side);

    /// <summary>The lighthouse stage half uncovered behind the logo, dimmed so the name reads over it at 4.5:1.</summary>
    static SceneObject Backdrop(string contentFolder)
    {
        var o = Sprite("backdrop", 0, 2.15f, 5.2f, 5.2f, Color.White, 1, SpriteShape.Rectangle);
        var sprite = o.RequireComponent<SpriteRenderer>();
        sprite.Color = new Color(0.44f, 0.44f, 0.5f);
        sprite.Picture = TitleArt.Backdrop(contentFolder);
        sprite.Enabled = sprite.Picture != null;
        return o;
    }

    /// <summary>
    /// The map: the page between its arrows at the top, the stage picture
    /// large in a frame with the marker of the character over it, the stage's
    /// name, the completion and the way back to play, all above the bottom
    /// quarter, where the rectangle ad of the screen's ad moment shows. On a
    /// landscape window the picture stands larger on the left, clear of that
    /// ad, and the rest in a column on the right.
    /// </summary>
    static SceneObject Map()
    {
        var size = GameData.Columns * MapScreen.PixelSize;
        var map = Sprite(ScreenNames.Map.Picture, 0, 0, size, size, Color.White, 3, SpriteShape.Rectangle);
        map.RequireComponent<SpriteRenderer>().Picture = new Picture(GameData.Columns, GameData.Rows);
        var marker = Node(ScreenNames.Map.Marker).With(
            Sprite("edge", 0, 0, MapScreen.PixelSize * 2.4f, MapScreen.PixelSize * 2.4f, Color.White, 5, SpriteShape.Rectangle),
            Sprite("core", 0, 0, MapScreen.PixelSize * 1.4f, MapScreen.PixelSize * 1.4f, Color.Hex("E4572E"), 6, SpriteShape.Rectangle));
        var picture = Node(ScreenNames.Map.PictureFrame, 0, MapScreen.PictureTop - size / 2).With(
            Sprite("frame", 0, 0, size + 0.16f, size + 0.16f, PanelEdge, 2, SpriteShape.Rectangle),
            map,
            marker);
        picture.Anchored(0, new WindowAnchor.Place(-1.9f, 1.15f, Follow: -0.5f, Scale: 1.45f));
        static WindowAnchor.Place Column(float x, float y) => new(4.15f + x, y, Follow: 0.5f);
        return Node("mapScreen").With(
            Background(),
            Node(ScreenNames.Player).With(Node(ScreenNames.Body).With(
                Button(GameButton.Left.ObjectName(), -1.85f, 4.5f, 1.0f, 0.6f, "<", 3, Secondary).Anchored(0, Column(-1.3f, 3.4f)),
                Label("page", 0, 4.5f, "1/8", 0.46f, 2).Anchored(0, Column(0, 3.4f)),
                Button(GameButton.Right.ObjectName(), 1.85f, 4.5f, 1.0f, 0.6f, ">", 3, Secondary).Anchored(0, Column(1.3f, 3.4f)),
                picture,
                Label(ScreenNames.Map.StageName, 0, -1.0f, "", 0.3f, 2, maxWidth: 5.2f).Anchored(0, Column(0, 2.45f)),
                Label(ScreenNames.Text, 0, -1.55f, "0<size=70>.00%</size>", 0.62f, 2).Anchored(0, Column(0, 1.35f)),
                Button(GameButton.Close.ObjectName(), 0, -2.13f, 3.0f, 0.5f, "Back to play", 3).Anchored(0, Column(0, 0.1f)))));
    }
}
