using System.Numerics;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Input;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Window;

/// <summary>
/// The keyboard and gamepad controls, driven by script key and pad lines
/// through the headless back end: they press buttons and give play its walk
/// and jump, with no touch made of them. The scene is a small
/// fixture: the user-interface camera, the controls and the sampling, the
/// focus ring, some buttons (a "blocker" is a hit area over the whole screen,
/// as a popup's dim layer has), and a recorder of what the controls gave in
/// every frame: the button pressed (which it takes, as a screen would), the
/// walk, the let-go and the jump, and the touch if there was one. A fixture
/// with the Menu button within reach is play; one without is a screen or
/// popup that the focus works.
/// </summary>
public sealed class KeyControlsTests
{
    sealed record Sample(GameButton Button, int Walk, bool LetGo, bool Jump, TouchPhase? Touch);

    sealed class Recorder : Component
    {
        public readonly List<Sample> Samples = new();

        public override void OnFrameLate()
        {
            var (pointer, moves) = (this.Session.Pointer, this.Session.KeyMoves);
            Samples.Add(new Sample(pointer.Button, moves.Walk, moves.LetGo, moves.Jump, World.Input.Touches.Count > 0 ? World.Input.Touches[0].Phase : null));
            pointer.ClearInput();
        }
    }

    /// <summary>Buttons by name, position and sorting order; the UI camera at the game's place.</summary>
    sealed class Fixture(params (string Name, float X, float Y, int Order)[] buttons) : IGameContent
    {
        public readonly Recorder Recorder = new();

        public object CreateGame(World world) => new GameSession(world);

        public void BuildStartScene(World world)
        {
            var system = new SceneObject("System");
            var camera = system.AddChild(new SceneObject("UI Camera") { LocalPosition = new Vector3(0, 0, -10) });
            camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
            system.AddChild(new SceneObject("KeyControls")).AddComponent(new KeyControls());
            system.AddChild(new SceneObject("TouchInput")).AddComponent(new TouchInput());
            system.AddChild(new SceneObject("Recorder")).AddComponent(Recorder);
            system.AddChild(Content.Scene.Ui.FocusRing());
            world.AddRoot(system);
            foreach (var (name, x, y, order) in buttons)
            {
                var size = name == "blocker" ? new Vector2(40, 40) : new Vector2(1, 0.5f);
                var b = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
                b.AddComponent(new SpriteRenderer { Size = size, SortingOrder = order });
                b.AddComponent(new HitArea2D { Size = size });
                world.AddRoot(b);
            }
        }
    }

    static (GameWorld World, Recorder Recorder) Boot(params (string, float, float, int)[] buttons)
    {
        var fixture = new Fixture(buttons);
        return (GameWorld.Boot(content: fixture), fixture.Recorder);
    }

    /// <summary>The Menu button at the top right, within reach: the fixture is play.</summary>
    static readonly (string, float, float, int) MenuButton = ("MenuButton", 2, 4, 0);

    /// <summary>The buttons pressed, in order.</summary>
    static List<GameButton> Codes(Recorder r) => r.Samples.Where(x => x.Button != GameButton.None).Select(x => x.Button).ToList();

    static string[] Presses(string presses) => Support.Presses.Of(presses);

    [Theory]
    [InlineData("right", 1)]
    [InlineData("d", 1)]
    [InlineData("left", -1)]
    [InlineData("a", -1)]
    public void AHeldWalkKeyWalksThatWayUntilItIsLetGo(string key, int direction)
    {
        var (world, recorder) = Boot(("OkButton", 0, 0, 0), MenuButton);
        using var _ = world;
        world.Run($"key {key} down", "frames 20", $"key {key} up", "frames 3");

        var s = recorder.Samples;
        // From the frame of the key on, every frame held walks; the first frame without the key lets go, once.
        var walking = s.SkipWhile(x => x.Walk == 0).TakeWhile(x => x.Walk != 0).ToList();
        Assert.InRange(walking.Count, 20, 21);
        Assert.All(walking, x => Assert.Equal(direction, x.Walk));
        Assert.Single(s, x => x.LetGo);
        Assert.True(s[s.FindIndex(x => x.LetGo) - 1].Walk != 0, "the let-go is not the frame after the walk");
        Assert.DoesNotContain(s, x => x.Jump || x.Touch != null || x.Button != GameButton.None);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("up")]
    [InlineData("w")]
    public void InPlaySpaceUpOrTheJumpKeyJumpsOnceAndPressesNoButton(string key)
    {
        // A button over the centre of the screen: a jump presses nothing.
        var (world, recorder) = Boot(("OkButton", 0, 0, 0), MenuButton);
        using var _ = world;
        world.Run($"key {key} down", "frames 4", $"key {key} up", "frames 2");

        Assert.Single(recorder.Samples, x => x.Jump);
        Assert.DoesNotContain(recorder.Samples, x => x.Walk != 0 || x.Touch != null || x.Button != GameButton.None);
    }

