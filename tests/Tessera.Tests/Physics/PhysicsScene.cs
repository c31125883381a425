using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Platform.Physics;
using Tessera.Platform.Scene;

namespace Tessera.Tests.Physics;

/// <summary>
/// A bare world for physics tests: no game, only the objects a test builds,
/// stepped by a headless back end with a fixed frame time. Cells of a map are
/// laid out as the stage does it: cell (column c, row r) at (c, -r), on the
/// plane z = 1000.
/// </summary>
sealed class PhysicsScene : IDisposable
{
    public const float Z = 1000;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), $"tessera-physics-{Guid.NewGuid():N}");

    public PhysicsScene(string map = "", double frameSeconds = 0.1)
    {
        World = World.Boot(new WorldOptions { DataFolder = dataDir, ContentFolder = dataDir },
            new HeadlessBackend(frameSeconds: frameSeconds), new Content(w => BuildMap(w, map)));
    }

    public World World { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) World.Step();
    }

    /// <summary>'#' is a solid unit cube, 'w' a trigger unit box behind it (a wall cell); rows separated by '|'.</summary>
    static void BuildMap(World w, string map)
    {
        var rows = map.Length == 0 ? [] : map.Split('|');
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                switch (rows[r][c])
                {
                    case '#': Box(w, $"cube({c},{r})", new Vector3(c, -r, Z)); break;
                    case 'w': Box(w, $"wall({c},{r})", new Vector3(c, -r, Z + 0.5f), trigger: true); break;
                }
            }
        }
    }

    public SceneObject Box(string name, Vector3 at, bool trigger = false, Vector3? size = null) => Box(World, name, at, trigger, size);

    static SceneObject Box(World w, string name, Vector3 at, bool trigger = false, Vector3? size = null)
    {
        var o = new SceneObject(name) { LocalPosition = at };
        o.AddComponent(new BoxCollider { IsTrigger = trigger, Size = size ?? Vector3.One });
        w.AddRoot(o);
        return o;
    }

    public CharacterController Character(Vector3 at, string name = "character")
    {
        var o = new SceneObject(name) { LocalPosition = at };
        var cc = o.AddComponent<CharacterController>();
        World.AddRoot(o);
        return cc;
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    sealed class Content(Action<World> build) : IGameContent
    {
        public object CreateGame(World world) => new();

        public void BuildStartScene(World world) => build(world);
    }
}

/// <summary>Writes "enter NAME" and "stay NAME" lines for the overlaps its object's trigger reports.</summary>
sealed class OverlapLog(List<string> lines) : Component
{
    public override void OnOverlapEnter(Collider other) => lines.Add($"enter {other.GameObject.Name}");
    public override void OnOverlapStay(Collider other) => lines.Add($"stay {other.GameObject.Name}");
}
