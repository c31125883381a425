using System.Diagnostics.CodeAnalysis;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Physics;

/// <summary>
/// Kinematic physics over axis-aligned boxes: solid and trigger box colliders
/// and character controllers, filed in a spatial grid.
///
/// The world steps the physics once per frame, at the start of the frame,
/// before every OnFrame hook. Overlaps are therefore evaluated from the
/// positions the previous frame left: a probe the game places in its late
/// per-frame step of frame N reports what it overlaps in frame N + 1.
///
/// A collider stays filed where it is until its object, an ancestor of it or
/// its shape changes (the scene tells the physics), so a wall of thousands of
/// cubes that never move costs nothing per frame; only the bodies that moved
/// are filed anew. A step: files new colliders and refiles the moved ones;
/// carries each character standing on a solid that moved since the previous
/// step and lifts it out of a solid that rose into it; then runs the overlap
/// hooks of every trigger whose object listens.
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
    readonly List<ColliderEntry> overlapScratch = new();
    readonly List<ColliderEntry> moved = new();
    readonly List<ColliderEntry> renewed = new();
    ColliderEntry[] listenerSnapshot = [];
    bool listenersChanged;
    bool anyDestroyed;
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
            if (collider is BoxCollider && AnyListens(collider.GameObject.Components)) Listen(e);
        }
        if (ListensToOverlaps(c.GetType()))
        {
            var components = c.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is BoxCollider { Entry: { } e } && e.Physics == this && !e.Listens) Listen(e);
        }
    }

    /// <summary>
    /// The collider counts as just added: it takes the next place in the
    /// registration order, no trigger remembers overlapping it (the next step
    /// reports it entered again) and a move made now carries no character. For
    /// objects kept and used again in place of new ones.
    /// </summary>
    internal void Renew(Collider c)
    {
        if (c.Entry is not { } e || e.Physics != this) return;
        e.Order = nextOrder++;
        e.SeenAtStep = false;
        if (!e.Renewed)
        {
            e.Renewed = true;
            renewed.Add(e);
        }
        if (!e.Listens) return;
        listeners.Remove(e);
        Listen(e);
    }

    static bool AnyListens(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
            if (ListensToOverlaps(components[i].GetType())) return true;
        return false;
    }

    void Listen(ColliderEntry e)
    {
        e.StartListening();
        var at = listeners.FindIndex(l => l.Order > e.Order);
        listeners.Insert(at < 0 ? listeners.Count : at, e);
        listenersChanged = true;
    }

    static bool ListensToOverlaps([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        lock (ListenerTypes)
        {
            if (ListenerTypes.TryGetValue(type, out var yes)) return yes;
            yes = type.GetMethod(nameof(Component.OnOverlapEnter))!.DeclaringType != typeof(Component)
                || type.GetMethod(nameof(Component.OnOverlapStay))!.DeclaringType != typeof(Component);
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

    /// <summary>The object moved or was scaled or placed under another parent: its colliders and those of its descendants are filed anew.</summary>
    internal void NoteMoved(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { Entry: { } e } && e.Physics == this) NoteMoved(e);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) NoteMoved(children[i]);
    }

    internal void NoteMoved(ColliderEntry e)
    {
        if (e.Moved) return;
        e.Moved = true;
        moved.Add(e);
    }

    internal void NoteDestroyed() => anyDestroyed = true;

    /// <summary>
    /// Brings the grid up to date with where the moved colliders are now and
    /// drops the destroyed ones. At a step it also notes the solids that moved
    /// since the previous step, with where they were, and empties the list of
    /// moved colliders; between steps they stay on it for the step to see.
    /// </summary>
    void Refile(bool atStep)
    {
        if (atStep) movedSolids.Clear();
        if (anyDestroyed) DropDestroyed();
        foreach (var e in moved)
        {
            if (e.Collider.GameObject.IsDestroyed) continue;
            var now = e.Collider.WorldBounds();
            if (!now.Equals(e.Hashed) || !e.InGrid) grid.Update(e, now);
            if (!atStep) continue;
            if (e.SeenAtStep && !now.Equals(e.AtLastStep) && e.IsSolid) movedSolids.Add((e, e.AtLastStep));
            e.AtLastStep = now;
            e.SeenAtStep = true;
            e.Moved = false;
        }
        if (atStep) moved.Clear();
    }

    void DropDestroyed()
    {
        anyDestroyed = false;
        foreach (var e in entries)
            if (e.Collider.GameObject.IsDestroyed) grid.Remove(e);
        static bool Gone(ColliderEntry e) => e.Collider.GameObject.IsDestroyed;
        entries.RemoveAll(Gone);
        characters.RemoveAll(Gone);
        moved.RemoveAll(Gone);
        if (listeners.RemoveAll(Gone) > 0) listenersChanged = true;
    }

    /// <summary>
    /// For each trigger whose object listens: OnOverlapEnter for a collider it
    /// did not overlap at the previous step, then OnOverlapStay, on every live
    /// component of the trigger's object; colliders in registration order.
    /// </summary>
    void ReportOverlaps()
    {
        ForgetRenewed();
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
            t.Current.AddRange(overlapScratch);
            // Both lists are in registration order: one walk along the previous tells what is new.
            var previous = t.Previous;
            var p = 0;
            foreach (var other in overlapScratch)
            {
                if (!trigger.IsLive) break;
                while (p < previous.Count && previous[p].Order < other.Order) p++;
                var entered = p == previous.Count || previous[p] != other;
                if (other.Collider.IsLive) Deliver(trigger.GameObject, other.Collider, entered);
            }
            (t.Previous, t.Current) = (t.Current, t.Previous);
        }
    }

    /// <summary>The triggers forget the renewed colliders they overlapped, all at once: a stage build renews thousands.</summary>
    void ForgetRenewed()
    {
        if (renewed.Count == 0) return;
        foreach (var t in listeners) t.Previous.RemoveAll(static e => e.Renewed);
        foreach (var e in renewed) e.Renewed = false;
        renewed.Clear();
    }

    static void Deliver(SceneObject to, Collider other, bool entered)
    {
        // Hooks may add components to the object; they are only ever appended.
        var components = to.ComponentList;
        if (entered)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i].IsLive) components[i].OnOverlapEnter(other);
        }

        for (var i = 0; i < components.Count; i++)
            if (components[i].IsLive) components[i].OnOverlapStay(other);
    }

    /// <summary>Live colliders strictly overlapping the entry's filed bounds, in registration order.</summary>
    void CollectOverlaps(ColliderEntry of, List<ColliderEntry> into)
    {
        var first = into.Count;
        grid.Query(of.Hashed, into);
        var kept = first;
        for (var i = first; i < into.Count; i++)
        {
            var e = into[i];
            if (e != of && e.Hashed.OverlapsStrictly(of.Hashed) && e.Collider.IsLive) into[kept++] = e;
        }
        into.RemoveRange(kept, into.Count - kept);
        SortByOrder(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[first..]);
    }

    /// <summary>An insertion sort: a collider overlaps a handful of others, already nearly in order.</summary>
    static void SortByOrder(Span<ColliderEntry> entries)
    {
        for (var i = 1; i < entries.Length; i++)
        {
            var e = entries[i];
            var j = i - 1;
            for (; j >= 0 && entries[j].Order > e.Order; j--) entries[j + 1] = entries[j];
            entries[j + 1] = e;
        }
    }
}
