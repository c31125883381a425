using Tessera.Platform.Audio;
using Tessera.Platform.Backend;
using Tessera.Platform.Input;
using Tessera.Platform.Physics;
using Tessera.Platform.Scene;
using Tessera.Platform.Storage;
using Tessera.Platform.Web;

namespace Tessera.Platform;

/// <summary>
/// One running game: the scene, its clock, input, audio, physics, preference
/// store, log and the game's own state (<see cref="Game"/>). A world is booted
/// and stepped on one thread, and is the current world there; worlds on other
/// threads run side by side. Booting a world ends the one before it on the
/// same thread. Class-wide state still marked for reset is reset when a world
/// boots.
///
/// Each frame, in this order: input is read; new components get OnBegin; the
/// physics pass runs the overlap hooks; every OnFrame; scheduled calls and
/// resumable tasks; every OnFrameLate; animation players advance; the
/// preference store is flushed if a hook changed it; the back end draws.
/// </summary>
public sealed class World : IDisposable
{
    // The world that runs on this thread. Each world is booted and stepped on one
    // thread, so worlds on other threads (tests, stage checks) never see it.
    [ThreadStatic] static World? current;

    readonly List<SceneObject> roots = new();
    bool rootsDestroyed;
    readonly ComponentRegistry registry = new();
    bool paused;

    readonly FolderLock folderLock;

    World(WorldOptions options, IBackend backend, FolderLock folderLock)
    {
        this.folderLock = folderLock;
        Options = options;
        Backend = backend;
        Clock = new Clock();
        Tasks = new TaskRunner(Clock);
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        // A data folder that cannot be written keeps the log in memory (and on standard output) only.
        LogSink = new LogSink(folderLock.ReadOnly ? null : Path.Combine(options.StateFolder, "tessera.log"), options.EchoLog);
        if (options.FirstLogLine != null) LogSink.Write(options.FirstLogLine);
        Input = new InputState();
        Physics = new PhysicsWorld(registry);
    }

    public static World Current => current ?? throw new InvalidOperationException("no world is running on this thread");
    public static World? CurrentOrNull => current;

