using System.Numerics;

namespace Tessera.Platform.Physics;

/// <summary>Moving character controllers through the solid boxes.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How close below its feet a solid's top must be for a character to stand on it.</summary>
    const float Skin = 1e-3f;

    /// <summary>
    /// Between steps the grid files solids where the last step (or their
    /// creation) saw them; a move searches this far around its path so that a
    /// solid moved a little since then, such as a rising lift, is still met.
    /// </summary>
    const float MoveSearchMargin = 1;

    readonly List<ColliderEntry> moveScratch = new();

    internal CollisionSides MoveCharacter(CharacterController cc, Vector3 motion)
    {
        FileUnfiled();
        var solids = SolidsInReach(cc, motion);
        LiftOutOfRisenSolid(cc, solids);
        var flags = MoveAxes(cc, motion, solids);
        RefileCharacter(cc);
        return flags;
    }

    /// <summary>
    /// The solids a move by <paramref name="motion"/> can meet, gathered once
    /// for all its parts, since nothing but the character moves meanwhile:
    /// around the path, with room above for being lifted out of a solid (half
    /// the body) and for climbing a step.
    /// </summary>
    List<Aabb> SolidsInReach(CharacterController cc, Vector3 motion)
    {
        var box = cc.WorldBounds();
        var path = box.Swept(motion);
        var above = (box.Max.Y - box.Min.Y) * 0.5f + MathF.Max(0, cc.StepOffset);
        return SolidsNear(cc, path with { Max = path.Max + new Vector3(0, above, 0) });
    }

    internal bool StandsOnSolid(CharacterController cc)
    {
        FileUnfiled();
        var box = cc.WorldBounds();
        var halfHeight = (box.Max.Y - box.Min.Y) * 0.5f;
        foreach (var b in SolidsNear(cc, box))
        {
            if (box.OverlapsOn(b, 0) && box.OverlapsOn(b, 2) && b.Max.Y >= box.Min.Y - Skin && b.Max.Y <= box.Min.Y + halfHeight)
                return true;
        }

        return false;
    }

    static CollisionSides MoveAxes(CharacterController cc, Vector3 motion, List<Aabb> solids)
    {
        var flags = CollisionSides.None;
        if (motion.Y != 0 && Sweep(cc, 1, motion.Y, solids)) flags |= motion.Y > 0 ? CollisionSides.Above : CollisionSides.Below;
        if (motion.X != 0 && SweepOrStepUp(cc, 0, motion.X, solids)) flags |= CollisionSides.Sides;
        if (motion.Z != 0 && SweepOrStepUp(cc, 2, motion.Z, solids)) flags |= CollisionSides.Sides;
        return flags;
    }

    /// <summary>
    /// A sideways sweep that climbs a ledge no higher than the controller's step
    /// offset above its feet: when the sweep is stopped, the character rises by
    /// up to the offset (a ceiling may stop it), tries the rest of the move and
    /// settles back down onto what is below. If the raised move gains nothing the
    /// character goes back where the plain sweep stopped it. True when it was
    /// stopped.
    /// </summary>
    static bool SweepOrStepUp(CharacterController cc, int axis, float distance, List<Aabb> solids)
    {
        var start = cc.GameObject.Position;
        if (!Sweep(cc, axis, distance, solids)) return false;
        if (cc.StepOffset <= 0) return true;
        var stopped = cc.GameObject.Position;
        var remaining = distance - (stopped - start)[axis];
        Sweep(cc, 1, cc.StepOffset, solids);
        var raised = cc.GameObject.Position;
        var blockedAgain = Sweep(cc, axis, remaining, solids);
        if (MathF.Abs((cc.GameObject.Position - raised)[axis]) <= Skin)
        {
            cc.GameObject.Position = stopped;
            return true;
        }
        Sweep(cc, 1, -(raised.Y - stopped.Y), solids);
        return blockedAgain;
    }

    /// <summary>
    /// Moves the character along one axis by <paramref name="distance"/>, or up to
    /// the face of the nearest solid ahead whose cross-section it overlaps; true
    /// when a solid stopped it. The sweep covers the whole path, so a long move
    /// cannot pass through a thin solid. Sideways, a solid the character is
    /// already inside does not hold it, so it can always walk out. Vertically, a
    /// solid reaching into the half of the body it moves towards holds it where
    /// it is: a lift that rose into the feet while a ceiling kept the character
    /// from climbing onto it is still stood on, not sunk into.
    /// </summary>
    static bool Sweep(CharacterController cc, int axis, float distance, List<Aabb> solids)
    {
        var box = cc.WorldBounds();
        var holdDepth = axis == 1 ? (box.Max.Y - box.Min.Y) * 0.5f : Aabb.Epsilon;
        var path = Vector3.Zero;
        path[axis] = distance;
        var across1 = (axis + 1) % 3;
        var across2 = (axis + 2) % 3;
        var allowed = MathF.Abs(distance);
        var blocked = false;
        foreach (var b in solids)
        {
            if (!box.OverlapsOn(b, across1) || !box.OverlapsOn(b, across2)) continue;
            var gap = distance > 0 ? b.Min[axis] - box.Max[axis] : box.Min[axis] - b.Max[axis];
            if (gap < -holdDepth || gap > allowed) continue;
            allowed = MathF.Max(0, gap);
            blocked = true;
        }
        var step = Vector3.Zero;
        step[axis] = MathF.CopySign(allowed, distance);
        if (allowed > 0) cc.GameObject.Position += step;
        return blocked;
    }

    /// <summary>
    /// A solid that rose into the lower half of the character (a lift that moved
    /// up into its feet) lifts it onto its top, as far as the solids above allow.
    /// </summary>
    static void LiftOutOfRisenSolid(CharacterController cc, List<Aabb> solids)
    {
        var box = cc.WorldBounds();
        var halfHeight = (box.Max.Y - box.Min.Y) * 0.5f;
        var rise = 0f;
        foreach (var b in solids)
        {
            var depth = b.Max.Y - box.Min.Y;
            if (depth > rise && depth <= halfHeight && box.OverlapsStrictly(b)) rise = depth;
        }
        if (rise > 0) Sweep(cc, 1, rise, solids);
    }

    /// <summary>
    /// Each live character standing on a solid that moved since the previous
    /// step goes with it (with collisions: a ceiling stops a rising one), then is
    /// lifted out of any solid that rose into it.
    /// </summary>
    void CarryCharacters()
    {
        foreach (var ch in characters)
        {
            if (ch.Collider is not CharacterController cc || !cc.IsLive) continue;
            var box = cc.WorldBounds();
            Vector3? carry = null;
            foreach (var (solid, before) in movedSolids)
            {
                if (!solid.Collider.IsLive) continue;
                if (MathF.Abs(box.Min.Y - before.Max.Y) > Skin || !box.OverlapsOn(before, 0) || !box.OverlapsOn(before, 2)) continue;
                var now = solid.Hashed;
                carry = new Vector3(now.Min.X - before.Min.X, now.Max.Y - box.Min.Y, now.Min.Z - before.Min.Z);
                break;
            }
            var solids = SolidsInReach(cc, carry ?? Vector3.Zero);
            if (carry is { } motion) MoveAxes(cc, motion, solids);
            LiftOutOfRisenSolid(cc, solids);
            RefileCharacter(cc);
        }
    }

    void RefileCharacter(CharacterController cc)
    {
        if (cc.Entry is { } e && e.InGrid) grid.Update(e, cc.WorldBounds());
    }

    /// <summary>
    /// The current bounds of the live solids other than <paramref name="cc"/>
    /// filed near a region. A solid that has not moved since it was filed is
    /// where the grid filed it.
    /// </summary>
    List<Aabb> SolidsNear(CharacterController cc, Aabb region)
    {
        moveScratch.Clear();
        grid.Query(region.Grown(MoveSearchMargin), moveScratch);
        solidBounds.Clear();
        foreach (var e in moveScratch)
            if (e.IsSolid && e.Collider != cc && e.Collider.IsLive) solidBounds.Add(e.Moved ? e.Collider.WorldBounds() : e.Hashed);
        return solidBounds;
    }

    readonly List<Aabb> solidBounds = new();
}
