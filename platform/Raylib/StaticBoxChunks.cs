using System.Numerics;
using Tessera.Platform.Render;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The boxes that do not move, merged by chunk: space is cut into cubes of
/// <see cref="ChunkCells"/> units, and the drawn boxes whose centres fall in
/// one make one indexed mesh of vertex-coloured quads. A face that lies flush
/// against a drawn box of the same size next to it is left out: it can never
/// be seen. A box that appears, disappears or changes its look rebuilds only
/// its own chunk, and the chunks of its neighbours, whose faces towards it
/// may have come or gone.
///
/// Each frame the drawer hands over the live static boxes between
/// <see cref="Begin"/> and <see cref="End"/>; a box not handed over is no
/// longer drawn. A pass that hands over none at all sets the chunks aside
/// instead of taking them apart: a screen that switches its whole wall off
/// for a while (play while the map shows) gets it back, when the same boxes
/// come back as they were, without rebuilding a chunk.
/// </summary>
public sealed class StaticBoxChunks
{
    public const int ChunkCells = 8;

    /// <summary>Indices are 16-bit: a chunk with more corners than this is drawn as several parts.</summary>
    public const int MaxVerticesPerPart = 65536;

    /// <summary>The faces in the order a chunk lists them: the ones towards the viewer first, so that they hide what lies behind before it is shaded.</summary>
    static readonly int[] FaceOrder = [4, 0, 1, 2, 3, 5];

