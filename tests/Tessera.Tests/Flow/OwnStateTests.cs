using Tessera.Input;
using Tessera.Platform.Input;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>What one world's player did to the touch samples, the keys, the controls, the sound and the title stays in that world.</summary>
public class OwnStateTests
{
    static (int TitlePresses, float DownX, Key Jump, InputDevice Device, float Music) Played(GameWorld world) =>
        (world.Session.Title.StrayPresses, world.Session.Pointer.Down.X, world.Session.KeyBindings.KeyOf(ControlAction.Jump),
            world.Session.Controls.LastDevice, world.Session.Sound.MusicLevel);

    [Fact]
    public void ASecondWorldStartsFreshAndLeavesTheFirstWorldsStateAsItWas()
    {
        using var first = GameWorld.Boot();
        first.ToTitle();
        // A press outside the buttons, then the settings: the music a step down, and J, the last thing pressed, the jump key.
        first.Run("press 270 700", "release 270 700", "tap SettingsButton", "frames 2", "tap MusicDownButton", "frames 1",
            "tap JumpKeyButton", "frames 1");
        first.Run(Presses.Of("j"));
        var played = Played(first);
        Assert.Equal((1, Key.J, InputDevice.Keyboard, 0.9f), (played.TitlePresses, played.Jump, played.Device, played.Music));
        Assert.NotEqual(0, played.DownX);

        using var second = GameWorld.Boot();
        Assert.Equal((0, 0, Key.W, InputDevice.Mouse, 1f), Played(second));
        Assert.Equal(-1, second.Session.Sound.CurrentMusic());
        Assert.False(second.Session.Keyboard.KeysCaptured);

        second.ToTitle();
        Assert.Equal(played, Played(first));
    }
}
