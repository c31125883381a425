using Tessera.Data;
using Tessera.Platform.Physics;

namespace Tessera.Checker;

/// <summary>
/// The cells the map probe reveals during the search. The probe reveals every
/// cube or wall cell its box comes to overlap; the search works that overlap
/// out from the probe's box and the cells' unit boxes, by the physics' own
/// rule (more than its touching margin on both axes of the stage plane), so
/// that the wall cells, which nothing else reacts to, can stay out of the
/// physics while the search runs.
/// </summary>
sealed class RevealedCells
{
    /// <summary>The physics' touching margin: boxes sharing less than this only touch.</summary>
    const float Touching = 1e-4f;

    readonly bool[] voids;
    readonly int countedCells;
    int revealedCells;

    /// <summary>A stage whose void cells are <paramref name="voids"/> and which counts <paramref name="countedCells"/> cells (all the others).</summary>
    public RevealedCells(bool[] voids, int countedCells)
    {
        this.voids = voids;
        this.countedCells = countedCells;
    }

    public bool[] Cells { get; } = new bool[GameData.CellCount];

    /// <summary>Every counted cell has been revealed.</summary>
    public bool All => revealedCells == countedCells;

    public void Mark(Collider mapProbe)
    {
        var (min, max) = mapProbe.Bounds;
        var c0 = Math.Max(0, (int)MathF.Floor(min.X));
        var c1 = Math.Min(GameData.Columns - 1, (int)MathF.Ceiling(max.X));
        var r0 = Math.Max(0, (int)MathF.Floor(-max.Y));
        var r1 = Math.Min(GameData.Rows - 1, (int)MathF.Ceiling(-min.Y));
        for (var r = r0; r <= r1; r++)
        {
            if (!Overlaps(min.Y, max.Y, -r)) continue;
            for (var c = c0; c <= c1; c++)
            {
                var k = r * GameData.Columns + c;
                if (!voids[k] && !Cells[k] && Overlaps(min.X, max.X, c))
                {
                    Cells[k] = true;
                    revealedCells++;
                }
            }
        }
    }

    /// <summary>The span [lo, hi] and the unit cell centred on <paramref name="centre"/> share more than the margin.</summary>
    static bool Overlaps(float lo, float hi, float centre) =>
        MathF.Min(hi, centre + 0.5f) - MathF.Max(lo, centre - 0.5f) > Touching;
}
