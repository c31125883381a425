using System.Numerics;
using Tessera.Platform.Raylib;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;

namespace Tessera.Tests.Window;

/// <summary>
/// The chunk meshes of boxes that do not move: only faces that can be seen,
/// and a change rebuilds only the chunks it touches. The count of changes
/// to static boxes is the process's own (materials may be shared between
/// worlds), so these run alone: another test's world would move it.
/// </summary>
[Collection(RunAlone.Name)]
public sealed class StaticBoxChunksTests : IDisposable
{
    const int N = StaticBoxChunks.ChunkCells;
    const float Z = 1000;

    readonly GameWorld world = GameWorld.Boot();
    readonly StaticBoxChunks chunks = new();
    readonly SceneObject wall = new("wall");

    public StaticBoxChunksTests() => world.World.AddRoot(wall);

    public void Dispose() => world.Dispose();

    BoxRenderer Box(float x, float y, string colour = "3E8E7E", float size = 1)
    {
        var o = wall.AddChild(new SceneObject($"cube{x},{y}") { LocalPosition = new Vector3(x, y, Z) });
        return o.AddComponent(new BoxRenderer { Static = true, Size = new Vector3(size), Material = new Material("cube", Color.Hex(colour)) });
    }

    /// <summary>One drawing pass over the world's live static boxes, as the drawer makes it; the chunks rebuilt by it.</summary>
    int Update()
    {
        var before = chunks.Rebuilds;
        chunks.Begin();
        foreach (var box in world.World.ComponentsOf<BoxRenderer>())
            if (box.Static) chunks.Add(box);
        chunks.End();
        return chunks.Rebuilds - before;
    }

    StaticBoxChunks.Chunk ChunkAt(float x, float y) =>
        chunks.Chunks.Single(c => c.Min.X <= x && x <= c.Max.X && c.Min.Y <= y && y <= c.Max.Y);

    static int Faces(StaticBoxChunks.Chunk c) => Enumerable.Range(0, c.PartCount).Sum(i => c.Part(i).IndexCount) / 6;

    [Fact]
    public void FacesFlushAgainstABoxOfTheSameSizeAreLeftOut()
    {
        Box(1, 1);
        Box(2, 1);
        Box(1, 2);
        Box(4, 1);
        Box(5, 1, size: 0.5f);   // not flush with its bigger neighbour: both keep their faces
        Update();

        var chunk = ChunkAt(1, 1);
        Assert.Equal(3 * 6 - 4 + 2 * 6, Faces(chunk));
        var part = chunk.Part(0);
        Assert.Equal(part.IndexCount / 6 * 4, part.VertexCount);
        Assert.All(part.Indices[..part.IndexCount], i => Assert.InRange(i, 0, part.VertexCount - 1));
    }

    [Fact]
    public void AChangeRebuildsItsChunkAndOnABorderItsNeighbour()
    {
        var inside = Box(1, 1);
        var edge = Box(N - 1, 1);
        Box(N, 1);
        Assert.Equal(2, Update());
        Assert.Equal(0, Update());
        var right = ChunkAt(N, 1);
        Assert.Equal(5, Faces(right));

        inside.Color = Color.Hex("E4572E");
        Assert.Equal(1, Update());

        edge.Enabled = false;   // the neighbour across the border shows its face again
        Assert.Equal(2, Update());
        Assert.Equal(6, Faces(right));

        edge.Enabled = true;
        edge.GameObject.SetActive(false);
        Assert.Equal(0, Update());
        edge.GameObject.SetActive(true);
        Assert.Equal(2, Update());
        Assert.Equal(5, Faces(right));
    }

    [Fact]
    public void ANewColourIsWrittenIntoTheChunksCorners()
    {
        var box = Box(1, 1);
        Update();
        box.Color = Color.Hex("E4572E");
        Update();

        var part = ChunkAt(1, 1).Part(0);
        var reds = Enumerable.Range(0, part.VertexCount).Select(v => part.Colors[v * 4]).ToArray();
        Assert.True(reds.Max() > 0xC0, $"the brightest face of a coral box has red {reds.Max()}");
        Assert.All(Enumerable.Range(0, part.VertexCount), v => Assert.True(part.Colors[v * 4] > part.Colors[v * 4 + 2]));
    }

