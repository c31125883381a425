using System.Numerics;
using Tessera.Platform.Anim;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Screens;

namespace Tessera.Content.Scene;

/// <summary>
/// Small builders for the 2D content. The user-interface camera shows 10
/// world units of height (y from -5 to 5) and, at the reference shape 9:16,
/// 5.625 units of width; higher sorting orders draw in front. Objects that
/// stand by the window's edges, or elsewhere on a landscape window, carry a
/// <see cref="WindowAnchor"/>.
/// </summary>
public static class Ui
{
    /// <summary>
    /// The smallest text: a line height whose capitals (0.575 of it in VL
    /// Gothic) stand 12 pixels high on an 800-pixel-high window, 80 pixels to
    /// the unit, and 9 on a 600-pixel one, so every text reads at arm's length.
    /// </summary>
    public const float SmallText = 0.27f;

    public static readonly Color Ink = Color.Hex("F4F1E8");
    public static readonly Color Panel = Color.Hex("23304A");
    public static readonly Color PanelEdge = Color.Hex("4F6A9A");
    /// <summary>Faces dark enough for the light captions to read at 4.5:1 or better.</summary>
    public static readonly Color ButtonFace = Color.Hex("2D7466");
    public static readonly Color Secondary = Color.Hex("4F6A9A");
    public static readonly Color Warm = Color.Hex("A5543A");
    /// <summary>Secondary text: at least 4.5:1 on the panels and the night background.</summary>
    public static readonly Color Muted = Color.Hex("9FB3D9");
    public static readonly Color Backdrop = new(0.03f, 0.04f, 0.08f, 0.72f);

    public static SceneObject Node(string name, float x = 0, float y = 0, float z = 0) =>
        new(name) { LocalPosition = new Vector3(x, y, z) };

    public static SceneObject With(this SceneObject parent, params SceneObject[] children)
    {
        foreach (var c in children) parent.AddChild(c);
        return parent;
    }

    public static SceneObject Sprite(string name, float x, float y, float w, float h, Color color, int order, SpriteShape shape = SpriteShape.RoundedRectangle)
    {
        var o = Node(name, x, y);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(w, h), Fill = color, SortingOrder = order, Shape = shape });
        return o;
    }

    public static SceneObject Label(string name, float x, float y, string text, float size, int order, Color? color = null, float maxWidth = 0)
    {
        var o = Node(name, x, y);
        o.AddComponent(new TextLabel { Text = text, FontSize = size, SortingOrder = order, Color = color ?? Ink, MaxWidth = maxWidth });
        return o;
    }

    /// <summary>A button: a scene object named after its code, with a sprite, a hit area and a caption.</summary>
    public static SceneObject Button(string code, float x, float y, float w, float h, string caption, int order, Color? face = null)
    {
        var o = Sprite(code, x, y, w, h, face ?? ButtonFace, order);
        o.AddComponent(new HitArea2D { Size = new Vector2(w, h) });
        return o.With(Label("caption", 0, 0, caption, Math.Clamp(h * 0.5f, SmallText, 0.34f), order + 1));
    }

    /// <summary>Anchors the object to the window: <paramref name="follow"/> as in <see cref="WindowAnchor"/>, and its place on a landscape window.</summary>
    public static SceneObject Anchored(this SceneObject o, float follow, WindowAnchor.Place? landscape = null)
    {
        o.AddComponent(new WindowAnchor { PortraitFollow = follow, Landscape = landscape });
        return o;
    }

    /// <summary>
    /// A hit area over the whole screen that catches taps meant for whatever
    /// lies below a panel; its name is no button's, so it yields no code. Its
    /// sprite is never drawn (a hit area always carries a sprite for the press tint).
    /// </summary>
    public static SceneObject Blocker(int order)
    {
        var o = Node("blocker");
        o.AddComponent(new SpriteRenderer { Size = new Vector2(40, 40), SortingOrder = order, Enabled = false });
        o.AddComponent(new HitArea2D { Size = new Vector2(40, 40) });
        return o;
    }

    /// <summary>
    /// A fade: an animation player <paramref name="name"/> with the clips
    /// <paramref name="fadeOut"/> and <paramref name="fadeIn"/>, over a cover of
    /// the whole screen named <paramref name="cover"/>, off until a clip shows it.
    /// The cover's fill is white: the clips drive its tint from clear to black and back.
    /// </summary>
    public static SceneObject Fade(string name, string cover, int order, string fadeOut, string fadeIn)
    {
        var screen = Sprite(cover, 0, 0, 40, 40, Color.White, order, SpriteShape.Rectangle);
        screen.SetActive(false);
        var player = Node(name).With(screen);
        player.AddComponent(new AnimationPlayer()).Add(Clips.FadeOut(fadeOut, cover)).Add(Clips.FadeIn(fadeIn, cover));
        return player;
    }

    /// <summary>The ring the keyboard and the pad move between buttons: four bars that the focus places and sizes, off until shown.</summary>
    public static SceneObject FocusRing()
    {
        var ring = Node(StartSceneNames.FocusRing).With(Enumerable.Range(0, 4).Select(i => Sprite($"bar{i}", 0, 0, 0.1f, 0.1f, Focus, 0, SpriteShape.Rectangle)).ToArray());
        ring.SetActive(false);
        return ring;
    }

    public static readonly Color Focus = Color.Hex("FFD447");

    /// <summary>A dim layer over the whole screen.</summary>
    public static SceneObject Dim(int order) => Sprite("dim", 0, 0, 40, 40, Backdrop, order, SpriteShape.Rectangle);

    /// <summary>
    /// A popup: root / "anim" (player with "popup_in" and "popup_out") / "base"
    /// (the visible body, hidden until the popup slides in). The body holds a
    /// dim layer, a blocker, a panel and the given content.
    /// </summary>
    public static SceneObject Popup(string rootName, float panelHeight, int order, params SceneObject[] content) =>
        Popup(rootName, 0, panelHeight, order, content);

    /// <summary>A popup whose panel is centred at <paramref name="panelY"/> instead of the middle of the screen.</summary>
    public static SceneObject Popup(string rootName, float panelY, float panelHeight, int order, params SceneObject[] content)
    {
        var body = Node(ScreenNames.Body).With(Dim(order), Blocker(order), Sprite("panel", 0, panelY, 5.0f, panelHeight, Panel, order + 1));
        body.With(content);
        body.SetActive(false);
        var anim = Node(ScreenNames.Player).With(body);
        anim.AddComponent(new AnimationPlayer()).Add(Clips.PopupIn()).Add(Clips.PopupOut());
        return Node(rootName).With(anim);
    }
}