    public WorldOptions Options { get; }
    public IBackend Backend { get; }
    public Clock Clock { get; }
    public TaskRunner Tasks { get; }
    public TemplateLibrary Templates { get; } = new();
    public LogSink LogSink { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public Random Random { get; }
    public PreferenceStore Prefs { get; private set; } = null!;
    public IAudioDevice Audio => Backend.Audio;
    public RunningRequests WebRequests { get; } = new();
    public bool QuitRequested { get; private set; }

    /// <summary>The data folder cannot be written: the run plays from the record as it is and saves nothing.</summary>
    public bool SavesNothing => folderLock.ReadOnly;

    /// <summary>The game's state for this world, made by <see cref="IGameContent.CreateGame"/>; the engine never looks inside.</summary>
    public object Game { get; private set; } = null!;

    /// <summary>
    /// Boots a world: takes the data folder's lock (a second game on the same
    /// folder is refused with <see cref="FolderInUseException"/>), opens the
    /// preference store (to read only, with one log line, when the folder
    /// cannot be written), makes the game's state, builds the start
    /// scene, then runs OnCreate and OnBegin of every component, in scene order.
    /// </summary>
    public static World Boot(WorldOptions options, IBackend backend, IGameContent content)
    {
        current?.Dispose();
        var folderLock = FolderLock.Take(options.DataFolder);
        World world;
        try { world = new World(options, backend, folderLock); }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        current = world;
        if (folderLock.ReadOnly)
        {
            world.LogSink.Write($"data: the data folder {options.DataFolder} cannot be written; playing without saving (the record there stays as it is)");
            world.Prefs = PreferenceStore.Read(options.DataFolder, world.LogSink.Write, content.RecordProblem);
        }
        else
        {
            world.Prefs = PreferenceStore.Open(options.DataFolder, world.LogSink.Write, content.RecordProblem);
        }
        world.Game = content.CreateGame(world);
        world.building = true;
        content.BuildStartScene(world);
        world.building = false;
        foreach (var root in world.roots.ToArray()) RunCreate(root);
        world.RunPendingBegins();
        return world;
    }

    bool building;

    /// <summary>Adds a root object; outside the start-scene build its components are created at once.</summary>
    public SceneObject AddRoot(SceneObject root)
    {
        roots.Add(root);
        root.AdoptWorld(this);
        if (!building) RunCreate(root);
        return root;
    }

    /// <summary>Runs OnCreate of every component of the tree that has not had it, parents before children.</summary>
    public static void RunCreate(SceneObject tree)
    {
        var components = tree.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Created) continue;
            c.Created = true;
            c.OnCreate();
        }
        var children = tree.ChildList;
        for (var i = 0; i < children.Count; i++) RunCreate(children[i]);
    }

    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var root in roots)
        {
            if (root.IsDestroyed || !rootName.SequenceEqual(root.Name)) continue;
            if (slash < 0) return root;
            var found = root.Find(path.AsSpan(slash + 1));
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by path, failing loudly: the scene content must provide it.</summary>
    public SceneObject Require(string path) =>
        Find(path) ?? throw new SceneContentException($"the scene has no object \"{path}\"");

    /// <summary>A new root made from the template registered under <paramref name="resourcePath"/>.</summary>
    public SceneObject Instantiate(string resourcePath) => Templates.Get(resourcePath).Instantiate(this);

    /// <summary>A random whole number from min to max inclusive.</summary>
    public int RandomInclusive(int min, int max) => Random.Next(min, max + 1);

    /// <summary>
    /// Opens an address in the desktop's browser. Only http and https addresses
    /// are opened, and never through a shell, because the addresses come from a
    /// downloaded document. Null when the address was refused; else a task
    /// that ends with null once the address has been opened, or with why it could not be.
    /// </summary>
    public Task<string?>? OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            LogSink.Write($"open address refused (not http or https): {address}");
            return null;
        }
        return Backend.OpenUrl(uri);
    }

    /// <summary>The first active object of that name, roots in the order they came, each depth first with parents before children.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in roots)
            if (FindActive(root, name) is { } found) return found;
        return null;
    }

    /// <summary>An object switched off hides its whole subtree, which is not walked: the play screen keeps thousands of cells switched off.</summary>
    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (FindActive(children[i], name) is { } found) return found;
        return null;
    }

    /// <summary>Destroys an object and its subtree; nothing when there is none.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        o.MarkDestroyed();
        // A stage change destroys thousands of roots at once: they leave the list together at the end of the frame.
        if (o.Parent == null) rootsDestroyed = true;
        else o.DetachFromParent();
        registry.NoteDestroyed();
        Physics.NoteDestroyed();
        Render.StaticBoxLooks.ChangedUnder(o);
    }

    /// <summary>The object, kept aside and taken up again, counts as new: its colliders and those of its descendants are renewed.</summary>
    public void Renew(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (c is Collider collider) Physics.Renew(collider);
        foreach (var child in o.ChildList) Renew(child);
    }

    internal void OnComponentAdded(Component c)
    {
        registry.Add(c);
        if (c is Render.BoxRenderer) Render.StaticBoxLooks.Changed();
    }

    /// <summary>
    /// A component added to an object already in the world is created at once,
    /// as the components of a new root are, and so begins with the next frame;
    /// while the start scene is built, creation waits for the whole scene.
    /// </summary>
    internal void CreateAdded(Component c)
    {
        if (building || c.Created) return;
        c.Created = true;
        c.OnCreate();
    }

    /// <summary>The object moved, was scaled or placed under another parent: what depends on where things are hears of it.</summary>
    internal void NoteMoved(SceneObject o)
    {
        Physics.NoteMoved(o);
        Render.StaticBoxLooks.ChangedUnder(o);
    }

    /// <summary>Live components of a kind, in the order they were added.</summary>
    public LiveComponents<T> ComponentsOf<T>() where T : class => registry.Live<T>();

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        current = this;
        var seconds = Backend.BeginFrame(Input);
        Clock.Advance(seconds);
        RunPendingBegins();
        Physics.Step();
        RunHook(Hook.Frame);
        Tasks.RunFrame();
        RunHook(Hook.FrameLate);
        foreach (var player in registry.Live<Anim.AnimationPlayer>()) player.Advance(Clock.DeltaTime);
        Prefs.Flush();
        Audio.Update();
        Backend.EndFrame(this);
        registry.Prune();
        if (rootsDestroyed) roots.RemoveAll(static r => r.IsDestroyed);
        rootsDestroyed = false;
    }

    /// <summary>The per-frame hook on every live component that has it, as the list stood when the walk began.</summary>
    void RunHook(Hook hook)
    {
        var hooked = registry.Hooked(hook);
        for (int i = 0, n = hooked.Count; i < n; i++)
        {
            var c = hooked[i];
            if (!c.IsLive) continue;
            if (hook == Hook.Frame) c.OnFrame();
            else c.OnFrameLate();
        }
    }

    void RunPendingBegins()
    {
        foreach (var c in registry.TakeAwaitingBegin())
        {
            if (c.Begun || c.GameObject.IsDestroyed) continue;
            c.Begun = true;
            c.OnBegin();
        }
    }

    /// <summary>The application is being suspended (true) or resumes (false).</summary>
    public void SetPaused(bool pause)
    {
        current = this;
        if (paused == pause) return;
        paused = pause;
        LogSink.Write(pause ? "application suspended" : "application resumed");
        var listening = registry.Hooked(Hook.PauseChange);
        for (int i = 0, n = listening.Count; i < n; i++)
            if (!listening[i].GameObject.IsDestroyed) listening[i].OnPauseChange(pause);
        Prefs.Flush();
    }

    /// <summary>The application ends: OnQuit of every component, then the store is flushed.</summary>
    public void Quit()
    {
        current = this;
        LogSink.Write("application quits");
        var quitting = registry.Hooked(Hook.Quit);
        for (int i = 0, n = quitting.Count; i < n; i++)
            if (!quitting[i].GameObject.IsDestroyed) quitting[i].OnQuit();
        Prefs.Flush();
    }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        if (current == this) current = null;
        LogSink.Dispose();
        folderLock.Dispose();
    }
}
