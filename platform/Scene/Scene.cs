namespace Tessera.Platform.Scene;

/// <summary>The scene graph of the current world: find by path, instantiate templates, destroy.</summary>
public static class Scene
{
    /// <summary>Finds an object by its path from a root, e.g. "Parent/Child"; null when there is none.</summary>
    public static SceneObject? Find(string path) => World.Current.Find(path);

    /// <summary>Finds an object by path, failing loudly: the scene content must provide it.</summary>
    public static SceneObject Require(string path) =>
        Find(path) ?? throw new SceneContentException($"the scene has no object \"{path}\"");

    /// <summary>The first live object of that name anywhere in the scene (probes and the character are found this way).</summary>
    public static SceneObject? FindByName(string name) => World.Current.FindByName(name);

    public static SceneObject Instantiate(string resourcePath) => World.Current.Templates.Get(resourcePath).Instantiate();

    public static SceneObject Instantiate(Template template) => template.Instantiate();

    /// <summary>An object kept aside instead of destroyed, used again in place of a new one: the physics takes it as just added.</summary>
    public static void Renew(SceneObject o) => World.Current.Renew(o);

    public static void Destroy(SceneObject? o)
    {
        if (o != null) World.Current.Destroy(o);
    }

    /// <summary>
    /// Collects the memory no longer referenced that the last screen left:
    /// its objects were made when it opened, and a game that allocates
    /// nothing a frame seldom collects meanwhile, so they are still in the
    /// young generations, which a collection of those alone reclaims in about
    /// half the time of a full one (1.2 against 2.8 ms in the window), on the
    /// frame that changes screens; the old generation is left to the
    /// collector's own timing. It blocks: a
    /// background collection, asked for by many worlds at once in one
    /// process (the tests), stalled them for seconds.
    /// </summary>
    public static void ReclaimMemory() => GC.Collect(1, GCCollectionMode.Forced, blocking: true);
}
