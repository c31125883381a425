using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The GPU copy of a <see cref="BoxBatch"/>: one Raylib mesh of unindexed
/// triangles with vertex colours, uploaded whole when the batch grows and
/// updated in place over the range of slots that changed.
/// </summary>
public sealed unsafe class BatchMesh : IDisposable
{
    Mesh mesh;
    bool uploaded;

    public void Sync(BoxBatch batch)
    {
        var (grown, first, count) = batch.TakeChanges();
        if (grown || (!uploaded && batch.Capacity > 0))
        {
            Upload(batch);
            return;
        }
        if (count == 0 || !uploaded) return;
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices,
            new ReadOnlySpan<float>(batch.Positions, first * BoxGeometry.FloatsPerBox, count * BoxGeometry.FloatsPerBox),
            first * BoxGeometry.FloatsPerBox * sizeof(float));
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors,
            new ReadOnlySpan<byte>(batch.Colors, first * BoxGeometry.BytesOfColourPerBox, count * BoxGeometry.BytesOfColourPerBox),
            first * BoxGeometry.BytesOfColourPerBox);
    }

    public void Draw(Material material)
    {
        if (uploaded) DrawMesh(mesh, material, Raymath.MatrixIdentity());
    }

    /// <summary>
    /// Raylib copies the arrays to the GPU during the upload; the managed
    /// arrays stay with the batch and the mesh keeps no pointer to them.
    /// </summary>
    void Upload(BoxBatch batch)
    {
        Unload();
        var vertices = batch.Capacity * BoxGeometry.VerticesPerBox;
        var texcoords = new float[vertices * 2];
        fixed (float* p = batch.Positions)
        fixed (byte* c = batch.Colors)
        fixed (float* t = texcoords)
        {
            mesh = new Mesh { VertexCount = vertices, TriangleCount = vertices / 3, Vertices = p, Colors = c, TexCoords = t };
            UploadMesh(ref mesh, true);
            mesh.Vertices = null;
            mesh.Colors = null;
            mesh.TexCoords = null;
        }
        uploaded = true;
    }

    void Unload()
    {
        if (!uploaded) return;
        UnloadMesh(mesh);
        uploaded = false;
    }

    public void Dispose() => Unload();
}
