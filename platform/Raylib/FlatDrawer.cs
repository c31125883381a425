using System.Numerics;
using Raylib_cs;
using Tessera.Platform.Render;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// What the orthographic camera shows: the live sprites and text labels,
/// sorted together by their sorting order (higher in front). At equal order a
/// label draws over a sprite, so a caption stays on its button; otherwise
/// things draw in the order they were added.
/// </summary>
public sealed class FlatDrawer(TextureCache textures, FontAtlas font, PlainShader plain)
{
    /// <summary>Corner radius of rounded rectangles, in world units.</summary>
    const float CornerRadius = 0.12f;
    const int CornerSegments = 6;

    /// <summary>
    /// Every label has a soft dark copy under it, a little down and to the
    /// right (a share of the text size), so that light text over bright cubes
    /// stays legible.
    /// </summary>
    const float ShadowOffset = 0.035f;
    const float ShadowAlpha = 0.45f;

    readonly List<(int Order, int Kind, int Sequence, object Item)> items = new();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, LaidOut> layouts = new();

    /// <summary>A label's glyphs as last laid out, and what they were laid out for: a label is laid out again only when one of these changes.</summary>
    sealed class LaidOut
    {
        public string Text = "";
        public float Size, MaxWidth;
        public TextAlign Align;
        public int FontVersion = -1;
        public List<PlacedGlyph> Glyphs = [];
    }

    static readonly Comparison<(int Order, int Kind, int Sequence, object Item)> DrawingOrder =
        (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Gathers what is to be drawn this frame, in drawing order, and lays out the font for it.</summary>
    public void Collect(World world)
    {
        items.Clear();
        var n = 0;
        foreach (var s in world.ComponentsOf<SpriteRenderer>()) items.Add((s.SortingOrder, 0, n++, s));
        foreach (var l in world.ComponentsOf<TextLabel>())
        {
            items.Add((l.SortingOrder, 1, n++, l));
            var laidOut = layouts.GetOrCreateValue(l);
            if (!ReferenceEquals(laidOut.Text, l.Text)) font.Need(l.Text);
        }
        font.Prepare();
        items.Sort(DrawingOrder);
    }

    /// <summary>
    /// Whether what <see cref="Collect"/> gathered draws exactly as it did the
    /// last time this was asked (through the same cameras); the answer also
    /// remembers this frame's look for the next time.
    /// </summary>
    public bool LooksAsBefore()
    {
        (looks, lastLooks) = (lastLooks, looks);
        looks.Clear();
        foreach (var (_, _, _, item) in items) looks.Add(ItemLook.Of(item, font.Version));
        var same = looks.Count == lastLooks.Count;
        for (var i = 0; same && i < looks.Count; i++) same = looks[i].Equals(lastLooks[i]);
        return same;
    }

    List<ItemLook> looks = new(), lastLooks = new();

    /// <summary>The frame is shown as it was kept: the pictures it shows stay uploaded, as if drawn.</summary>
    public void KeepTexturesInUse()
    {
        foreach (var (_, _, _, item) in items)
            if (item is SpriteRenderer { Picture: { } picture } sprite) textures.Get(picture, sprite.PixelPerfect);
    }

    /// <summary>Draws what <see cref="Collect"/> gathered, through the camera whose mapping of world units to screen pixels is <paramref name="view"/>.</summary>
    public void DrawCollected(FlatView view)
    {
        foreach (var (_, _, _, item) in items)
        {
            if (item is SpriteRenderer sprite) DrawSprite(sprite, view);
            else DrawLabel((TextLabel)item, view);
        }
        plain.End();
    }

    void DrawSprite(SpriteRenderer sprite, FlatView view)
    {
        var o = sprite.GameObject;
        var scale = o.WorldScale;
        var centre = view.ToScreen(o.Position);
        var w = MathF.Abs(sprite.Size.X * scale.X) * view.PixelsPerUnit;
        var h = MathF.Abs(sprite.Size.Y * scale.Y) * view.PixelsPerUnit;
        var dest = new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
        if (sprite.Picture is { } picture)
        {
            plain.End();
            var texture = textures.Get(picture, sprite.PixelPerfect);
            // Negative source height: the picture's first row is its bottom row. A negative scale mirrors.
            var source = new Rectangle(0, 0, picture.Width * MathF.Sign(scale.X == 0 ? 1 : scale.X), -picture.Height * MathF.Sign(scale.Y == 0 ? 1 : scale.Y));
            DrawTexturePro(texture, source, dest, Vector2.Zero, 0, RaylibColors.Of(sprite.Color));
            return;
        }
        var fill = RaylibColors.Of(sprite.DrawnColor);
        plain.Begin();
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), w / 2, h / 2, fill);
                break;
            case SpriteShape.RoundedRectangle when MathF.Min(w, h) > 0:
                var roundness = MathF.Min(1, 2 * CornerRadius * view.PixelsPerUnit / MathF.Min(w, h));
                DrawRectangleRounded(dest, roundness, CornerSegments, fill);
                break;
            default:
                DrawRectangleRec(dest, fill);
                break;
        }
    }

    void DrawLabel(TextLabel label, FlatView view)
    {
        if (label.Text.Length == 0) return;
        var o = label.GameObject;
        var scale = MathF.Abs(o.WorldScale.Y);
        var size = label.FontSize * scale * view.PixelsPerUnit;
        if (size < 1) return;
        var anchor = view.ToScreen(o.Position);
        var glyphs = GlyphsOf(label, size, label.MaxWidth * scale * view.PixelsPerUnit);
        plain.End();
        var shadowOffset = MathF.Max(1, MathF.Round(size * ShadowOffset));
        var shadow = RaylibColors.Of(Render.Color.Black.WithAlpha(label.Color.A * ShadowAlpha));
        DrawGlyphs(glyphs, anchor + new Vector2(shadowOffset), shadow);
        DrawGlyphs(glyphs, anchor, RaylibColors.Of(label.Color));
    }

    List<PlacedGlyph> GlyphsOf(TextLabel label, float size, float maxWidth)
    {
        var l = layouts.GetOrCreateValue(label);
        if (!ReferenceEquals(l.Text, label.Text) || l.Size != size || l.MaxWidth != maxWidth || l.Align != label.Align || l.FontVersion != font.Version)
        {
            (l.Text, l.Size, l.MaxWidth, l.Align, l.FontVersion) = (label.Text, size, maxWidth, label.Align, font.Version);
            l.Glyphs = TextLayout.Arrange(TextRuns.Parse(label.Text), size, maxWidth, label.Align, font.Advance);
        }
        return l.Glyphs;
    }

    void DrawGlyphs(List<PlacedGlyph> glyphs, Vector2 anchor, Raylib_cs.Color tint)
    {
        foreach (var g in glyphs)
        {
            if (g.Codepoint != ' ')
                DrawTextCodepoint(font.Font, g.Codepoint, new Vector2(anchor.X + g.X, anchor.Y + g.Top), g.Size, tint);
        }
    }
}