    readonly Dictionary<BoxRenderer, Placed> placed = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int X, int Y, int Z), Chunk> chunks = new();
    readonly Dictionary<Spot, int> occupied = new();
    readonly List<Chunk> dirty = new();
    readonly List<Placed> gone = new();
    int frame;
    int seen;

    internal sealed class Placed(BoxRenderer box)
    {
        public readonly BoxRenderer Box = box;
        public BoxLook Look;
        public Chunk? Chunk;
        public int IndexInChunk;
        public int SeenFrame;
    }

    /// <summary>What a box shows: its place, size and lit colour.</summary>
    internal readonly record struct BoxLook(Vector3 Centre, Vector3 Size, Color Color);

    /// <summary>The chunks that hold boxes; each one's <see cref="Chunk.Version"/> moves on when its mesh was built anew.</summary>
    public Dictionary<(int X, int Y, int Z), Chunk>.ValueCollection Chunks => chunks.Values;

    /// <summary>Chunks emptied since the drawer last took them: their meshes can go.</summary>
    public List<Chunk> Retired { get; } = new();

    /// <summary>The last pass handed over no box: the chunks are kept as they were, and not drawn.</summary>
    public bool SetAside { get; private set; }

    /// <summary>Chunk meshes built since the start (for tests and the benchmark: a reveal rebuilds one or a few).</summary>
    public int Rebuilds { get; private set; }

    public void Begin()
    {
        frame++;
        seen = 0;
    }

    /// <summary>A live static box of this frame.</summary>
    public void Add(BoxRenderer box)
    {
        if (!placed.TryGetValue(box, out var p))
        {
            p = new Placed(box);
            placed.Add(box, p);
        }
        else if (p.SeenFrame == frame)
        {
            return;
        }

        p.SeenFrame = frame;
        seen++;
        var look = LookOf(box);
        if (p.Chunk != null && p.Look == look) return;
        if (p.Chunk != null) Unplace(p);
        Place(p, look);
    }

    /// <summary>Drops the boxes not handed over this frame and builds the meshes of the chunks that changed.</summary>
    public void End()
    {
        SetAside = seen == 0 && placed.Count > 0;
        if (SetAside) return;
        if (seen < placed.Count)
        {
            foreach (var p in placed.Values)
                if (p.SeenFrame != frame) gone.Add(p);
            foreach (var p in gone)
            {
                Unplace(p);
                placed.Remove(p.Box);
            }
            gone.Clear();
        }
        foreach (var chunk in dirty)
        {
            chunk.Dirty = false;
            if (chunk.Boxes.Count == 0)
            {
                chunks.Remove(chunk.Key);
                Retired.Add(chunk);
                continue;
            }
            Build(chunk);
        }
        dirty.Clear();
    }

    static BoxLook LookOf(BoxRenderer box)
    {
        var o = box.GameObject;
        var c = box.Color;
        var lit = new Color(c.R * box.Brightness, c.G * box.Brightness, c.B * box.Brightness, 1);
        return new BoxLook(o.Position, box.Size * o.WorldScale, lit);
    }

    void Place(Placed p, BoxLook look)
    {
        p.Look = look;
        var key = KeyOf(look.Centre);
        if (!chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk(key);
            chunks.Add(key, chunk);
        }
        p.Chunk = chunk;
        p.IndexInChunk = chunk.Boxes.Count;
        chunk.Boxes.Add(p);
        var spot = new Spot(look.Centre, look.Size);
        occupied[spot] = occupied.GetValueOrDefault(spot) + 1;
        Touch(chunk);
        TouchNeighbours(look, key);
    }

    void Unplace(Placed p)
    {
        var chunk = p.Chunk!;
        var last = chunk.Boxes[^1];
        chunk.Boxes[p.IndexInChunk] = last;
        last.IndexInChunk = p.IndexInChunk;
        chunk.Boxes.RemoveAt(chunk.Boxes.Count - 1);
        p.Chunk = null;
        var spot = new Spot(p.Look.Centre, p.Look.Size);
        if (--occupied[spot] == 0) occupied.Remove(spot);
        Touch(chunk);
        TouchNeighbours(p.Look, chunk.Key);
    }

    /// <summary>The chunks other than its own that hold a neighbour of the box.</summary>
    void TouchNeighbours(BoxLook look, (int, int, int) own)
    {
        for (var face = 0; face < BoxGeometry.FaceCount; face++)
        {
            var key = KeyOf(NeighbourCentre(look, face));
            if (key != own && chunks.TryGetValue(key, out var chunk)) Touch(chunk);
        }
    }

    void Touch(Chunk chunk)
    {
        if (chunk.Dirty) return;
        chunk.Dirty = true;
        dirty.Add(chunk);
    }

    static Vector3 NeighbourCentre(BoxLook look, int face)
    {
        var (axis, sign) = BoxGeometry.FaceSide(face);
        var offset = Vector3.Zero;
        offset[axis] = sign * MathF.Abs(look.Size[axis]);
        return look.Centre + offset;
    }

    static (int, int, int) KeyOf(Vector3 centre) => (Cell(centre.X), Cell(centre.Y), Cell(centre.Z));

    static int Cell(float v)
    {
        var c = MathF.Floor(v / ChunkCells);
        return float.IsFinite(c) ? (int)Math.Clamp(c, int.MinValue / 2, int.MaxValue / 2) : 0;
    }

    /// <summary>The chunk's faces that can be seen, into its parts, and its bounds.</summary>
    void Build(Chunk chunk)
    {
        Rebuilds++;
        chunk.Version++;
        chunk.PartCount = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in chunk.Boxes)
        {
            var half = Vector3.Abs(p.Look.Size) / 2;
            min = Vector3.Min(min, p.Look.Centre - half);
            max = Vector3.Max(max, p.Look.Centre + half);
        }
        chunk.Min = min;
        chunk.Max = max;

        ChunkPart? part = null;
        foreach (var face in FaceOrder)
        {
            foreach (var p in chunk.Boxes)
            {
                if (occupied.ContainsKey(new Spot(NeighbourCentre(p.Look, face), p.Look.Size))) continue;
                if (part == null || part.VertexCount + 4 > MaxVerticesPerPart) part = chunk.NextPart();
                part.AddFace(face, p.Look.Centre, p.Look.Size, p.Look.Color);
            }
        }
    }

    /// <summary>Where a drawn box stands and how big it is: a face flush against a box of the same spot's size is hidden.</summary>
    readonly struct Spot(Vector3 centre, Vector3 size) : IEquatable<Spot>
    {
        readonly Vector3 centre = centre, size = size;

        public bool Equals(Spot other) => centre == other.centre && size == other.size;

        public override bool Equals(object? o) => o is Spot s && Equals(s);

        // Cells sit on whole coordinates, so the centre's bits spread well enough; sizes rarely differ.
        public override int GetHashCode() =>
            (int)((uint)BitConverter.SingleToInt32Bits(centre.X) * 73856093u ^ (uint)BitConverter.SingleToInt32Bits(centre.Y) * 19349663u
                ^ (uint)BitConverter.SingleToInt32Bits(centre.Z) * 83492791u ^ (uint)BitConverter.SingleToInt32Bits(size.X));
    }

    /// <summary>The boxes of one chunk and the mesh data of its visible faces.</summary>
    public sealed class Chunk
    {
        readonly List<ChunkPart> parts = new();

        internal Chunk((int, int, int) key) => Key = key;

        internal (int X, int Y, int Z) Key { get; }
        internal List<Placed> Boxes { get; } = new();
        internal bool Dirty;

        /// <summary>Moves on each time the faces are built anew.</summary>
        public int Version { get; internal set; }

        /// <summary>The world-space corners of the box around the chunk's boxes, in the game's world.</summary>
        public Vector3 Min { get; internal set; }
        public Vector3 Max { get; internal set; }

        public int PartCount { get; internal set; }
        public ChunkPart Part(int i) => parts[i];

        /// <summary>What the drawer keeps for the chunk on the GPU.</summary>
        public object? Gpu { get; set; }

        internal ChunkPart NextPart()
        {
            if (PartCount == parts.Count) parts.Add(new ChunkPart());
            var part = parts[PartCount++];
            part.Clear();
            return part;
        }
    }

    /// <summary>Quads in Raylib's space: four corners a face, two triangles of 16-bit indices. The arrays are kept and grown, never shrunk.</summary>
    public sealed class ChunkPart
    {
        public float[] Positions { get; private set; } = new float[64 * 4 * 3];
        public byte[] Colors { get; private set; } = new byte[64 * 4 * 4];
        public ushort[] Indices { get; private set; } = new ushort[64 * 6];
        public int VertexCount { get; private set; }
        public int IndexCount { get; private set; }

        internal void Clear() => VertexCount = IndexCount = 0;

        internal void AddFace(int face, Vector3 centre, Vector3 size, Color color)
        {
            if ((VertexCount + 4) * 3 > Positions.Length) Grow();
            BoxGeometry.WriteFace(face, centre, size, color, Positions.AsSpan(VertexCount * 3), Colors.AsSpan(VertexCount * 4));
            var v = (ushort)VertexCount;
            Indices[IndexCount++] = v;
            Indices[IndexCount++] = (ushort)(v + 1);
            Indices[IndexCount++] = (ushort)(v + 2);
            Indices[IndexCount++] = v;
            Indices[IndexCount++] = (ushort)(v + 2);
            Indices[IndexCount++] = (ushort)(v + 3);
            VertexCount += 4;
        }

        void Grow()
        {
            var faces = Positions.Length / 12 * 2;
            var positions = Positions;
            var colors = Colors;
            var indices = Indices;
            Array.Resize(ref positions, faces * 12);
            Array.Resize(ref colors, faces * 16);
            Array.Resize(ref indices, faces * 6);
            (Positions, Colors, Indices) = (positions, colors, indices);
        }
    }
}
