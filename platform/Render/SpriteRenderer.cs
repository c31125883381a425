using System.Numerics;
using Tessera.Platform.Images;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Render;

public enum SpriteShape { Rectangle, RoundedRectangle, Circle }

/// <summary>
/// A 2D sprite drawn by the user-interface camera: a picture, or a solid shape
/// when there is none, tinted by <see cref="Color"/>, of <see cref="Size"/>
/// world units (scaled by the object's scale) centred on the object.
/// Higher <see cref="SortingOrder"/> draws in front.
/// </summary>
public sealed class SpriteRenderer : Component, IColored
{
    public Picture? Picture { get; set; }
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    /// <summary>Draw the picture with hard pixel edges (pixel art) instead of smoothing it.</summary>
    public bool PixelPerfect { get; set; } = true;
}