    [Theory]
    [InlineData(5, 210, GameButton.AdClose)]
    [InlineData(210, 5, GameButton.Close)]
    public void EscapePressesTheFrontMostCloseButton(int closeOrder, int adCloseOrder, GameButton pressed)
    {
        // Two popups open: the one drawn in front is the one Escape closes.
        var (world, recorder) = Boot(("CloseButton", -1.5f, 2, closeOrder), ("AdCloseButton", 1.5f, -2, adCloseOrder), MenuButton);
        using var _ = world;
        world.Run("key escape down", "frames 3", "key escape up", "frames 2");

        Assert.Equal([pressed], Codes(recorder));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("p")]
    [InlineData("pad:east")]
    [InlineData("pad:start")]
    public void InPlayEscapeTheMenuKeyEastAndStartPressTheMenuButton(string press)
    {
        var (world, recorder) = Boot(MenuButton);
        using var _ = world;
        world.Run(Presses(press));

        Assert.Equal([GameButton.Menu], Codes(recorder));
    }

    /// <summary>A popup's buttons: OK and NO side by side, CLOSE below them; the first choice of the focus is CLOSE.</summary>
    static readonly (string, float, float, int)[] PopupButtons =
        [("OkButton", -1, 1, 0), ("NoButton", 1, 1, 0), ("CloseButton", 0, -1, 0)];

    [Theory]
    [InlineData("enter", GameButton.Close)]
    [InlineData("space", GameButton.Close)]
    [InlineData("pad:south", GameButton.Close)]
    [InlineData("up enter", GameButton.Ok)]
    [InlineData("up right enter", GameButton.No)]
    [InlineData("up right left down space", GameButton.Close)]
    [InlineData("down down enter", GameButton.Close)]
    [InlineData("tab enter", GameButton.Ok)]
    [InlineData("tab tab tab tab enter", GameButton.Ok)]
    [InlineData("shift+tab enter", GameButton.No)]
    [InlineData("pad:dpadup pad:dpadright pad:south", GameButton.No)]
    [InlineData("stick:0,0.9 stick:0.9,0 pad:south", GameButton.No)]
    [InlineData("stick:0,0.3 pad:south", GameButton.Close)]
    public void TheArrowsTabThePadAndTheStickMoveTheFocusAndEnterSpaceOrSouthPressIt(string presses, GameButton code)
    {
        var (world, recorder) = Boot(PopupButtons);
        using var _ = world;
        world.Run(Presses(presses));

        Assert.Equal([code], Codes(recorder));
    }

    [Fact]
    public void TheFocusStaysOnThePopupOverTheScreenAndTheRingFollowsIt()
    {
        // The Menu button lies under the popup's dim layer: out of reach, so this is no longer play and Space presses.
        var (world, recorder) = Boot(MenuButton, ("blocker", 0, 0, 200), ("OkButton", 0, 0, 202), ("CloseButton", 0, -1, 202));
        using var _ = world;
        var focus = world.World.Find("System/KeyControls")!.RequireComponent<KeyControls>().Focus;
        world.Frames(1);
        // Nothing shows the ring to a mouse player.
        Assert.False(focus.Shown);

        world.Run(Presses("tab tab tab"));
        Assert.Equal(["CloseButton", "OkButton"], focus.Buttons.Select(b => b.GameObject.Name).OrderBy(n => n));
        Assert.Equal("OkButton", focus.Current!.GameObject.Name);
        Assert.True(focus.Shown);
        var ring = world.World.Find("System/FocusRing")!;
        Assert.Equal(new Vector2(0, 0), new Vector2(ring.Position.X, ring.Position.Y));
        // In front of the button, under its caption.
        Assert.All(ring.Children, bar => Assert.Equal(203, bar.RequireComponent<SpriteRenderer>().SortingOrder));

        world.Run(Presses("space"));
        Assert.Equal([GameButton.Ok], Codes(recorder));
    }

