using System.Numerics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;

namespace Tessera.Tests.Screens;

/// <summary>
/// Every text of every screen, popup and overlay reads at a contrast of at
/// least 4.5:1 against what is drawn behind it. The background of a text is
/// what the drawing order puts under it (the solid shapes and pictures, with
/// their tints and translucency), sampled over the space the text takes; the
/// worst sample counts. Texts over the stage alone (the completion figure of
/// play) have no fixed background and are left out: their shadow carries them.
/// </summary>
public sealed class TextContrastTests
{
    const double Minimum = 4.5;

    /// <summary>The templates of every screen, popup and overlay.</summary>
    public static readonly string[] TemplateNames =
    [
        "Templates/BootScreen", "Templates/TitleScreen", "Templates/MapScreen", "Templates/PlayScreen",
        "Templates/CentreAd", "Templates/ReviewSelect", "Templates/ReviewStar",
        "Templates/NetworkNotice", "Templates/Settings",
    ];

    /// <summary>Each template in the portrait column and laid out for a landscape window.</summary>
    public static readonly TheoryData<string, int, int> Templates = new(TemplateNames.SelectMany(t => new[] { (t, 540, 960), (t, 1280, 800) }));

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryTextReadsAtFourAndAHalfToOneOrBetter(string template, int width, int height)
    {
        using var world = GameWorld.Boot(width: width, height: height);
        world.ToTitle();
        var root = world.World.Instantiate(template);
        ShowAll(root);
        // Texts filled in at run time are measured with a typical filling; a caption left empty (an icon button) shows nothing.
        var labels = root.SelfAndDescendants().SelectMany(o => o.Components.OfType<TextLabel>()).ToList();
        foreach (var l in labels.Where(l => l.Text.Length == 0 && l.GameObject.Name != "caption")) l.Text = "A typical line of text";
        var sprites = root.SelfAndDescendants().SelectMany(o => o.Components.OfType<SpriteRenderer>()).Select((s, i) => (Sprite: s, Sequence: i)).ToList();

        var failures = new List<string>();
        var measured = 0;
        foreach (var label in labels)
        {
            if (label.Text.Length == 0 || Worst(label, sprites) is not { } contrast) continue;
            measured++;
            if (contrast < Minimum) failures.Add($"{label.GameObject.PathFromRoot} \"{label.Text}\": {contrast:0.00}:1");
        }
        Assert.True(measured > 0, "no text of the template was measured");
        Assert.True(failures.Count == 0, "texts below 4.5:1:\n" + string.Join("\n", failures));
    }

    static void ShowAll(SceneObject o)
    {
        o.SetActive(true);
        foreach (var c in o.Children) ShowAll(c);
    }

    /// <summary>The lowest contrast over a grid of points across the text's box; null when some point has nothing solid behind it.</summary>
    static double? Worst(TextLabel label, List<(SpriteRenderer Sprite, int Sequence)> sprites)
    {
        var centre = new Vector2(label.GameObject.Position.X, label.GameObject.Position.Y);
        var width = label.FontSize * 0.55f * label.Text.Length;
        var lines = 1f;
        if (label.MaxWidth > 0 && width > label.MaxWidth)
        {
            lines = MathF.Ceiling(width / label.MaxWidth);
            width = label.MaxWidth;
        }
        var half = new Vector2(width / 2, label.FontSize * 0.6f * lines / 2);
        // The popups of a screen are all shown at once here; a text has only its own popup and the screen under it behind it.
        var popup = PopupOf(label.GameObject);
        var behind = sprites.Where(s => s.Sprite.SortingOrder <= label.SortingOrder && PopupOf(s.Sprite.GameObject) is var p && (p == null || p == popup)).OrderBy(s => s.Sprite.SortingOrder).ThenBy(s => s.Sequence).ToList();
        var worst = double.MaxValue;
        for (var i = 0; i <= 8; i++)
        {
            for (var j = 0; j <= 2; j++)
            {
                var at = centre - half + new Vector2(2 * half.X * i / 8, 2 * half.Y * j / 2);
                if (Background(at, behind) is not { } background) return null;
                worst = Math.Min(worst, Contrast(label.Color, background));
            }
        }

        return worst;
    }

    static SceneObject? PopupOf(SceneObject o) => o.Name.StartsWith("popup", StringComparison.Ordinal) ? o : o.Parent == null ? null : PopupOf(o.Parent);

    /// <summary>What is drawn at a point: the sprites containing it, composited in drawing order; null when none of them is opaque.</summary>
    static Vector3? Background(Vector2 at, List<(SpriteRenderer Sprite, int Sequence)> behind)
    {
        var colour = Vector3.Zero;
        var solid = false;
        foreach (var (sprite, _) in behind)
        {
            if (!sprite.Enabled || !sprite.GameObject.ActiveInHierarchy) continue;
            var size = sprite.Size * new Vector2(MathF.Abs(sprite.GameObject.WorldScale.X), MathF.Abs(sprite.GameObject.WorldScale.Y));
            var min = new Vector2(sprite.GameObject.Position.X, sprite.GameObject.Position.Y) - size / 2;
            var uv = (at - min) / size;
            if (uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1) continue;
            var (rgb, alpha) = sprite.Picture is { } p ? PixelAt(p, uv, sprite.Color) : (new Vector3(sprite.DrawnColor.R, sprite.DrawnColor.G, sprite.DrawnColor.B), sprite.DrawnColor.A);
            colour = colour * (1 - alpha) + rgb * alpha;
            solid |= alpha >= 0.999f;
        }
        return solid ? colour : null;
    }

    static (Vector3, float) PixelAt(Platform.Images.Picture p, Vector2 uv, Color tint)
    {
        var c = p.GetPixel(Math.Min(p.Width - 1, (int)(uv.X * p.Width)), Math.Min(p.Height - 1, (int)(uv.Y * p.Height)));
        return (new Vector3(c.R / 255f * tint.R, c.G / 255f * tint.G, c.B / 255f * tint.B), c.A / 255f * tint.A);
    }

    static double Contrast(Color text, Vector3 background)
    {
        double a = Luminance(new Vector3(text.R, text.G, text.B)), b = Luminance(background);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    static double Luminance(Vector3 c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.X) + 0.7152 * Channel(c.Y) + 0.0722 * Channel(c.Z);
    }
}
