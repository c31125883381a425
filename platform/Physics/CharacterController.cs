using System.Numerics;

namespace Tessera.Platform.Physics;

/// <summary>
/// A kinematic box moved only by <see cref="Move"/>: solid boxes stop it, trigger
/// boxes do not. Its size is scaled by the object's world scale like a box
/// collider's; the object's position is the middle of the box.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Width { get; set { field = value; NoteShapeChanged(); } } = 0.8f;
    public float Height { get; set { field = value; NoteShapeChanged(); } } = 2.0f;
    public float Depth { get; set { field = value; NoteShapeChanged(); } } = 0.8f;
    public Vector3 Center { get; set { field = value; NoteShapeChanged(); } }

    /// <summary>
    /// The highest ledge above its feet that a sideways move climbs by itself
    /// (world units; 0 climbs nothing). A jump that rises to just short of an
    /// obstacle's top still lands on it.
    /// </summary>
    public float StepOffset { get; set; }

    /// <summary>
    /// Standing on a solid: a solid lies under the feet, its top within a small
    /// skin below them (where a downward move stopped by it leaves the character)
    /// or risen into the lower half of the body (a lift that has not carried it yet).
    /// </summary>
    public bool IsGrounded => IsLive && PhysicsOrNull is { } physics && physics.StandsOnSolid(this);

    /// <summary>
    /// Moves by <paramref name="motion"/>, vertical part first, then x, then z,
    /// each stopping flush at the first solid box in the way (no move is too long
    /// to be stopped). A solid that has risen into the character's feet lifts it
    /// out first. Does nothing while the controller or its object is not live.
    /// </summary>
    public CollisionSides Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            throw new ArgumentException($"character controller on \"{GameObject}\" was asked to move by {motion}, which is not a finite motion", nameof(motion));
        if (!IsLive) return CollisionSides.None;
        var physics = PhysicsOrNull ?? throw new InvalidOperationException($"character controller on \"{GameObject}\" is not in a world");
        return physics.MoveCharacter(this, motion);
    }

    PhysicsWorld? PhysicsOrNull => Entry?.Physics;

    internal override Aabb WorldBounds() => PlacedBox(Center, new Vector3(Width, Height, Depth));
}
