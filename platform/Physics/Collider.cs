using System.Numerics;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Physics;

/// <summary>Base of every collider; the overlap hooks hand the collider that was overlapped.</summary>
public abstract class Collider : Component
{
    /// <summary>The physics world's record of this collider, set when the collider joins a world.</summary>
    internal ColliderEntry? Entry { get; set; }

    /// <summary>The collider's world axis-aligned box, from where its object is now.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var b = WorldBounds();
            return (b.Min, b.Max);
        }
    }

    internal abstract Aabb WorldBounds();

    /// <summary>The box's size or offset changed: the physics files it anew, as it does a collider whose object moved.</summary>
    private protected void NoteShapeChanged()
    {
        if (Entry is { } e) e.Physics.NoteMoved(e);
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/>, both scaled by the object's world scale.</summary>
    private protected Aabb PlacedBox(Vector3 centre, Vector3 size)
    {
        var o = GameObject;
        var scale = o.WorldScale;
        return Aabb.Around(o.Position + scale * centre, scale * size);
    }
}
