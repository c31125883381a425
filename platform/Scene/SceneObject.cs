using System.Numerics;

namespace Tessera.Platform.Scene;

/// <summary>
/// One node of the scene graph: a name, a place, a scale, an active switch,
/// children reached by relative paths ("anim/base/text") and components.
/// Positions compose by translation and scale only; nothing in the game rotates
/// a scene object (the cameras keep their own orientation).
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    bool activeSelf = true;

    public SceneObject(string name) => Name = name;

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The same lists for the engine's per-frame walks, indexed without an interface call.</summary>
    internal List<SceneObject> ChildList => children;
    internal List<Component> ComponentList => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>The world this object lives in, once it has been added to one.</summary>
    public World? World { get; internal set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            World?.NoteMoved(this);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            World?.NoteMoved(this);
        }
    }

    Vector3 localPosition;
    Vector3 localScale = Vector3.One;

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.Position + Parent.WorldScale * LocalPosition;
        set => LocalPosition = Parent == null ? value : SafeDivide(value - Parent.Position, Parent.WorldScale);
    }

    public Vector3 WorldScale => Parent == null ? LocalScale : Parent.WorldScale * LocalScale;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (active == activeSelf) return;
        activeSelf = active;
        if (World != null) Render.StaticBoxLooks.ChangedUnder(this);
    }

    public SceneObject AddChild(SceneObject child)
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        child.AdoptWorld(World);
        World?.NoteMoved(child);
        return child;
    }

    /// <summary>Finds a descendant by a path of child names separated by "/".</summary>
    public SceneObject? Find(string relativePath) => Find(relativePath.AsSpan());

    /// <summary>Finds a descendant by path without allocating: animation clips look their targets up every frame.</summary>
    internal SceneObject? Find(ReadOnlySpan<char> relativePath)
    {
        var current = this;
        while (true)
        {
            var slash = relativePath.IndexOf('/');
            var next = current.ChildNamed(slash < 0 ? relativePath : relativePath[..slash]);
            if (next == null || slash < 0) return next;
            current = next;
            relativePath = relativePath[(slash + 1)..];
        }
    }

    SceneObject? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
            if (!c.IsDestroyed && name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>Finds a descendant by path and fails loudly: a missing named child is a fault of the scene content.</summary>
    public SceneObject Require(string relativePath) =>
        Find(relativePath) ?? throw new SceneContentException($"scene object \"{PathFromRoot}\" has no child \"{relativePath}\"");

    public string PathFromRoot => Parent == null ? Name : Parent.PathFromRoot + "/" + Name;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        if (World is { } world)
        {
            world.OnComponentAdded(component);
            world.CreateAdded(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new SceneContentException($"scene object \"{PathFromRoot}\" has no {typeof(T).Name}");

    /// <summary>This object and all its descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
        {
            foreach (var o in child.SelfAndDescendants())
                yield return o;
        }
    }

    internal void AdoptWorld(World? world)
    {
        if (World == world) return;
        World = world;
        if (world == null) return;
        foreach (var c in components) world.OnComponentAdded(c);
        foreach (var child in children) child.AdoptWorld(world);
    }

    internal void MarkDestroyed()
    {
        foreach (var child in children) child.MarkDestroyed();
        IsDestroyed = true;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);

    public override string ToString() => PathFromRoot;
}

/// <summary>The scene content lacks something the code was promised (an object, a child, a component, a template).</summary>
public sealed class SceneContentException(string message) : Exception(message);