    [Fact]
    public void InPlayTabPutsTheFocusOnTheScreenButtonsForEnterAndAWalkTakesItAway()
    {
        var (world, recorder) = Boot(("MoveButton", -2, 4, 0), MenuButton);
        using var _ = world;
        var focus = world.World.Find("System/KeyControls")!.RequireComponent<KeyControls>().Focus;
        world.Run(Presses("enter"));
        Assert.Empty(Codes(recorder));

        world.Run(Presses("tab"));
        Assert.True(focus.Shown);
        world.Run(Presses("tab enter"));
        Assert.Equal([GameButton.Menu], Codes(recorder));

        world.Run(Presses("right"));
        Assert.False(focus.Shown);
    }

    [Theory]
    [InlineData("left", GameButton.Left)]
    [InlineData("d", GameButton.Right)]
    [InlineData("pad:leftshoulder", GameButton.Left)]
    [InlineData("pad:rightshoulder", GameButton.Right)]
    [InlineData("stick:-0.9,0", GameButton.Left)]
    public void WhereTheScreenPagesLeftRightTheWalkKeysTheShouldersAndTheStickPage(string press, GameButton code)
    {
        var (world, recorder) = Boot(("LeftButton", -2, 4, 0), ("RightButton", 2, 4, 0), ("CloseButton", 0, -2, 0));
        using var _ = world;
        world.Run(Presses(press));

        Assert.Equal([code], Codes(recorder));
    }

    [Fact]
    public void APadWalksWithTheStickOutsideItsDeadZoneAndIsFoundWhenPluggedInOrOut()
    {
        var (world, recorder) = Boot(MenuButton);
        using var _ = world;
        world.Run("pad connect TestPad", "frames 1", "pad stick 0.2 0.1", "frames 10");
        Assert.DoesNotContain(recorder.Samples, x => x.Walk != 0);

        world.Run("pad stick -0.8 0", "frames 10", "pad stick 0 0", "frames 3");
        Assert.Equal(10, recorder.Samples.Count(x => x.Walk == -1));
        Assert.Single(recorder.Samples, x => x.LetGo);

        world.Run("pad disconnect", "frames 1");
        Assert.Contains(world.Log, l => l.EndsWith("gamepad connected: TestPad", StringComparison.Ordinal));
        Assert.Contains(world.Log, l => l.EndsWith("gamepad disconnected: TestPad", StringComparison.Ordinal));
    }

    [Fact]
    public void InTheGameTheFocusStartsOnContinueAndComesBackToTheButtonThatOpenedAPopup()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        var focus = world.World.Find("System/KeyControls")!.RequireComponent<KeyControls>().Focus;
        string Focused() => focus.Current!.GameObject.Name;

        world.Run(Presses("down"));
        Assert.Equal("NewGameButton", Focused());
        world.Run([.. Presses("enter"), "frames 20"]);
        // The new-game popup: the safe choice first.
        Assert.Equal("CloseButton", Focused());
        world.Run([.. Presses("enter"), "frames 20"]);
        Assert.Equal("NewGameButton", Focused());

        // The sound switch changes its face in place, and the focus stays on it.
        world.Run(Presses("up up right right enter"));
        Assert.Equal("SoundOffButton", Focused());
        Assert.Equal(0f, world.Session.Progress.Volume);
    }

    [Fact]
    public void AKeyActsWhileAFingerIsDownAndTheFingersTouchIsLeftAsItIs()
    {
        var (world, recorder) = Boot(("OkButton", 0, 0, 0), MenuButton);
        using var _ = world;
        world.Run("press 100 100", "key space down", "frames 5", "key space up", "release 100 100", "frames 3");

        // The jump comes in the frame of its key, the finger held down meanwhile, which goes on to its release.
        var jump = Assert.Single(recorder.Samples, x => x.Jump);
        Assert.Equal(TouchPhase.Stationary, jump.Touch);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], recorder.Samples.Where(x => x.Touch is not (null or TouchPhase.Stationary)).Select(x => x.Touch!.Value));
    }
}
