using System.Numerics;

namespace Tessera.Platform.Physics;

/// <summary>
/// An axis-aligned box. Solid boxes block character controllers; trigger boxes
/// only overlap, and report overlaps to their object's components.
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>World units, scaled by the object's world scale.</summary>
    public Vector3 Size { get; set { field = value; NoteShapeChanged(); } } = Vector3.One;

    /// <summary>Offset of the box's centre from the object's position (scaled).</summary>
    public Vector3 Center { get; set { field = value; NoteShapeChanged(); } }

    public bool IsTrigger { get; set; }

    internal override Aabb WorldBounds() => PlacedBox(Center, Size);
}
