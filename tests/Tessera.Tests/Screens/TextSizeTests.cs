using System.Buffers.Binary;
using Tessera.Content.Scene;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Screens;

/// <summary>
/// Every text of every screen, popup and overlay reads at arm's length: the
/// capitals of its smallest run stand at least 12 pixels high on a window of
/// 1280 x 800 (and of 1920 x 1080), and 9 on one of 1024 x 600. The height is
/// worked out from the layout as the window draws it: the label's line height
/// in world units, its scale and its size markup, the interface camera's pixels
/// to the unit, and the font's own share of capitals in the line height (the
/// window rasterises the font so its ascender to descender fills the line).
/// </summary>
public sealed class TextSizeTests
{
    public static readonly TheoryData<int, int, double> Windows = new()
    {
        { 1280, 800, 12 },
        { 1920, 1080, 12 },
        { 1024, 600, 9 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoTextHasCapitalsSmallerThanItsWindowAllows(int width, int height, double least)
    {
        using var world = GameWorld.Boot(width: width, height: height);
        world.ToTitle();
        var camera = world.World.Find(StartSceneNames.UiCameraPath)!.RequireComponent<Camera>();
        var pixelsPerUnit = height / (2 * camera.OrthographicSize);
        var capShare = CapitalShare(Path.Combine(TesseraContent.DefaultContentFolder, "fonts", "VL-Gothic-Regular.ttf"));

        var sizes = new List<(string Where, double Capitals)>();
        foreach (var template in TextContrastTests.TemplateNames)
        {
            var root = world.World.Instantiate(template);
            ShowAll(root);
            world.Frames(1);
            foreach (var label in root.SelfAndDescendants().SelectMany(o => o.Components.OfType<TextLabel>()))
            {
                // A text filled in at run time is drawn at the label's own size; an empty caption (an icon button) draws nothing.
                var text = label.Text.Length > 0 ? label.Text : label.GameObject.Name == "caption" ? null : "A";
                if (text == null) continue;
                var smallestRun = TextRuns.Parse(text).Where(r => r.Text.Trim().Length > 0).Min(r => r.Scale);
                var capitals = label.FontSize * Math.Abs(label.GameObject.WorldScale.Y) * smallestRun * pixelsPerUnit * capShare;
                sizes.Add(($"{template} {label.GameObject.PathFromRoot} \"{text}\"", capitals));
            }
            world.World.Destroy(root);
            world.Frames(1);
        }

        Assert.True(sizes.Count > 50, $"only {sizes.Count} texts were measured");
        var small = sizes.Where(s => s.Capitals < least).Select(s => $"{s.Where}: {s.Capitals:0.0} px").ToList();
        Assert.True(small.Count == 0, $"texts with capitals under {least} px at {width} x {height}:\n" + string.Join("\n", small));
    }

    static void ShowAll(SceneObject o)
    {
        o.SetActive(true);
        foreach (var c in o.Children) ShowAll(c);
    }

    /// <summary>The capital height (OS/2 sCapHeight) as a share of the ascender to descender (hhea) of a TrueType file.</summary>
    static double CapitalShare(string fontFile)
    {
        var font = File.ReadAllBytes(fontFile);
        int Table(string tag)
        {
            var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            for (var i = 0; i < count; i++)
            {
                var entry = 12 + 16 * i;
                if (System.Text.Encoding.ASCII.GetString(font, entry, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8));
            }
            throw new InvalidDataException($"the font has no {tag} table");
        }
        var hhea = Table("hhea");
        var ascender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        var descender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        var capitals = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table("OS/2") + 88));
        return (double)capitals / (ascender - descender);
    }
}
