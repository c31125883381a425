using System.Numerics;
using Tessera.Platform.Images;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Render;

public enum SpriteShape { Rectangle, RoundedRectangle, Circle }

/// <summary>
/// A 2D sprite drawn by the user-interface camera: a picture, or a solid shape
/// of <see cref="Fill"/> when there is none, tinted by <see cref="Color"/>
/// (the two multiply, so a press tint darkens a button without losing its
/// face colour), of <see cref="Size"/>
/// world units (scaled by the object's scale) centred on the object.
/// Higher <see cref="SortingOrder"/> draws in front.
/// </summary>
public sealed class SpriteRenderer : Component, IColored
{
    public Picture? Picture { get; set; }
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>The colour of a solid shape (a picture brings its own); multiplied by the tint.</summary>
    public Color Fill { get; set; } = Color.White;

    /// <summary>The tint, which the press feedback and colour animations set.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>What is drawn for a solid shape: the fill times the tint.</summary>
    public Color DrawnColor => new(Fill.R * Color.R, Fill.G * Color.G, Fill.B * Color.B, Fill.A * Color.A);
    public int SortingOrder { get; set; }

    /// <summary>Draw the picture with hard pixel edges (pixel art) instead of smoothing it.</summary>
    public bool PixelPerfect { get; set; } = true;
}
