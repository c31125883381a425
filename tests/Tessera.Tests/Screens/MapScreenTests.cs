/*
 * Drives the map screen from saved progress: each test boots a world, goes through the title to
 * the map, and reads the screen's labels, map sprite and marker through its root object. Input
 * goes in as scripted taps and keys, except in the completion test, which sets the screen's counts
 * itself and calls the update directly. Cells are numbered row * 64 + column with row 0 at the
 * top, and the tests convert between that order, picture pixels and world positions.
 */
using System.Numerics;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Render;
using Tessera.Tests.Support;

namespace Tessera.Tests.Screens;

/// <summary>The map screen driven headless on the shipped stage 0: the revealed picture, the paging, the marker, the completion and the ad moment.</summary>
public class MapScreenTests
{
    static string Text(GameWorld world, string path) => world.Session.Map.ScreenRoot!.Require(path).RequireComponent<TextLabel>().Text;

    static SpriteRenderer MapSprite(GameWorld world) => world.Session.Map.ScreenRoot!.Require("anim/base/picture/map").RequireComponent<SpriteRenderer>();

    static bool MarkerShown(GameWorld world) => world.Session.Map.ScreenRoot!.Require("anim/base/picture/rect").ActiveInHierarchy;

    /// <summary>On the title with the saved progress changed by <paramref name="progress"/>, then onto the map.</summary>
    static GameWorld OnMap(Action<SavedProgress> progress, int width = 540, int height = 960)
    {
        // Progress is changed on the title, before the map is requested, so that the screen is
        // entered with it already in place. The caller owns the returned world and disposes it.
        var world = GameWorld.Boot(width: width, height: height);
        world.ToTitle();
        progress(world.Session.Progress);
        world.Flow.Change(GameScreen.Map);
        world.Until(GameScreen.Map);
        return world;
    }

