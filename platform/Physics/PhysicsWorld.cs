using Tessera.Platform.Scene;

namespace Tessera.Platform.Physics;

/// <summary>
/// Kinematic physics over axis-aligned boxes: solid and trigger box colliders
/// and character controllers, filed in a spatial grid.
///
/// The world steps the physics once per frame, at the start of the frame,
/// before every onFrame hook. Overlaps are therefore evaluated from the
/// positions the previous frame left: a probe the game places in its late
/// per-frame step of frame N reports what it overlaps in frame N + 1.
///
/// A step: files new colliders and refiles those whose object (or one above
/// it) was placed or scaled since, so the thousands of cells that never move
/// cost nothing; carries each character standing on a solid that
/// moved since the previous step and lifts it out of a solid that rose into
/// it; then runs the overlap hooks of every trigger whose object listens.
/// </summary>
public sealed partial class PhysicsWorld
{
    static readonly Dictionary<Type, bool> ListenerTypes = new();

    readonly SpatialGrid grid = new();
    readonly List<ColliderEntry> entries = new();
    readonly List<ColliderEntry> unfiled = new();
    readonly List<ColliderEntry> characters = new();
    readonly List<ColliderEntry> listeners = new();
    readonly List<(ColliderEntry Solid, Aabb Before)> movedSolids = new();
    readonly List<ColliderEntry> awaitingRefile = new();
    readonly List<ColliderEntry> awaitingStep = new();
    bool anyDestroyed;
    readonly List<ColliderEntry> overlapScratch = new();
    ColliderEntry[] listenerSnapshot = [];
    bool listenersChanged;
    int nextOrder;

    internal PhysicsWorld(ComponentRegistry registry) => registry.Added += OnComponentAdded;

    public void Step()
    {
        FileUnfiled();
        Refile(atStep: true);
        CarryCharacters();
        ReportOverlaps();
    }

    /// <summary>The live colliders that overlap <paramref name="c"/> now (touching faces do not count), in registration order.</summary>
    public IEnumerable<Collider> Overlapping(Collider c)
    {
        if (c.Entry?.Physics != this) throw new ArgumentException($"{c.GetType().Name} on \"{c.GameObject}\" is not in this physics world", nameof(c));
        FileUnfiled();
        Refile(atStep: false);
        if (!c.IsLive) return [];
        var found = new List<ColliderEntry>();
        CollectOverlaps(c.Entry, found);
        return found.Select(e => e.Collider).ToArray();
    }

    void OnComponentAdded(Component c)
    {
        if (c is Collider collider)
        {
            var e = new ColliderEntry(this, collider, nextOrder++);
            collider.Entry = e;
            entries.Add(e);
            unfiled.Add(e);
            NoteMoved(e);
            if (collider is CharacterController) characters.Add(e);
            if (collider is BoxCollider && collider.GameObject.Components.Any(k => ListensToOverlaps(k.GetType()))) Listen(e);
        }
        if (ListensToOverlaps(c.GetType()))
            foreach (var k in c.GameObject.Components)
                if (k is BoxCollider { Entry: { } e } && e.Physics == this && !e.Listens) Listen(e);
    }

    void Listen(ColliderEntry e)
    {
        e.Listens = true;
        var at = listeners.FindIndex(l => l.Order > e.Order);
        listeners.Insert(at < 0 ? listeners.Count : at, e);
        listenersChanged = true;
    }

    static bool ListensToOverlaps(Type type)
    {
        lock (ListenerTypes)
        {
            if (ListenerTypes.TryGetValue(type, out var yes)) return yes;
            yes = type.GetMethod(nameof(Component.onOverlapEnter))!.DeclaringType != typeof(Component)
                || type.GetMethod(nameof(Component.onOverlapStay))!.DeclaringType != typeof(Component);
            ListenerTypes[type] = yes;
            return yes;
        }
    }

    /// <summary>Files colliders that joined since the last look, so that a move in the same frame meets them.</summary>
    void FileUnfiled()
    {
        foreach (var e in unfiled)
            if (!e.InGrid && !e.Collider.GameObject.IsDestroyed) grid.Insert(e, e.Collider.WorldBounds());
        unfiled.Clear();
    }

