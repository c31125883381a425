using System.Numerics;
using Tessera.Platform.Render;

namespace Tessera.Platform.Hit;

/// <summary>The result of a 2D ray cast: the area hit and how far along the ray.</summary>
public readonly record struct RayHit2D(HitArea2D Area, float Distance);

/// <summary>
/// Hit testing over the live hit areas of a world. Where several
/// areas qualify, the one drawn in front wins (highest sorting order of its
/// sprite), then the one added last, so a panel laid over a screen catches
/// the touches meant for it.
/// </summary>
public static class HitTest2D
{
    /// <summary>The front-most live area containing <paramref name="point"/>; walked by hand, as it runs every frame a touch is down.</summary>
    public static HitArea2D? OverlapPoint(World world, Vector2 point)
    {
        HitArea2D? best = null;
        var bestOrder = int.MinValue;
        foreach (var area in world.ComponentsOf<HitArea2D>())
        {
            if (!area.Contains(point)) continue;
            var order = Order(area);
            // Ties go to the later area, so ">=".
            if (best != null && order < bestOrder) continue;
            best = area;
            bestOrder = order;
        }
        return best;
    }

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/>, of unbounded length; an area containing the origin is hit at distance 0.</summary>
    public static RayHit2D? Raycast(World world, Vector2 origin, Vector2 direction)
    {
        var dir = Vector2.Normalize(direction);
        RayHit2D? best = null;
        var bestOrder = int.MinValue;
        foreach (var area in world.ComponentsOf<HitArea2D>())
        {
            if (Entry(area, origin, dir) is not { } d) continue;
            var order = Order(area);
            if (best == null || d < best.Value.Distance - 1e-6f || (Math.Abs(d - best.Value.Distance) <= 1e-6f && order >= bestOrder))
            {
                best = new RayHit2D(area, d);
                bestOrder = order;
            }
        }
        return best;
    }

    static int Order(HitArea2D a) => a.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;

    /// <summary>Slab test: the distance at which the ray enters the rectangle, 0 when it starts inside.</summary>
    static float? Entry(HitArea2D area, Vector2 o, Vector2 d)
    {
        var (min, max) = area.Bounds;
        float tMin = 0, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.X : o.Y;
            var da = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (Math.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return null;
                continue;
            }
            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = Math.Max(tMin, t1);
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }
}
