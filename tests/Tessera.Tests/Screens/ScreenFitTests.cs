/*
 * Boots a headless game for each pairing of template and window shape, places the template in the
 * world with everything in it switched on, and measures its boxes in world units. The window
 * becomes a half-extent around the origin, taken from the interface camera, and the boxes of hit
 * areas and texts are held against it. Hit areas are then compared pair by pair within their
 * layer. Problems are gathered in a list and asserted once at the end, so a failing case names all
 * its faults together.
 */
using System.Numerics;
using Tessera.Content.Scene;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Screens;

/// <summary>
/// Nothing is cut at any window shape, portrait or landscape: every button
/// and every text of every screen, popup and overlay lies inside the window,
/// and no two buttons of one layer (a screen, or one of its popups) overlap,
/// except the sound switch's two buttons, which share a place and show one at
/// a time. A text's width is reckoned at 0.55 of its line height a character,
/// wrapped at its widest line.
/// </summary>
public sealed class ScreenFitTests
{
    public static readonly TheoryData<string, int, int> Shapes = new(
        TextContrastTests.TemplateNames.SelectMany(t => new[]
        {
            (t, 540, 960), (t, 720, 1600), (t, 1536, 2048), (t, 1280, 800), (t, 1024, 600), (t, 1024, 768), (t, 1920, 1080), (t, 2560, 1080),
        }));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryButtonAndTextIsInsideTheWindowAndNoButtonsOverlap(string template, int width, int height)
    {
        // The world must be booted at the tested size and brought to the title first, since the
        // camera looked up below gives the extent for that shape.
        using var world = GameWorld.Boot(width: width, height: height);
        world.ToTitle();
        var camera = world.World.Find(StartSceneNames.UiCameraPath)!.RequireComponent<Camera>();
        // The orthographic size is half the view's height; the width follows from the window's
        // ratio. At 1280 x 800 the half width is 1.6 times the half height.
        var half = new Vector2(camera.OrthographicSize * width / height, camera.OrthographicSize);
        var root = world.World.Instantiate(template);
        // Closed popups and hidden buttons have to be active to be measured, which also puts both
        // sound buttons up at once.
        ShowAll(root);
        world.Frames(1);

        var problems = new List<string>();
        var buttons = root.SelfAndDescendants().SelectMany(o => o.Components.OfType<HitArea2D>()).Where(a => a.GameObject.Name != "blocker").ToList();
        foreach (var area in buttons)
        {
            if (!Inside(area.Bounds, half)) problems.Add($"{area.GameObject.PathFromRoot} is cut by the window's edge");
        }
        foreach (var label in root.SelfAndDescendants().SelectMany(o => o.Components.OfType<TextLabel>()))
        {
            if (label.Text.Length > 0 && !Inside(BoxOf(label), half)) problems.Add($"{label.GameObject.PathFromRoot} \"{label.Text}\" is cut by the window's edge");
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                // Buttons of different popups, or of a popup and its screen, may cover each other.
                // Identical bounds mark the sound switch's pair.
                if (PopupOf(a.GameObject) != PopupOf(b.GameObject) || a.Bounds == b.Bounds) continue;
                if (Overlap(a.Bounds, b.Bounds)) problems.Add($"{a.GameObject.PathFromRoot} overlaps {b.GameObject.PathFromRoot}");
            }
        }
        Assert.True(problems.Count == 0, $"{template} at {width} x {height}:\n" + string.Join("\n", problems));
    }

    static void ShowAll(SceneObject o)
    {
        o.SetActive(true);
        foreach (var c in o.Children) ShowAll(c);
    }

    /// <summary>
    /// Font size 1, scale 1 and 20 plain characters give a width of 11; with a MaxWidth of 5 that
    /// becomes 3 lines, 5 wide. A MaxWidth of zero means no wrapping.
    /// </summary>
    static (Vector2 Min, Vector2 Max) BoxOf(TextLabel label)
    {
        var scale = Math.Abs(label.GameObject.WorldScale.Y);
        var longest = label.Text.Split('\n').Max(l => TextRuns.Parse(l).Sum(r => r.Text.Length * r.Scale));
        var width = label.FontSize * 0.55f * longest * scale;
        var lines = label.Text.Split('\n').Length;
        var maxWidth = label.MaxWidth * scale;
        if (maxWidth > 0 && width > maxWidth)
        {
            lines = Math.Max(lines, (int)MathF.Ceiling(width / maxWidth));
            width = maxWidth;
        }
        var centre = new Vector2(label.GameObject.Position.X, label.GameObject.Position.Y);
        var size = new Vector2(width, label.FontSize * scale * lines);
        return (centre - size / 2, centre + size / 2);
    }

    /// <summary>
    /// The small margin lets a box that sits exactly on the edge pass despite float rounding.
    /// </summary>
    static bool Inside((Vector2 Min, Vector2 Max) box, Vector2 half) =>
        box.Min.X >= -half.X - 1e-3f && box.Max.X <= half.X + 1e-3f && box.Min.Y >= -half.Y - 1e-3f && box.Max.Y <= half.Y + 1e-3f;

    /// <summary>
    /// The comparisons are strict, so buttons that only touch along an edge do not overlap.
    /// </summary>
    static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Climbs to the nearest object, itself included, whose name starts with "popup"; null stands
    /// for the screen's own layer.
    /// </summary>
    static SceneObject? PopupOf(SceneObject o) => o.Name.StartsWith("popup", StringComparison.Ordinal) ? o : o.Parent == null ? null : PopupOf(o.Parent);
}
