using Tessera.Flow;
using Tessera.Platform.Render;
using Tessera.Tests.Support;

namespace Tessera.Tests.Play;

/// <summary>
/// The controls card of a fresh record: it tells the controls of the device
/// used last, goes away at the first move, and only a record never played from
/// shows it; the Menu tells the same controls.
/// </summary>
public sealed class ControlsCardTests
{
    static string CardText(GameWorld world) => world.Session.Play.ScreenRoot!.Require("anim/base/controlsCard/text").RequireComponent<TextLabel>().Text;
    static bool CardShown(GameWorld world) => world.Session.Play.ScreenRoot!.Require("anim/base/controlsCard").ActiveInHierarchy;

    static void ToPlay(GameWorld world, string how)
    {
        world.ToTitle();
        world.Run(Presses.Of(how));
        world.Until(GameScreen.Play);
    }

    [Theory]
    [InlineData("enter", "Keys: Left / Right or A / D walk")]
    [InlineData("pad:south", "Pad: stick or d-pad walks")]
    public void AFreshRecordShowsTheControlsOfTheDeviceUsedLastUntilTheFirstMove(string how, string start)
    {
        using var world = GameWorld.Boot();
        ToPlay(world, how);
        world.Frames(2);
        Assert.True(CardShown(world));
        Assert.StartsWith(start, CardText(world));

        // A click makes it the mouse's card; the hint popup that opened over it is closed with it.
        world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
        world.Run("frames 40", "tap CloseButton", "frames 20");
        Assert.StartsWith("Mouse: press on empty space and drag", CardText(world));

        world.Run("press 270 300", "move 370 300", "frames 10", "release 370 300", "frames 2");
        Assert.False(CardShown(world));
    }

    [Fact]
    public void ARecordPlayedFromShowsNoCardAndTheMenuTellsTheControls()
    {
        using var world = GameWorld.Boot();
        ToPlay(world, "enter");
        world.Quit();
        using var again = GameWorld.Boot(world.DataDir);
        ToPlay(again, "enter");
        again.Frames(2);
        Assert.False(CardShown(again));

        again.FramesUntil(() => again.Session.Play.Popups.Hint.IsOpen);
        again.Run(["frames 40", .. Presses.Of("enter"), "frames 20", .. Presses.Of("escape"), "frames 20"]);
        Assert.True(again.Session.Play.Popups.Menu.IsOpen);
        Assert.StartsWith("Keys: Left / Right or A / D walk, Space, Up or W jumps, Esc or P opens the Menu",
            again.Session.Play.ScreenRoot!.Require("popupConfig/anim/base/controls").RequireComponent<TextLabel>().Text);
    }
}