    [Fact]
    public void AnEmptiedChunkIsRetiredAndADestroyedBoxIsForgotten()
    {
        var far = Box(3 * N, 1);
        var near = Box(1, 1);
        Box(-3 * N, 1);
        Update();
        Assert.Equal(3, chunks.Chunks.Count);

        far.GameObject.World!.Destroy(far.GameObject);
        world.Frames(1);
        near.Enabled = false;
        Update();

        Assert.Single(chunks.Chunks);
        Assert.Equal(2, chunks.Retired.Count);
    }

    /// <summary>
    /// Play switches its whole wall off while the map shows: the chunks are
    /// set aside, not taken apart, and the same boxes coming back as they were
    /// rebuild nothing; other boxes coming back take the old chunks apart.
    /// </summary>
    [Fact]
    public void AWallSwitchedOffIsSetAsideAndComesBackWithoutARebuild()
    {
        var boxes = Enumerable.Range(0, 3 * N).Select(x => Box(x, 1)).ToList();
        Update();

        wall.SetActive(false);
        Assert.Equal(0, Update());
        Assert.True(chunks.SetAside);
        Assert.Equal(3, chunks.Chunks.Count);

        wall.SetActive(true);
        Assert.Equal(0, Update());
        Assert.False(chunks.SetAside);

        wall.SetActive(false);
        Update();
        foreach (var b in boxes) b.Enabled = false;
        wall.SetActive(true);
        Box(-N, 1);
        Update();
        Assert.Equal(-N - 0.5f, Assert.Single(chunks.Chunks).Min.X);
        Assert.Equal(3, chunks.Retired.Count);
    }

    [Theory]
    [InlineData(0, 0, 1010, true)]       // straight ahead
    [InlineData(0, 0, 990, false)]       // behind the camera
    [InlineData(500, 0, 1010, false)]    // far to the side
    [InlineData(0, 0, 3000, false)]      // beyond the far plane
    [InlineData(3, 0, 1010, true)]       // off-centre, still in the field of view
    public void TheViewKeepsWhatMayShow(float x, float y, float z, bool shown)
    {
        var eye = world.World.AddRoot(new SceneObject("eye") { LocalPosition = new Vector3(0, 0, 1000) });
        var camera = eye.AddComponent(new Camera { FieldOfViewDegrees = 60, NearClip = 0.3f, FarClip = 1000 });
        var view = new ViewFrustum(camera, 9f / 16);
        Assert.Equal(shown, view.MayShow(new Vector3(x, y, z) - new Vector3(0.5f), new Vector3(x, y, z) + new Vector3(0.5f)));
    }

    public static TheoryData<string, bool> Changes() => new()
    {
        { "box switched off", true }, { "material colour", true }, { "brightness", true }, { "parent moved", true },
        { "ancestor switched off", true }, { "object destroyed", true }, { "box added", true },
        { "a box that moves moved", false }, { "an object without boxes moved", false }, { "switched on again while on", false },
    };

    /// <summary>The drawer looks the static boxes over only when this count moved on: every change that shows must move it, and play that leaves the wall alone must not.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void TheStaticLookCountMovesOnForWhatChangesTheWall(string change, bool counted)
    {
        var box = Box(1, 1);
        var mover = world.World.AddRoot(new SceneObject("mover"));
        mover.AddComponent(new BoxRenderer());
        var bare = world.World.AddRoot(new SceneObject("bare"));
        var before = StaticBoxLooks.Version;

        switch (change)
        {
            case "box switched off": box.Enabled = false; break;
            case "material colour": box.Material!.Color = Color.Hex("E4572E"); break;
            case "brightness": box.Brightness = 0.5f; break;
            case "parent moved": wall.LocalPosition = new Vector3(0, 1, 0); break;
            case "ancestor switched off": wall.SetActive(false); break;
            case "object destroyed": box.GameObject.World!.Destroy(box.GameObject); break;
            case "box added": Box(2, 1); break;
            case "a box that moves moved": mover.LocalPosition = new Vector3(3, 3, Z); break;
            case "an object without boxes moved": bare.LocalPosition = new Vector3(3, 3, Z); break;
            case "switched on again while on": box.Enabled = true; wall.SetActive(true); break;
        }

        Assert.Equal(counted, StaticBoxLooks.Version != before);
    }
}
