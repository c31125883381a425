namespace Tessera.Platform.Physics;

/// <summary>What the physics world keeps about one collider.</summary>
sealed class ColliderEntry(PhysicsWorld physics, Collider collider, int order)
{
    public PhysicsWorld Physics { get; } = physics;
    public Collider Collider { get; } = collider;

    /// <summary>Registration order: overlaps are reported in this order (a renewed collider takes a new place at the end).</summary>
    public int Order { get; set; } = order;

    /// <summary>The bounds the spatial grid files the collider under.</summary>
    public Aabb Hashed;
    public CellRange Cells;
    public bool InGrid;

    /// <summary>Its object (or an ancestor) moved, or its shape changed, since the last step: it waits in the physics' list of moved entries.</summary>
    public bool Moved;

    /// <summary>The bounds at the last step, from which a moving solid's displacement is taken.</summary>
    public Aabb AtLastStep;
    public bool SeenAtStep;

    /// <summary>Marks the entry as already collected by the query running now.</summary>
    public int QueryStamp;

    /// <summary>Renewed since the last step: the triggers are still to forget overlapping it.</summary>
    public bool Renewed;

    /// <summary>A trigger whose object has a component listening to overlaps.</summary>
    public bool Listens;

    /// <summary>
    /// For listening triggers: the entries overlapped at the last step, in
    /// registration order. Made when the entry starts to listen, so a wall of
    /// cells carries none.
    /// </summary>
    public List<ColliderEntry> Previous = NoOverlaps;
    public List<ColliderEntry> Current = NoOverlaps;

    static readonly List<ColliderEntry> NoOverlaps = new();

    public void StartListening()
    {
        Listens = true;
        Previous = new();
        Current = new();
    }

    public bool IsSolid => Collider is BoxCollider { IsTrigger: false };
}
