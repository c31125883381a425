using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The GPU copy of one chunk of static boxes: a Raylib mesh a part, uploaded
/// again whenever the chunk's faces were built anew.
/// </summary>
public sealed unsafe class ChunkMesh : IDisposable
{
    /// <summary>
    /// Raylib draws a mesh by its indices only while the mesh's CPU index
    /// pointer is set, though it reads them from the GPU: the uploaded meshes
    /// point here instead of at arrays that move, and let go before unloading,
    /// which would free what they point at.
    /// </summary>
    static readonly ushort* DrawByIndex = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc(sizeof(ushort));

    readonly List<Mesh> meshes = new();
    float[] texcoords = [];
    int version = -1;

    /// <summary>Uploads the chunk's parts if they changed since the last upload.</summary>
    public void Sync(StaticBoxChunks.Chunk chunk)
    {
        if (chunk.Version == version) return;
        version = chunk.Version;
        Unload();
        for (var i = 0; i < chunk.PartCount; i++) meshes.Add(Upload(chunk.Part(i)));
    }

    public void Draw(Material material)
    {
        foreach (var mesh in meshes) DrawMesh(mesh, material, Raymath.MatrixIdentity());
    }

    /// <summary>
    /// Raylib copies the arrays to the GPU during the upload; the managed
    /// arrays stay with the chunk and the mesh keeps no pointer to them. The
    /// default shader reads texture coordinates, so each corner gets a zero pair.
    /// </summary>
    Mesh Upload(StaticBoxChunks.ChunkPart part)
    {
        if (texcoords.Length < part.VertexCount * 2) texcoords = new float[part.Positions.Length / 3 * 2];
        fixed (float* p = part.Positions)
        fixed (byte* c = part.Colors)
        fixed (ushort* i = part.Indices)
        fixed (float* t = texcoords)
        {
            var mesh = new Mesh { VertexCount = part.VertexCount, TriangleCount = part.IndexCount / 3, Vertices = p, Colors = c, Indices = i, TexCoords = t };
            UploadMesh(ref mesh, false);
            mesh.Vertices = null;
            mesh.Colors = null;
            mesh.Indices = DrawByIndex;
            mesh.TexCoords = null;
            return mesh;
        }
    }

    void Unload()
    {
        foreach (var mesh in meshes) UnloadMesh(mesh with { Indices = null });
        meshes.Clear();
    }

    public void Dispose()
    {
        Unload();
        version = -1;
    }
}
