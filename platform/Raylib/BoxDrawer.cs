using System.Numerics;
using Raylib_cs;
using Tessera.Platform.Render;
using static Raylib_cs.Raylib;
using Color = Tessera.Platform.Render.Color;
using RenderCamera = Tessera.Platform.Render.Camera;

namespace Tessera.Platform.Raylib;

/// <summary>
/// What the perspective camera shows: every live box, lit. Boxes marked
/// static are drawn from chunk meshes, only the chunks in the camera's view;
/// the others one by one, only those in the camera's view. What the moving
/// boxes in view look like is remembered from frame to frame, so a stage that
/// stands still (under a popup) can be told from one that moves.
/// </summary>
public sealed unsafe class BoxDrawer : IDisposable
{
    readonly StaticBoxChunks chunks = new();
    readonly float[] positions = new float[BoxGeometry.FloatsPerBox];
    readonly byte[] colors = new byte[BoxGeometry.BytesOfColourPerBox];
    readonly List<BoxRenderer> moving = new();
    List<MovingLook> movingLooks = new(), lastMovingLooks = new();
    Raylib_cs.Material material;
    bool materialLoaded;
    int looksSeen = -1;
    bool staticChanged;

    /// <summary>Whether any box is live this frame, as of the last <see cref="Collect"/>.</summary>
    public bool Any { get; private set; }

    /// <summary>
    /// Gathers this frame's boxes: the moving ones for drawing, the static ones
    /// into their chunks when any of them changed since the last frame.
    /// </summary>
    public void Collect(World world)
    {
        moving.Clear();
        var version = StaticBoxLooks.Version;
        staticChanged = version != looksSeen;
        looksSeen = version;
        if (staticChanged) chunks.Begin();
        var any = false;
        foreach (var box in world.ComponentsOf<BoxRenderer>())
        {
            any = true;
            if (!box.Static) moving.Add(box);
            else if (staticChanged) chunks.Add(box);
        }
        if (staticChanged) chunks.End();
        Any = any;
    }

    /// <summary>
    /// Whether the boxes that <paramref name="views"/> can see draw as they did
    /// the last time this was asked: no static box changed, and every moving
    /// box in view stands where it stood, the same size and colour (one out of
    /// view may move as it likes). Remembers this frame's look for the next time.
    /// </summary>
    public bool LooksAsBefore(List<ViewFrustum> views)
    {
        (movingLooks, lastMovingLooks) = (lastMovingLooks, movingLooks);
        movingLooks.Clear();
        foreach (var view in views)
        {
            foreach (var box in moving)
                if (InView(box, view)) movingLooks.Add(MovingLook.Of(box));
            movingLooks.Add(default);
        }
        var same = !staticChanged && movingLooks.Count == lastMovingLooks.Count;
        for (var i = 0; same && i < movingLooks.Count; i++) same = movingLooks[i].Equals(lastMovingLooks[i]);
        return same;
    }

    /// <summary>Draws the boxes gathered by <see cref="Collect"/> through <paramref name="camera"/> into its viewport, given in framebuffer pixels from the lower left.</summary>
    public void Draw(RenderCamera camera, PixelRect viewport)
    {
        if (!materialLoaded)
        {
            material = LoadMaterialDefault();
            materialLoaded = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        var aspect = Aspect(viewport);
        BeginProjection(camera, aspect);

        var view = new ViewFrustum(camera, aspect);
        foreach (var box in moving)
            if (InView(box, view)) DrawOne(box);
        foreach (var gone in chunks.Retired) (gone.Gpu as ChunkMesh)?.Dispose();
        chunks.Retired.Clear();

        Rlgl.DrawRenderBatchActive();
        // A wall set aside is not drawn.
        if (!chunks.SetAside)
        {
            foreach (var chunk in chunks.Chunks)
            {
                if (!view.MayShow(chunk.Min, chunk.Max)) continue;
                var mesh = chunk.Gpu as ChunkMesh ?? (ChunkMesh)(chunk.Gpu = new ChunkMesh());
                mesh.Sync(chunk);
                mesh.Draw(material);
            }
        }

        EndProjection();
    }

    public static float Aspect(PixelRect viewport) => (float)viewport.Width / viewport.Height;

    static bool InView(BoxRenderer box, ViewFrustum view)
    {
        var o = box.GameObject;
        var half = Vector3.Abs(box.Size * o.WorldScale) / 2;
        return view.MayShow(o.Position - half, o.Position + half);
    }

    /// <summary>What decides a moving box's pixels; the default look closes each camera's list.</summary>
    readonly record struct MovingLook(Vector3 Centre, Vector3 Size, Color Color, float Brightness)
    {
        public static MovingLook Of(BoxRenderer box) => new(box.GameObject.Position, box.Size * box.GameObject.WorldScale, box.Color, box.Brightness);
    }

    /// <summary>The camera's frustum and view, with its position and direction turned into Raylib's right-handed space.</summary>
    static void BeginProjection(RenderCamera camera, float aspect)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var top = camera.NearClip * Math.Tan(camera.FieldOfViewDegrees * Math.PI / 360);
        Rlgl.Frustum(-top * aspect, top * aspect, -top, top, camera.NearClip, camera.FarClip);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var eye = camera.GameObject.Position;
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(BoxGeometry.ToRaylib(eye), BoxGeometry.ToRaylib(eye + camera.Forward), RenderCamera.Up));
        Rlgl.EnableDepthTest();
    }

    static void EndProjection()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A box that may move: its triangles go through Raylib's immediate batch.</summary>
    void DrawOne(BoxRenderer box)
    {
        var o = box.GameObject;
        var c = box.Color;
        BoxGeometry.Write(o.Position, box.Size * o.WorldScale, new Color(c.R * box.Brightness, c.G * box.Brightness, c.B * box.Brightness), positions, colors);
        Rlgl.CheckRenderBatchLimit(BoxGeometry.VerticesPerBox);
        Rlgl.Begin(DrawMode.Triangles);
        for (var v = 0; v < BoxGeometry.VerticesPerBox; v++)
        {
            Rlgl.Color4ub(colors[v * 4], colors[v * 4 + 1], colors[v * 4 + 2], colors[v * 4 + 3]);
            Rlgl.Vertex3f(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]);
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        foreach (var chunk in chunks.Chunks) (chunk.Gpu as ChunkMesh)?.Dispose();
        if (materialLoaded) UnloadMaterial(material);
    }
}