    /// <summary>An object was placed, scaled or moved to another parent: every collider on it and below it may have new bounds.</summary>
    internal void NotePlaced(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { Entry: { } e } && e.Physics == this) NoteMoved(e);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) NotePlaced(children[i]);
    }

    internal void NoteMoved(ColliderEntry e)
    {
        if (!e.AwaitsRefile)
        {
            e.AwaitsRefile = true;
            awaitingRefile.Add(e);
        }
        if (!e.AwaitsStep)
        {
            e.AwaitsStep = true;
            awaitingStep.Add(e);
        }
    }

    internal void NoteDestroyed() => anyDestroyed = true;

    /// <summary>
    /// Brings the grid up to date with where the colliders that moved are now and
    /// drops the destroyed ones. At a step it also notes the solids that moved
    /// since the previous step, with where they were, in registration order.
    /// </summary>
    void Refile(bool atStep)
    {
        if (anyDestroyed) DropDestroyed();
        foreach (var e in awaitingRefile)
        {
            e.AwaitsRefile = false;
            if (e.Collider.GameObject.IsDestroyed) continue;
            var now = e.Collider.WorldBounds();
            if (!now.Equals(e.Hashed) || !e.InGrid) grid.Update(e, now);
        }
        awaitingRefile.Clear();
        if (!atStep) return;

        movedSolids.Clear();
        if (awaitingStep.Count > 1) awaitingStep.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var e in awaitingStep)
        {
            e.AwaitsStep = false;
            if (e.Collider.GameObject.IsDestroyed) continue;
            var now = e.Hashed;
            if (e.SeenAtStep && !now.Equals(e.AtLastStep) && e.IsSolid) movedSolids.Add((e, e.AtLastStep));
            e.AtLastStep = now;
            e.SeenAtStep = true;
        }
        awaitingStep.Clear();
    }

    void DropDestroyed()
    {
        anyDestroyed = false;
        static bool Gone(ColliderEntry e) => e.Collider.GameObject.IsDestroyed;
        foreach (var e in entries)
            if (Gone(e)) grid.Remove(e);
        entries.RemoveAll(Gone);
        characters.RemoveAll(Gone);
        awaitingRefile.RemoveAll(Gone);
        awaitingStep.RemoveAll(Gone);
        if (listeners.RemoveAll(Gone) > 0) listenersChanged = true;
    }

    /// <summary>
    /// For each trigger whose object listens: onOverlapEnter for a collider it
    /// did not overlap at the previous step, then onOverlapStay, on every live
    /// component of the trigger's object; colliders in registration order.
    /// </summary>
    void ReportOverlaps()
    {
        if (listenersChanged)
        {
            listenerSnapshot = listeners.ToArray();
            listenersChanged = false;
        }
        foreach (var t in listenerSnapshot)
        {
            if (t.Collider is not BoxCollider { IsTrigger: true } trigger || !trigger.IsLive)
            {
                t.Previous.Clear();
                continue;
            }
            overlapScratch.Clear();
            CollectOverlaps(t, overlapScratch);
            t.Current.Clear();
            foreach (var other in overlapScratch) t.Current.Add(other.Collider);
            foreach (var other in overlapScratch)
            {
                if (!trigger.IsLive) break;
                if (other.Collider.IsLive) Deliver(trigger.GameObject, other.Collider, entered: !t.Previous.Contains(other.Collider));
            }
            (t.Previous, t.Current) = (t.Current, t.Previous);
        }
    }

    static void Deliver(SceneObject to, Collider other, bool entered)
    {
        // Hooks may add components to the object; they are only ever appended.
        var components = to.Components;
        if (entered)
            for (var i = 0; i < components.Count; i++)
                if (components[i].IsLive) components[i].onOverlapEnter(other);
        for (var i = 0; i < components.Count; i++)
            if (components[i].IsLive) components[i].onOverlapStay(other);
    }

    /// <summary>Live colliders strictly overlapping the entry's filed bounds, in registration order.</summary>
    void CollectOverlaps(ColliderEntry of, List<ColliderEntry> into)
    {
        grid.Query(of.Hashed, into);
        into.RemoveAll(e => e == of || !e.Collider.IsLive || !e.Hashed.OverlapsStrictly(of.Hashed));
        into.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }
}
