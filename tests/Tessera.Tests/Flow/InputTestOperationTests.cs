using Tessera.Input;
using Tessera.Tests.Support;
using static Tessera.Flow.MainProcessCode;

namespace Tessera.Tests.Flow;

/// <summary>The main controller's tests of the two input slots: checkInput consumes every matching slot, checkCellInput reads cell taps.</summary>
[Collection("World")]
public class InputTestOperationTests
{
    const int CONTINUE = InputCode.INPUT_BUTTON_CONTINUE;
    const int OK = InputCode.INPUT_BUTTON_OK;

    [Theory]
    [InlineData(CONTINUE, CONTINUE, true, 0, 0)]
    [InlineData(CONTINUE, 0, true, 0, 0)]
    [InlineData(OK, CONTINUE, true, OK, 0)]
    [InlineData(OK, InputCode.INPUT_UP, false, OK, InputCode.INPUT_UP)]
    public void CheckInputConsumesEveryMatchingSlotAndLeavesTheOthers(int slot0, int slot1, bool found, int after0, int after1)
    {
        using var world = GameWorld.Boot();
        world.Session.Touch.input_status[0] = slot0;
        world.Session.Touch.input_status[1] = slot1;

        Assert.Equal(found, world.Main.checkInput(CONTINUE));
        Assert.Equal([after0, after1], world.Session.Touch.input_status);
        Assert.False(world.Main.checkInput(CONTINUE)); // a tap is used once
    }

    [Theory]
    [InlineData(30000000, 0, 0)]
    [InlineData(30000100, 0, 100)]
    [InlineData(30000101, 0, -1)]
    [InlineData(29999999, 0, -1)]
    [InlineData(0, 30000042, 42)]
    [InlineData(30000005, 30000007, 7)]
    [InlineData(30000005, 30000101, 5)]
    public void CheckCellInputGivesTheCellOfTheLastSlotInRangeAndClearsNothing(int slot0, int slot1, int cell)
    {
        using var world = GameWorld.Boot();
        world.Session.Touch.input_status[0] = slot0;
        world.Session.Touch.input_status[1] = slot1;

        Assert.Equal(cell, world.Main.checkCellInput());
        Assert.Equal([slot0, slot1], world.Session.Touch.input_status);
    }
}
