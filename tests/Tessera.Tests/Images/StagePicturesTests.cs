/*
 * Checks the stage picture pairs that ship with the tests, one theory case per stage number. The
 * data picture is read as a grid of colour codes through StageCells, where row 0 is the top, so r
 * + 1 is the cell below and r - 1 the one above. The placement tests collect marker cells by code,
 * then probe for cubes around each one.
 */
using Tessera.Platform.Images;

namespace Tessera.Tests.Images;

/// <summary>
/// The stage pictures shipped in content/stages keep the rules the stage
/// build relies on: size, palette limit, and specials the character can use.
/// </summary>
public sealed class StagePicturesTests
{
    const int Size = 64;

    static readonly string Stages = Path.Combine(AppContext.BaseDirectory, "content", "stages");

    /// <summary>
    /// The data picture alone decides that a stage counts; gaps in 0 to 7 are skipped, which is why
    /// stage 0 has its own check.
    /// </summary>
    static IEnumerable<int> ShippedStageNumbers() =>
        Enumerable.Range(0, 8).Where(n => File.Exists(Path.Combine(Stages, $"stage{n}_data.png")));

    public static TheoryData<int> ShippedStages() => new(ShippedStageNumbers());

    [Fact]
    public void StageZeroIsShipped()
    {
        Assert.Contains(0, ShippedStageNumbers());
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void BothPicturesAre64By64WithAtMost31ColoursBesideBlack(int stage)
    {
        var picture = PngCodec.Load(Path.Combine(Stages, $"stage{stage}.png"));
        var data = PngCodec.Load(Path.Combine(Stages, $"stage{stage}_data.png"));

        Assert.Equal((Size, Size), (picture.Width, picture.Height));
        Assert.Equal((Size, Size), (data.Width, data.Height));
        // Black is dropped before counting, so an all-black picture gives 0 and fails the lower
        // bound.
        var colours = picture.GetPixels32().Select(p => p.ToHex6()).Where(hex => hex != "000000").Distinct().Count();
        Assert.InRange(colours, 1, 31);
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void TheCharacterCanStandAtTheStartAndAtEveryWarpAndGold(int stage)
    {
        var cells = new StageCells(PngCodec.Load(Path.Combine(Stages, $"stage{stage}_data.png")));

        var starts = cells.All("0000FF").ToList();
        Assert.Single(starts);
        foreach (var (c, r) in starts.Concat(cells.All("00FF00")).Concat(cells.All("777777")))
        {
            // A marker in the bottom row fails here, since row 64 is outside the grid and counts
            // as no cube.
            Assert.True(cells.IsCube(c, r + 1), $"stage {stage}: nothing to stand on below ({c}, {r})");
            Assert.False(cells.IsCube(c, r) || cells.IsCube(c, r - 1), $"stage {stage}: no room to stand at ({c}, {r})");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void EveryLiftRisesThroughAnOpenShaftToItsEnd(int stage)
    {
        var cells = new StageCells(PngCodec.Load(Path.Combine(Stages, $"stage{stage}_data.png")));
        var ends = cells.All("FF00FF").ToList();

        foreach (var (c, r) in cells.All("7F00FF"))
        {
            var rowsAbove = ends.Where(e => e.c == c && e.r < r).Select(e => e.r).ToArray();
            Assert.True(rowsAbove.Length > 0, $"stage {stage}: the lift at ({c}, {r}) has no end above it");
            // Rows grow downwards, so the largest row above the lift is the nearest end: for a
            // lift at row 20 with ends at 5 and 12, it is 12.
            var endRow = rowsAbove.Max();
            for (var row = endRow; row <= r; row++)
                Assert.False(cells.IsCube(c, row) || cells.IsCube(c + 1, row), $"stage {stage}: cube in the lift shaft of ({c}, {r}) at row {row}");
            // The shaft covers columns c and c + 1, so a ledge is a cube just outside either side,
            // one row below the end.
            var ledge = cells.IsCube(c - 1, endRow + 1) || cells.IsCube(c + 2, endRow + 1);
            Assert.True(ledge, $"stage {stage}: no ledge beside the lift end ({c}, {endRow})");
        }
    }

    /// <summary>Cells by (column, row from the top) as the stage build numbers them.</summary>
    sealed class StageCells(Picture data)
    {
        public string Code(int c, int r) => data.GetPixel(c, Size - 1 - r).ToHex6();

        /// <summary>
        /// The range test comes first, so neighbours beyond the border read as open without
        /// reaching GetPixel.
        /// </summary>
        public bool IsCube(int c, int r) => c is >= 0 and < Size && r is >= 0 and < Size && Code(c, r) == "FF0000";

        public IEnumerable<(int c, int r)> All(string code)
        {
            for (var r = 0; r < Size; r++)
            {
                for (var c = 0; c < Size; c++)
                    if (Code(c, r) == code) yield return (c, r);
            }
        }
    }
}
