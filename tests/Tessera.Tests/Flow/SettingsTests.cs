/*
 * Drives the settings popup by taps, keys and a gamepad, and checks the outcome in the live
 * session, the audio voices, the labels on screen and the settings file. Tests about the file go
 * through WithSettingsFile, which writes the content before the boot, because the game reads it at
 * start, and removes the folder once the worlds inside are disposed. The others boot a plain world
 * and reach the popup from the title or from the Menu in play. Frames are run after presses
 * because input takes effect when the world advances.
 */
using Tessera.Flow;
using System.Text.Json.Nodes;
using Tessera.Data;
using Tessera.Input;
using Tessera.Platform.Input;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// The settings popup and the desktop settings file: volumes and keys change
/// at once, survive a restart beside whatever else the file holds, come back
/// to their defaults, and a damaged file or value falls back with a log line.
/// </summary>
public sealed class SettingsTests
{
    static string SettingsPath(string dataDir) => Path.Combine(dataDir, "config", "settings.json");

    /// <summary>Runs <paramref name="test"/> on a fresh data folder whose settings file holds <paramref name="content"/>, then removes the folder.</summary>
    static void WithSettingsFile(string content, Action<string> test)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tessera-test-" + Guid.NewGuid().ToString("N"));
        // The config folder has to exist first, since WriteAllText creates the file but not its
        // directory.
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath(dataDir))!);
        File.WriteAllText(SettingsPath(dataDir), content);
        try
        {
            test(dataDir);
        }
        finally
        {
            // Runs after a failed assertion too. The tests dispose their worlds inside the
            // callback, so the game has let go of the folder by now.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Reads the level the voice really has, after both the player's setting and the sound switch
    /// have been applied.
    /// </summary>
    static float Volume(GameWorld world, string channel) => world.Audio.Voice("System/" + channel)!.Volume;

    static void OpenSettings(GameWorld world)
    {
        world.ToTitle();
        world.Run("tap SettingsButton", "frames 2");
        Assert.True(world.Main.SettingsOpen);
    }

    static void Tap(GameWorld world, string button, int times = 1)
    {
        // A frame follows each tap so that the press is taken before the next one; ten taps on a
        // volume button make ten steps.
        for (var i = 0; i < times; i++) world.Run($"tap {button}", "frames 1");
    }

    [Fact]
    public void AVolumeAndAKeyChangeAtOnceAreKeptAfterARestartBesideTheOtherMembersAndDefaultsRestoresThem()
    {
        // The window member is not touched by this test's taps, so finding its width of 700 after
        // both runs shows that a write keeps what it does not change.
        WithSettingsFile("""{"window": {"width": 700, "full_screen": false}}""", dataDir =>
        {
            using (var world = GameWorld.Boot(dataDir))
            {
                OpenSettings(world);
                // A tap moves the volume by 10: three take music from 100 to 70, and one takes
                // effects from 100 to 90.
                Tap(world, "MusicDownButton", 3);
                Tap(world, "EffectsDownButton");
                Assert.Equal((0.7f, 0.9f), (Volume(world, "AudioBGM"), Volume(world, "AudioSE0")), new FloatPair());
                // The first tap puts the row into its waiting state; the key pressed next becomes
                // the binding.
                Tap(world, "JumpKeyButton");
                world.Run(Presses.Of("j"));
                Assert.Equal(Key.J, world.Session.KeyBindings.KeyOf(ControlAction.Jump));
                Assert.Equal("Jump: J", Caption(world, "JumpKeyButton"));
                world.Quit();
            }

            // Read after the first world has quit and been disposed, so this is what a restart
            // would find.
            var file = JsonNode.Parse(File.ReadAllText(SettingsPath(dataDir)))!.AsObject();
            Assert.Equal(700, (int)file["window"]!["width"]!);
            Assert.Equal((70, 90), ((int)file["volume"]!["music"]!, (int)file["volume"]!["effects"]!));
            Assert.Equal("J", (string)file["keys"]!["jump"]!);

            using (var world = GameWorld.Boot(dataDir))
            {
                world.Frames(1);
                Assert.Equal((70, 90, Key.J), (world.Session.PlayerSettings.MusicVolume, world.Session.PlayerSettings.EffectsVolume, world.Session.KeyBindings.KeyOf(ControlAction.Jump)));
                Assert.Equal(0.7f, Volume(world, "AudioBGM"), 0.001f);
                OpenSettings(world);
                Assert.Equal("70 %", world.World.Find("settingsOverlay")!.Require("music/value").RequireComponent<Platform.Render.TextLabel>().Text);
                // The values 70, 90 and J loaded from the file differ from the defaults, so the
                // restored 100, 100 and W can come from this button alone.
                Tap(world, "DefaultsButton");
                Assert.Equal((100, 100, Key.W), (world.Session.PlayerSettings.MusicVolume, world.Session.PlayerSettings.EffectsVolume, world.Session.KeyBindings.KeyOf(ControlAction.Jump)));
                Assert.Equal(1f, Volume(world, "AudioBGM"));
                world.Quit();
            }

            // Restoring the defaults writes them out as values and does not drop the members: the
            // file names W and 100.
            file = JsonNode.Parse(File.ReadAllText(SettingsPath(dataDir)))!.AsObject();
            Assert.Equal(700, (int)file["window"]!["width"]!);
            Assert.Equal("W", (string)file["keys"]!["jump"]!);
            Assert.Equal(100, (int)file["volume"]!["music"]!);
        });
    }

    /// <summary>
    /// Compares two levels within 0.001, since a level such as 0.7 need not come out as the very
    /// same float. The constant hash keeps the contract that equal items share a hash code, which a
    /// tolerance would otherwise break.
    /// </summary>
    sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 0.001f && Math.Abs(a.Item2 - b.Item2) < 0.001f;
        public int GetHashCode((float, float) p) => 0;
    }

    static string Caption(GameWorld world, string button) =>
        world.World.Find("settingsOverlay")!.Require(button + "/caption").RequireComponent<Platform.Render.TextLabel>().Text;

    /// <summary>
    /// The array row is valid JSON and so gets a message of its own, while text cut off in the
    /// middle counts as not being JSON.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "it is not JSON")]
    [InlineData("""{"volume": {"music": 40""", "it is not JSON")]
    [InlineData("[40, 60]", "it does not hold a JSON object")]
    [InlineData("\u0000\u0001\u0002", "it is not JSON")]
    public void ADamagedFileFallsBackToTheDefaultsWithOneLogLineAndIsMovedAsideBeforeTheNextWrite(string content, string problem)
    {
        WithSettingsFile(content, dataDir =>
        {
            var path = SettingsPath(dataDir);
            using var again = GameWorld.Boot(dataDir);
            again.Frames(1);
            Assert.Equal((100, 100, Key.A), (again.Session.PlayerSettings.MusicVolume, again.Session.PlayerSettings.EffectsVolume, again.Session.KeyBindings.KeyOf(ControlAction.WalkLeft)));
            // Assert.Single both demands exactly one line naming the file and returns it for the
            // checks that follow.
            var line = Assert.Single(again.Log, l => l.Contains(DesktopSettings.FileName, StringComparison.Ordinal));
            Assert.Contains($"cannot be read: {problem}", line);
            Assert.EndsWith("; using the default settings", line);

            OpenSettings(again);
            // Music is already at 100, so the tap leaves the value as it is, yet it still causes
            // the write that moves the damaged file aside.
            Tap(again, "MusicUpButton");
            Assert.Equal(content, File.ReadAllText(path + DesktopSettings.DamagedSuffix));
            Assert.Equal(100, (int)JsonNode.Parse(File.ReadAllText(path))!["volume"]!["music"]!);
        });
    }

    /// <summary>
    /// A bad value costs as little as possible: music 150 falls back to 100 while effects 30 beside
    /// it is kept, and a volume member that is no object still leaves jump on K. Keys given twice
    /// are the exception, as the whole set returns to the defaults: jump and menu both on K puts
    /// jump back on W.
    /// </summary>
    [Theory]
    [InlineData("""{"volume": {"music": 150, "effects": 30}}""", "the music volume 150 of", 100, 30, Key.W)]
    [InlineData("""{"volume": {"music": "loud", "effects": 30}}""", "the music volume \"loud\" of", 100, 30, Key.W)]
    [InlineData("""{"volume": 5, "keys": {"jump": "K"}}""", "the volume member of", 100, 100, Key.K)]
    [InlineData("""{"keys": {"jump": "Space"}}""", "the jump key \"Space\" of", 100, 100, Key.W)]
    [InlineData("""{"keys": {"jump": "5"}}""", "the jump key \"5\" of", 100, 100, Key.W)]
    [InlineData("""{"keys": {"walk_left": "A", "walk_right": "A", "jump": "A", "menu": "A"}}""", "gives A to more than one action (walk_left, walk_right, jump, menu); using the default keys", 100, 100, Key.W)]
    [InlineData("""{"keys": {"jump": "K", "menu": "K"}}""", "gives K to more than one action (jump, menu); using the default keys", 100, 100, Key.W)]
    public void AValueThatCannotBeUsedFallsBackAloneWithALogLineNamingIt(string content, string named, int music, int effects, Key jump)
    {
        WithSettingsFile(content, dataDir =>
        {
            using var world = GameWorld.Boot(dataDir);
            world.Frames(1);
            Assert.Equal((music, effects, jump), (world.Session.PlayerSettings.MusicVolume, world.Session.PlayerSettings.EffectsVolume, world.Session.KeyBindings.KeyOf(ControlAction.Jump)));
            // One line for the whole file: the row with four actions on A also reports them
            // together.
            Assert.Contains(named, Assert.Single(world.Log, l => l.Contains(DesktopSettings.FileName, StringComparison.Ordinal)));
        });
    }

    [Fact]
    public void TheSoundSwitchMutesBothLevelsAndALevelOfZeroIsNotTheSwitch()
    {
        using var world = GameWorld.Boot();
        OpenSettings(world);
        // Ten steps of 10 bring music from 100 to 0. The saved progress volume stays 1, which
        // tells a silent level from the switch.
        Tap(world, "MusicDownButton", 10);
        Assert.Equal((0f, 1f, 1f), (Volume(world, "AudioBGM"), Volume(world, "AudioSE0"), world.Session.Progress.Volume));
        Tap(world, "CloseButton");
        Assert.False(world.Main.SettingsOpen);

        // SoundOnButton turns the sound off, and SoundOffButton below turns it on again: the names
        // tell the state in which they are shown.
        world.Run("tap SoundOnButton", "frames 1");
        Assert.Equal((0f, 0f, 0f), (Volume(world, "AudioBGM"), Volume(world, "AudioSE0"), world.Session.Progress.Volume));
        world.Run("tap SoundOffButton", "frames 1");
        // Effects return to 1 but music stays at 0, because the switch leaves the player's own
        // level of 0 in place.
        Assert.Equal((0f, 1f), (Volume(world, "AudioBGM"), Volume(world, "AudioSE0")));
        Assert.Equal(0, world.Session.PlayerSettings.MusicVolume);
    }

    /// <summary>
    /// Jump starts on W and Menu on P. Taking P for jump hands W to the Menu, so neither action is
    /// left without a key; Digit7 is free, so Menu keeps P. Space is refused with a note, and
    /// Escape changes nothing.
    /// </summary>
    [Theory]
    [InlineData("space", Key.W, Key.P, "Space always has its own use")]
    [InlineData("escape", Key.W, Key.P, "")]
    [InlineData("p", Key.P, Key.W, "")]
    [InlineData("digit7", Key.Digit7, Key.P, "")]
    public void AKeyRowTakesALetterOrDigitSwapsAKeyInUseAndEscapeKeepsTheOldKey(string press, Key jump, Key menu, string note)
    {
        using var world = GameWorld.Boot();
        OpenSettings(world);
        Tap(world, "JumpKeyButton");
        Assert.Equal("Jump: press a key", Caption(world, "JumpKeyButton"));
        world.Run(Presses.Of(press));

        Assert.Equal((jump, menu), (world.Session.KeyBindings.KeyOf(ControlAction.Jump), world.Session.KeyBindings.KeyOf(ControlAction.Menu)));
        Assert.StartsWith(note, world.World.Find("settingsOverlay")!.Require("note").RequireComponent<Platform.Render.TextLabel>().Text);
        // Escape ended the wait; it did not close the settings.
        Assert.True(world.Main.SettingsOpen);
    }

    static string Note(GameWorld world) => world.World.Find("settingsOverlay")!.Require("note").RequireComponent<Platform.Render.TextLabel>().Text;

    /// <summary>
    /// A pad alone: South on a key row starts its wait and says that keys are
    /// rebound from the keyboard; East or Start ends the wait with the key
    /// kept and the settings still open, and East then closes them.
    /// </summary>
    [Theory]
    [InlineData("pad:east")]
    [InlineData("pad:start")]
    public void ThePadAloneEntersAndLeavesAKeyRowsWait(string back)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Run("pad connect", "frames 2");
        // From Continue, up to Settings; in the settings, from Close up to the jump row.
        world.Run(Presses.Of("pad:dpadup pad:south"));
        Assert.True(world.Main.SettingsOpen);
        world.Run(Presses.Of("pad:dpadup pad:dpadup"));
        // Checks the focus before pressing South, so a changed order of rows fails here and not in
        // a later, less telling assertion.
        Assert.Equal("JumpKeyButton", world.Session.Keyboard.Focus.Current!.GameObject.Name);

        world.Run(Presses.Of("pad:south"));
        Assert.Equal(ControlAction.Jump, world.Main.KeyRowWaiting);
        Assert.StartsWith("Keys are rebound from the keyboard", Note(world));
        // South again does not end the wait, nor bind anything.
        world.Run(Presses.Of("pad:south"));
        // The South that opened the wait is also the pad's confirm button, so a second press must
        // neither bind nor cancel.
        Assert.Equal(ControlAction.Jump, world.Main.KeyRowWaiting);

        world.Run(Presses.Of(back));
        Assert.Null(world.Main.KeyRowWaiting);
        // With the capture released, the next East reaches the popup again and can close it.
        Assert.False(world.Session.Keyboard.KeysCaptured);
        Assert.Equal(Key.W, world.Session.KeyBindings.KeyOf(ControlAction.Jump));
        Assert.True(world.Main.SettingsOpen);

        world.Run(Presses.Of("pad:east"));
        Assert.False(world.Main.SettingsOpen);
    }

    /// <summary>The Menu's line of controls tells a key rebound in the settings opened from it as soon as they close.</summary>
    [Fact]
    public void TheMenusControlsFollowARebindingAtOnce()
    {
        using var world = GameWorld.Boot();
        world.Session.DataTable.CentreAdEvery = 1000;
        world.ToTitle();
        world.Run(Presses.Of("enter"));
        world.Until(GameScreen.Play);
        // The hint opens by itself some time after play starts, and it has to be closed before the
        // Menu can be reached.
        world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
        world.PassOverlayGuard();
        // The first Escape closes the hint, the second opens the Menu; the frames between let each
        // popup finish moving.
        world.Run([.. Presses.Of("escape"), "frames 12", .. Presses.Of("escape"), "frames 20"]);
        Assert.True(world.Session.Play.Popups.Menu.IsOpen);
        // A local function and not a stored string, so the second check reads the label's text
        // afresh.
        string Controls() => world.Session.Play.ScreenRoot!.Require("popupConfig/anim/base/controls").RequireComponent<Platform.Render.TextLabel>().Text;
        Assert.Contains("Space, Up or W jumps", Controls());

        // From Close up to Settings; there, from Close up to the jump row, which takes J.
        world.Run(Presses.Of("up up up enter"));
        Assert.True(world.Main.SettingsOpen);
        // J ends the wait by being bound, so the Escape after it closes the settings instead of
        // cancelling the row.
        world.Run(Presses.Of("up up enter j escape"));
        Assert.False(world.Main.SettingsOpen);
        // Gives the Menu a frame of its own after the settings have closed, in which its line of
        // controls can change.
        world.Frames(1);

        Assert.True(world.Session.Play.Popups.Menu.IsOpen);
        Assert.Contains("Space, Up or J jumps", Controls());
    }

    [Fact]
    public void TheMenuOpensTheSettingsOverThePopupAndPlayStandsStillUntilTheyClose()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Run("tap ContinueButton");
        world.Until(GameScreen.Play);
        world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
        world.Run("frames 40", "tap CloseButton", "frames 20", "tap MenuButton", "frames 20", "tap SettingsButton", "frames 2");
        Assert.True(world.Main.SettingsOpen);
        // Despite its name this holds play's completion refresh timer, used as a sign of whether
        // play advances.
        var playFrames = world.Session.Play.CompletionRefreshTimer;
        world.Frames(5);
        Assert.Equal(playFrames, world.Session.Play.CompletionRefreshTimer);

        // One Escape closes the front popup alone: the settings go and the Menu under them stays
        // open.
        world.Run(Presses.Of("escape"));
        Assert.False(world.Main.SettingsOpen);
        Assert.True(world.Session.Play.Popups.Menu.IsOpen);
    }

    [Fact]
    public void TheFullScreenRowSwitchesTheWindowAndTellsItsState()
    {
        using var world = GameWorld.Boot();
        OpenSettings(world);
        Assert.Equal("Full screen: off", Caption(world, "FullScreenButton"));
        // Switched on and off again, so the test covers both directions and sees the backend
        // follow, not just the caption.
        Tap(world, "FullScreenButton");
        Assert.True(world.Backend.FullScreen);
        Assert.Equal("Full screen: on", Caption(world, "FullScreenButton"));
        Tap(world, "FullScreenButton");
        Assert.False(world.Backend.FullScreen);
    }
}
