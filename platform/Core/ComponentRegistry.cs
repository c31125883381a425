using System.Diagnostics.CodeAnalysis;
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
    static readonly Hook[] Hooks = Enum.GetValues<Hook>();
    static readonly Dictionary<Type, Hook[]> HooksOfType = new();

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
        foreach (var hook in HooksOverriddenBy(c.GetType())) hooked[hook].Add(c);
        foreach (var list in KindListsOf(c.GetType())) list.Add(c);
        Added?.Invoke(c);
    }

    /// <summary>
    /// The components with the hook, in the order they joined. Hooks may add or
    /// destroy components while the list is walked: additions are appended and
    /// removals wait for <see cref="Prune"/>, so a walk up to the count it began
    /// with sees what a snapshot would.
    /// </summary>
    public List<Component> Hooked(Hook hook) => hooked[hook];

    public LiveComponents<T> Live<T>() where T : class
    {
        if (!byKind.TryGetValue(typeof(T), out var list))
        {
            list = all.Where(c => c is T).ToList();
            byKind[typeof(T)] = list;
            kindListsOfType.Clear();
        }
        return new LiveComponents<T>(list);
    }

    /// <summary>Takes the components that have been created but have not had OnBegin yet.</summary>
    /// <remarks>The list returned is reused by the next call: walk it before asking again.</remarks>
    public List<Component> TakeAwaitingBegin()
    {
        ready.Clear();
        if (awaitingBegin.Count == 0) return ready;
        var kept = 0;
        for (var i = 0; i < awaitingBegin.Count; i++)
        {
            var c = awaitingBegin[i];
            if (c.Created) ready.Add(c);
            else awaitingBegin[kept++] = c;
        }
        awaitingBegin.RemoveRange(kept, awaitingBegin.Count - kept);
        return ready;
    }

    readonly List<Component> ready = new();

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

    /// <summary>The kind lists a component of this type belongs to, worked out once per type.</summary>
    List<List<Component>> KindListsOf(Type type)
    {
        if (kindListsOfType.TryGetValue(type, out var lists)) return lists;
        lists = byKind.Where(k => k.Key.IsAssignableFrom(type)).Select(k => k.Value).ToList();
        kindListsOfType[type] = lists;
        return lists;
    }

    readonly Dictionary<Type, List<List<Component>>> kindListsOfType = new();

    static Hook[] HooksOverriddenBy([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        lock (HooksOfType)
        {
            if (HooksOfType.TryGetValue(type, out var hooks)) return hooks;
            hooks = Hooks.Where(h => type.GetMethod(HookMethod(h))!.DeclaringType != typeof(Component)).ToArray();
            HooksOfType[type] = hooks;
            return hooks;
        }
    }

    static string HookMethod(Hook hook) => hook switch
    {
        Hook.Frame => nameof(Component.OnFrame),
        Hook.FrameLate => nameof(Component.OnFrameLate),
        Hook.PauseChange => nameof(Component.OnPauseChange),
        _ => nameof(Component.OnQuit),
    };
}
