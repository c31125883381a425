using Raylib_cs;
using Tessera.Platform.Render;
using static Raylib_cs.Raylib;
using Color = Tessera.Platform.Render.Color;
using RenderCamera = Tessera.Platform.Render.Camera;

namespace Tessera.Platform.Raylib;

/// <summary>
/// What the perspective camera shows: every live box, lit. Boxes marked
/// static are drawn from chunk meshes, only the chunks in the camera's view;
/// the others one by one.
/// </summary>
public sealed unsafe class BoxDrawer : IDisposable
{
    readonly StaticBoxChunks chunks = new();
    readonly float[] positions = new float[BoxGeometry.FloatsPerBox];
    readonly byte[] colors = new byte[BoxGeometry.BytesOfColourPerBox];
    Raylib_cs.Material material;
    bool materialLoaded;
    int looksSeen = -1;

    /// <summary>Draws the boxes through <paramref name="camera"/> into its viewport, given in framebuffer pixels from the lower left.</summary>
    public void Draw(World world, RenderCamera camera, PixelRect viewport)
    {
        if (!materialLoaded)
        {
            material = LoadMaterialDefault();
            materialLoaded = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        var aspect = (float)viewport.Width / viewport.Height;
        BeginProjection(camera, aspect);

        var looksChanged = StaticBoxLooks.Version != looksSeen;
        looksSeen = StaticBoxLooks.Version;
        if (looksChanged) chunks.Begin();
        foreach (var box in world.ComponentsOf<BoxRenderer>())
        {
            if (!box.Static) DrawOne(box);
            else if (looksChanged) chunks.Add(box);
        }
        if (looksChanged) chunks.End();
        foreach (var gone in chunks.Retired) (gone.Gpu as ChunkMesh)?.Dispose();
        chunks.Retired.Clear();

        Rlgl.DrawRenderBatchActive();
        var view = new ViewFrustum(camera, aspect);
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
