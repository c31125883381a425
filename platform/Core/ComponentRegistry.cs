using Tessera.Platform.Scene;

namespace Tessera.Platform;

public enum Hook { Frame, FrameLate, PauseChange, Quit }

/// <summary>
/// Every component of a world, with lists by hook and by kind so that a frame
/// touches only the components that take part in it. Destroyed components are
/// pruned once per frame rather than one by one (a stage change destroys
/// thousands of objects at once).
/// </summary>
sealed class ComponentRegistry
{
    static readonly Dictionary<(Type, Hook), bool> OverrideCache = new();

    readonly List<Component> all = new();
    readonly HashSet<Component> members = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> awaitingBegin = new();
    readonly Dictionary<Hook, List<Component>> hooked = Enum.GetValues<Hook>().ToDictionary(h => h, _ => new List<Component>());
    readonly Dictionary<Type, List<Component>> byKind = new();
    bool dirty;

    public IReadOnlyList<Component> All => all;

    /// <summary>Raised once for each component that joins the world (the physics files new colliders this way).</summary>
    public event Action<Component>? Added;

    public void Add(Component c)
    {
        if (!members.Add(c)) return;
        all.Add(c);
        awaitingBegin.Add(c);
        foreach (var hook in Enum.GetValues<Hook>())
            if (Overrides(c.GetType(), hook)) hooked[hook].Add(c);
        foreach (var list in byKind) if (list.Key.IsInstanceOfType(c)) list.Value.Add(c);
        Added?.Invoke(c);
    }

    /// <summary>A snapshot: hooks may add or destroy components while the list is walked.</summary>
    public Component[] Hooked(Hook hook) => hooked[hook].ToArray();

    public IEnumerable<T> Live<T>() where T : class
    {
        if (!byKind.TryGetValue(typeof(T), out var list))
        {
            list = all.Where(c => c is T).ToList();
            byKind[typeof(T)] = list;
        }
        foreach (var c in list.ToArray())
            if (c.IsLive) yield return (T)(object)c;
    }

    /// <summary>Takes the components that have been created but have not had onBegin yet.</summary>
    public List<Component> TakeAwaitingBegin()
    {
        var ready = awaitingBegin.Where(c => c.Created).ToList();
        awaitingBegin.RemoveAll(c => c.Created);
        return ready;
    }

    public void NoteDestroyed() => dirty = true;

    public void Prune()
    {
        if (!dirty) return;
        dirty = false;
        static bool Gone(Component c) => c.GameObject.IsDestroyed;
        all.RemoveAll(Gone);
        members.RemoveWhere(Gone);
        foreach (var list in hooked.Values) list.RemoveAll(Gone);
        foreach (var list in byKind.Values) list.RemoveAll(Gone);
    }

    static bool Overrides(Type type, Hook hook)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((type, hook), out var yes)) return yes;
            var name = hook switch
            {
                Hook.Frame => nameof(Component.onFrame),
                Hook.FrameLate => nameof(Component.onFrameLate),
                Hook.PauseChange => nameof(Component.onPauseChange),
                _ => nameof(Component.onQuit),
            };
            yes = type.GetMethod(name)!.DeclaringType != typeof(Component);
            OverrideCache[(type, hook)] = yes;
            return yes;
        }
    }
}