    [Fact]
    public void RevealedCellsKeepThePictureColourExactlyAndTheRestTurnBlackWithTheirAlpha()
    {
        // Every seventh cell is revealed. As 64 is not a multiple of 7, the pattern shifts from
        // row to row, so swapped rows and columns or a flipped picture would not match.
        var revealed = new HashSet<int>();
        for (var k = 0; k < GameData.CellCount; k += 7) revealed.Add(k);
        using var world = OnMap(progress =>
        {
            progress.SetRevealed(0, Enumerable.Range(0, GameData.CellCount).Select(revealed.Contains).ToArray());
            progress.SetRevealed(1, [.. new bool[5], true]);
        });

        var stage = world.Main.ColourPictures[0]!;
        var shown = MapSprite(world).Picture!;
        Assert.Equal((64, 64, true), (shown.Width, shown.Height, MapSprite(world).PixelPerfect));
        for (var row = 0; row < 64; row++)
        {
            for (var column = 0; column < 64; column++)
            {
                // Cell rows count down from the top while picture rows count up, hence 63 - row:
                // cell 7 is pixel (7, 63). A hidden cell loses its colour but must keep its alpha.
                var original = stage.GetPixel(column, 63 - row);
                var expected = revealed.Contains(row * 64 + column) ? original : original with { R = 0, G = 0, B = 0 };
                Assert.Equal(expected, shown.GetPixel(column, 63 - row));
            }
        }

        Assert.Equal("1/8", Text(world, "anim/base/page"));
        // The cells that count towards completion are the data picture's pixels with any colour in
        // them; black is left out whatever its alpha.
        var exists = world.Main.DataPictures[0]!.GetPixels32().Count(p => (p.R | p.G | p.B) != 0);
        Assert.Equal(exists, world.Session.Map.CountedCells);
        Assert.Contains("c.m:" + exists, world.Log);
        Assert.True(world.Ads.MomentOpen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void PagingWrapsBothWaysAndTheMarkerShowsOnlyOnTheStageBeingPlayed(int width, int height)
    {
        using var world = OnMap(_ => { }, width, height);
        Assert.True(MarkerShown(world));

        // Left from the first page wraps to the last: stage index 7, shown as 8/8 because pages
        // count from one.
        world.Run("tap LeftButton");
        Assert.Equal(("8/8", false, 7), (Text(world, "anim/base/page"), MarkerShown(world), world.Session.Map.ShownStage));
        // A stage never entered is dark and uncovered to no part.
        Assert.All(MapSprite(world).Picture!.GetPixels32(), p => Assert.Equal(0, p.R | p.G | p.B));
        Assert.Equal("0<size=70>.00%</size>", Text(world, "anim/base/text"));

        world.Run("tap RightButton");
        Assert.Equal(("1/8", true), (Text(world, "anim/base/page"), MarkerShown(world)));
        world.Run("key right down", "frames 2", "key right up", "frames 2");
        Assert.Equal("2/8", Text(world, "anim/base/page"));
        // Each key press is released for two frames before the next, so that it counts as a press
        // of its own: from 2/8 the two lefts go to 1/8 and then wrap to 8/8.
        world.Run("key left down", "frames 2", "key left up", "frames 2", "key left down", "frames 2", "key left up", "frames 2");
        Assert.Equal("8/8", Text(world, "anim/base/page"));

        // The ad moment of the entry may have brought up the centre ad by now; it goes first.
        world.Run("wait 1");
        if (world.Ads.CentreAdOpen) world.Run("tap AdCloseButton");
        world.Run("tap CloseButton");
        Assert.Equal(GameScreen.Play, world.Flow.Next);
        // The ad moment opened on entering the map must end when the map is closed.
        Assert.False(world.Ads.MomentOpen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void TheMarkerSitsOnTheCellOfTheSavedPlace(int width, int height)
    {
        using var world = OnMap(progress => progress.SetPlace(0, new(10.3f, -5.6f)), width, height);

        // Column 10; the row is the truncation of 5.6 + 0.5, that is 6: cell 394.
        var marker = world.Session.Map.ScreenRoot!.Require("anim/base/picture/rect").Position;
        var map = world.Session.Map.ScreenRoot.Require("anim/base/picture/map");
        // The sprite's own size is multiplied by its world scale, so the marker is measured as a
        // fraction of the map as drawn, and the same cell is expected in both window shapes.
        var size = MapSprite(world).Size * new Vector2(map.WorldScale.X, map.WorldScale.Y);
        var left = map.Position.X - size.X / 2;
        var top = map.Position.Y + size.Y / 2;
        // Truncation accepts a marker anywhere inside the cell: 10 to just under 11 of the 64
        // columns.
        Assert.Equal(10, (int)((marker.X - left) / size.X * 64));
        Assert.Equal(6, (int)((top - marker.Y) / size.Y * 64));
    }

    /// <summary>
    /// The percentage is rounded to two decimals before it is split, so 2 of 3 gives 66 and .67.
    /// More open than counted cells stops at 100, and no counted cells at all reads as 100, not as
    /// a division by zero.
    /// </summary>
    [Theory]
    [InlineData(457, 1000, "45<size=70>.70%</size>")]
    [InlineData(1000, 1000, "100<size=70>.00%</size>")]
    [InlineData(1200, 1000, "100<size=70>.00%</size>")]
    [InlineData(1, 3, "33<size=70>.33%</size>")]
    [InlineData(2, 3, "66<size=70>.67%</size>")]
    [InlineData(0, 0, "100<size=70>.00%</size>")]
    public void TheCompletionHasTwoDecimalsWithTheFractionSmallerAndNeverPassesAHundred(int open, int cells, string text)
    {
        using var world = OnMap(_ => { });
        // Whatever entering the map revealed is cleared first, so that exactly the given number of
        // cells is open.
        Array.Clear(world.Session.Map.Revealed);
        for (var k = 0; k < open; k++) world.Session.Map.Revealed[k] = true;
        world.Session.Map.CountedCells = cells;

        // The label is not refreshed by writing the fields; this call works the text out from both
        // of them.
        world.Session.Map.UpdateCompletion();

        Assert.Equal(text, Text(world, "anim/base/text"));
    }
}
