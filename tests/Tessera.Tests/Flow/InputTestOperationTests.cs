/*
 * Writes tap codes straight into the two touch slots of a freshly booted world and calls the
 * controller with no frame run in between, so neither sampling nor a screen can change the slots
 * first.
 */
using Tessera.Data;
using Tessera.Input;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>The main controller's tests of the two input slots: TakeTap consumes every matching slot, TappedCell reads cell taps.</summary>
public class InputTestOperationTests
{
    const int Continue = TouchInput.ContinueButton;
    const int OK = TouchInput.OkButton;

    /// <summary>
    /// With Continue in both slots, one call must clear both; a search that stopped at the first
    /// match would leave slot 1 for the second call to find.
    /// </summary>
    [Theory]
    [InlineData(Continue, Continue, true, 0, 0)]
    [InlineData(Continue, 0, true, 0, 0)]
    [InlineData(OK, Continue, true, OK, 0)]
    [InlineData(OK, TouchInput.ReleaseInput, false, OK, TouchInput.ReleaseInput)]
    public void CheckInputConsumesEveryMatchingSlotAndLeavesTheOthers(int slot0, int slot1, bool found, int after0, int after1)
    {
        using var world = GameWorld.Boot();
        world.Session.Touch.Status[0] = slot0;
        world.Session.Touch.Status[1] = slot1;

        Assert.Equal(found, world.Main.TakeTap(Continue));
        Assert.Equal([after0, after1], world.Session.Touch.Status);
        Assert.False(world.Main.TakeTap(Continue)); // a tap is used once
    }

    const int Cell = TouchInput.CellButton;
    /// <summary>
    /// An inclusive last index, not a count: one code further already gives -1.
    /// </summary>
    const int LastCell = GameData.CellButtonMax;

    /// <summary>
    /// The result is the code minus Cell, and a later slot wins only if in range: 5 and 7 give 7,
    /// but 5 and LastCell + 1 give 5.
    /// </summary>
    [Theory]
    [InlineData(Cell + 0, 0, 0)]
    [InlineData(Cell + LastCell, 0, LastCell)]
    [InlineData(Cell + LastCell + 1, 0, -1)]
    [InlineData(Cell - 1, 0, -1)]
    [InlineData(0, Cell + 42, 42)]
    [InlineData(Cell + 5, Cell + 7, 7)]
    [InlineData(Cell + 5, Cell + LastCell + 1, 5)]
    public void CheckCellInputGivesTheCellOfTheLastSlotInRangeAndClearsNothing(int slot0, int slot1, int cell)
    {
        using var world = GameWorld.Boot();
        world.Session.Touch.Status[0] = slot0;
        world.Session.Touch.Status[1] = slot1;

        Assert.Equal(cell, world.Main.TappedCell());
        Assert.Equal([slot0, slot1], world.Session.Touch.Status);
    }
}
