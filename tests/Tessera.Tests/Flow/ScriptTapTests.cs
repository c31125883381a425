using Tessera.Flow;
using Tessera.Platform.Scripting;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// A script's "tap NAME" presses what a player could press: the button of
/// that name in front of everything at its centre. One hidden behind a popup
/// or an overlay is refused with a line that says so.
/// </summary>
public class ScriptTapTests
{
    /// <summary>The title with the new-game popup, the settings, or play with the Menu and the settings over it.</summary>
    static GameWorld At(string where)
    {
        var world = GameWorld.Boot();
        world.Session.DataTable.CentreAdEvery = 1000;
        world.ToTitle();
        switch (where)
        {
            case "new game":
                world.Run("tap NewGameButton", "frames 12");
                break;
            case "settings":
                world.Run("tap SettingsButton", "frames 2");
                break;
            case "menu settings":
                world.Run("tap ContinueButton");
                world.Until(GameScreen.Play);
                world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
                world.PassOverlayGuard();
                world.Run("tap CloseButton", "frames 12", "tap MenuButton", "frames 20", "tap SettingsButton", "frames 2");
                break;
        }
        return world;
    }

    [Theory]
    [InlineData("new game", "ContinueButton", "blocker")]
    [InlineData("new game", "RateButton", "blocker")]
    [InlineData("settings", "NewGameButton", "JumpKeyButton")]
    [InlineData("menu settings", "MapButton", "blocker")]
    [InlineData("menu settings", "MoveButton", "blocker")]
    public void ATapOnAHiddenButtonFailsAndPressesNothing(string where, string button, string inFront)
    {
        using var world = At(where);
        var screen = (world.Flow.Current, world.Flow.Next, world.Main.SettingsOpen, world.Session.Title.NewGameOpen);

        var refused = Assert.Throws<ScriptException>(() => world.Run($"tap {button}"));

        Assert.Equal($"line 1: the button \"{button}\" is hidden behind {inFront}; it cannot be tapped", refused.Message);
        world.Frames(3);
        Assert.Equal(screen, (world.Flow.Current, world.Flow.Next, world.Main.SettingsOpen, world.Session.Title.NewGameOpen));
    }

    [Fact]
    public void OfTwoButtonsOfOneNameTheTapPressesTheOneInFront()
    {
        using var world = At("menu settings");
        // The Menu's Close and the settings' Close: the settings are in front.
        world.Run("tap CloseButton", "frames 2");
        Assert.False(world.Main.SettingsOpen);
        Assert.True(world.Session.Play.Popups.Menu.IsOpen);
    }
}
