using System.Numerics;

namespace Tessera.Platform.Physics;

/// <summary>An axis-aligned box in world units.</summary>
readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Boxes closer than this are touching, not overlapping. The stage sits near
    /// z = 1000, where a float's step is about 6e-5, so the margin stays above it.
    /// </summary>
    public const float Epsilon = 1e-4f;

    public static Aabb Around(Vector3 centre, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new Aabb(centre - half, centre + half);
    }

    public Vector3 Centre => (Min + Max) * 0.5f;

    /// <summary>True when the boxes share volume on every axis, by more than <see cref="Epsilon"/>.</summary>
    public bool OverlapsStrictly(Aabb other) =>
        OverlapsOn(other, 0) && OverlapsOn(other, 1) && OverlapsOn(other, 2);

    public bool OverlapsOn(Aabb other, int axis) =>
        MathF.Min(Max[axis], other.Max[axis]) - MathF.Max(Min[axis], other.Min[axis]) > Epsilon;

    public Aabb Moved(Vector3 by) => new(Min + by, Max + by);

    public Aabb Grown(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    /// <summary>The box together with where it goes when moved by <paramref name="by"/>.</summary>
    public Aabb Swept(Vector3 by) => new(Vector3.Min(Min, Min + by), Vector3.Max(Max, Max + by));
}
