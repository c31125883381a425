using System.Numerics;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Hit;

/// <summary>A 2D hit area: a rectangle of <see cref="Size"/> world units (scaled) centred on the object plus <see cref="Offset"/>.</summary>
public sealed class HitArea2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.WorldScale;
            var half = new Vector2(Size.X * Math.Abs(s.X), Size.Y * Math.Abs(s.Y)) / 2;
            var c = new Vector2(p.X, p.Y) + Offset * new Vector2(s.X, s.Y);
            return (c - half, c + half);
        }
    }

    public bool Contains(Vector2 point)
    {
        var (min, max) = Bounds;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}
