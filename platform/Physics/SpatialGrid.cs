using System.Runtime.InteropServices;

namespace Tessera.Platform.Physics;

/// <summary>The block of grid cells a box covers (inclusive).</summary>
readonly record struct CellRange(int MinX, int MinY, int MaxX, int MaxY)
{
    public long Count => ((long)MaxX - MinX + 1) * ((long)MaxY - MinY + 1);
}

/// <summary>
/// A uniform hash over x and y (the stage is a thin plane in z). Cells are one
/// unit wide and centred on whole coordinates, so a unit cube placed on a grid
/// point files under exactly one cell. Cells are kept in square chunks looked
/// up by a hash, so that a query around a character, which covers a score of
/// cells, costs a lookup or two rather than one a cell. Boxes too large (or not
/// finite) to file cell by cell go on a short list that every query walks.
/// </summary>
sealed class SpatialGrid
{
    const long MaxCellsPerBox = 1024;

    /// <summary>A chunk is 2^ChunkBits cells on a side.</summary>
    const int ChunkBits = 3;
    const int ChunkSide = 1 << ChunkBits;
    const int ChunkMask = ChunkSide - 1;

    readonly Dictionary<ChunkKey, List<ColliderEntry>?[]> chunks = new();
    readonly List<ColliderEntry> oversized = new();
    int stamp;

    public void Insert(ColliderEntry e, Aabb bounds)
    {
        e.Hashed = bounds;
        e.Cells = RangeOf(bounds);
        e.InGrid = true;
        if (IsOversized(bounds, e.Cells)) { oversized.Add(e); return; }
        for (var y = e.Cells.MinY; y <= e.Cells.MaxY; y++)
        {
            for (var x = e.Cells.MinX; x <= e.Cells.MaxX; x++)
            {
                var key = Key(x >> ChunkBits, y >> ChunkBits);
                if (ChunkAt(key) is not { } chunk) chunks[key] = chunk = new List<ColliderEntry>?[ChunkSide * ChunkSide];
                ref var list = ref chunk[Slot(x, y)];
                (list ??= new List<ColliderEntry>(4)).Add(e);
            }
        }
    }

    public void Remove(ColliderEntry e)
    {
        if (!e.InGrid) return;
        e.InGrid = false;
        if (IsOversized(e.Hashed, e.Cells)) { oversized.Remove(e); return; }
        for (var y = e.Cells.MinY; y <= e.Cells.MaxY; y++)
        {
            for (var x = e.Cells.MinX; x <= e.Cells.MaxX; x++)
            {
                if (ChunkAt(Key(x >> ChunkBits, y >> ChunkBits))?[Slot(x, y)] is { } list && list.IndexOf(e) is var at and >= 0)
                {
                    // Order within a cell means nothing (queries sort what they report): the last entry fills the gap.
                    list[at] = list[^1];
                    list.RemoveAt(list.Count - 1);
                }
            }
        }
    }

    /// <summary>Files the entry under new bounds, touching the cells only when the block of cells changed.</summary>
    public void Update(ColliderEntry e, Aabb bounds)
    {
        var range = RangeOf(bounds);
        if (e.InGrid && range == e.Cells && IsOversized(bounds, range) == IsOversized(e.Hashed, e.Cells))
        {
            e.Hashed = bounds;
            return;
        }
        Remove(e);
        Insert(e, bounds);
    }

    /// <summary>
    /// The chunk filed under <paramref name="key"/>, or null. Lookups come in
    /// runs around one character, so the last chunk found is kept at hand;
    /// chunks are never dropped, so it stays valid.
    /// </summary>
    List<ColliderEntry>?[]? ChunkAt(ChunkKey key)
    {
        if (lastChunk != null && lastKey == key) return lastChunk;
        if (!chunks.TryGetValue(key, out var chunk)) return null;
        (lastKey, lastChunk) = (key, chunk);
        return chunk;
    }

    ChunkKey lastKey;
    List<ColliderEntry>?[]? lastChunk;

    /// <summary>
    /// Adds to <paramref name="into"/> every entry filed in a cell the region
    /// touches, each once; a region too large to walk cell by cell walks them all.
    /// </summary>
    public void Query(Aabb region, List<ColliderEntry> into)
    {
        stamp++;
        foreach (var e in oversized) Collect(e, into);
        var range = RangeOf(region);
        if (IsOversized(region, range))
        {
            foreach (var chunk in chunks.Values)
            {
                foreach (var list in chunk)
                {
                    if (list != null)
                        foreach (var e in list) Collect(e, into);
                }
            }

            return;
        }
        for (var cy = range.MinY >> ChunkBits; cy <= range.MaxY >> ChunkBits; cy++)
        {
            for (var cx = range.MinX >> ChunkBits; cx <= range.MaxX >> ChunkBits; cx++)
            {
                if (ChunkAt(Key(cx, cy)) is not { } chunk) continue;
                int x0 = Math.Max(range.MinX, cx << ChunkBits), x1 = Math.Min(range.MaxX, (cx << ChunkBits) + ChunkMask);
                int y0 = Math.Max(range.MinY, cy << ChunkBits), y1 = Math.Min(range.MaxY, (cy << ChunkBits) + ChunkMask);
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        if (chunk[Slot(x, y)] is { } list)
                            foreach (var e in CollectionsMarshal.AsSpan(list)) Collect(e, into);
                    }
                }
            }
        }
    }

    void Collect(ColliderEntry e, List<ColliderEntry> into)
    {
        if (e.QueryStamp == stamp) return;
        e.QueryStamp = stamp;
        into.Add(e);
    }

    // Shrunk by half the touching margin: a box ending on a cell border does not
    // file under the next cell, yet two boxes overlapping by more than the margin
    // always share a cell.
    static CellRange RangeOf(Aabb b)
    {
        const float inset = Aabb.Epsilon / 2;
        return new(
            Cell(b.Min.X + inset), Cell(b.Min.Y + inset),
            Cell(MathF.Max(b.Max.X - inset, b.Min.X + inset)),
            Cell(MathF.Max(b.Max.Y - inset, b.Min.Y + inset)));
    }

    /// <summary>The cell of coordinate <paramref name="v"/> (cells are one unit wide), held within half the range of an int.</summary>
    static int Cell(float v)
    {
        const int limit = int.MaxValue / 2;
        var c = MathF.Floor(v + 0.5f);
        if (c >= -limit && c <= limit) return (int)c;
        return c > 0 ? limit : -limit;
    }

    static bool IsOversized(Aabb b, CellRange r) =>
        !float.IsFinite(b.Min.X + b.Min.Y + b.Max.X + b.Max.Y) || r.Count > MaxCellsPerBox;

    static int Slot(int x, int y) => (y & ChunkMask) << ChunkBits | (x & ChunkMask);

    static ChunkKey Key(int chunkX, int chunkY) => new(chunkX, chunkY);

    /// <summary>
    /// A chunk's place. Folding x and y together (x ^ y, as a long's hash does)
    /// gives a stage, where x is small and positive and y small and negative, few
    /// distinct hashes and long chains in every lookup; Fibonacci hashing
    /// spreads the chunks over the buckets.
    /// </summary>
    readonly record struct ChunkKey(int X, int Y)
    {
        public override int GetHashCode() => (int)((((ulong)(uint)X << 32 | (uint)Y) * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
