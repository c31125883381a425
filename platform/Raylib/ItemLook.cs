using System.Numerics;
using Tessera.Platform.Images;
using Tessera.Platform.Render;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Everything that decides how one sprite or label of the flat layer is
/// drawn, as a value: two frames whose items have equal looks, in the same
/// order, draw the same pixels.
/// </summary>
readonly record struct ItemLook(
    object Item, Vector3 Position, Vector3 Scale, Vector2 Size, Color Fill, Color Tint,
    SpriteShape Shape, Picture? Picture, int PictureVersion, bool PixelPerfect,
    string? Text, float FontSize, float MaxWidth, TextAlign Align, int FontVersion)
{
    public static ItemLook Of(object item, int fontVersion) => item switch
    {
        SpriteRenderer s => new(s, s.GameObject.Position, s.GameObject.WorldScale, s.Size, s.Fill, s.Color,
            s.Shape, s.Picture, s.Picture?.Version ?? 0, s.PixelPerfect, null, 0, 0, default, 0),
        TextLabel l => new(l, l.GameObject.Position, l.GameObject.WorldScale, default, default, l.Color,
            default, null, 0, false, l.Text, l.FontSize, l.MaxWidth, l.Align, fontVersion),
        _ => throw new ArgumentException($"not a flat item: {item.GetType().Name}", nameof(item)),
    };
}
