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
/// through the headless back end: they become touches that the ordinary touch
/// sampling turns into drags, taps and button codes. The scene is a small
/// fixture: the user-interface camera, the controls and the sampling, the
/// focus ring, some buttons (a "blocker" is a hit area over the whole screen,
/// as a popup's dim layer has), and a recorder of what the sampling reported
/// in every frame that had a touch. A fixture with the Menu button within
/// reach is play; one without is a screen or popup that the focus works.
/// </summary>
public sealed class KeyboardTouchesTests
{
    sealed record Sample(TouchPhase Phase, PointerPhase Status, GameButton Button, int DownX, int NowX);

    sealed class Recorder : Component
    {
        public readonly List<Sample> Samples = new();

        public override void OnFrameLate()
        {
            if (PlayerInput.TouchCount == 0) return;
            Samples.Add(new Sample(PlayerInput.GetTouch(0).Phase, this.Session.Pointer.Phase, this.Session.Pointer.Button, (int)this.Session.Pointer.Down.X, (int)this.Session.Pointer.Now.X));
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
            system.AddChild(new SceneObject("KeyboardTouches")).AddComponent(new KeyboardTouches());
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

    /// <summary>The codes the sampling reported, in order.</summary>
    static List<GameButton> Codes(Recorder r) => r.Samples.Where(x => x.Button != GameButton.None).Select(x => x.Button).ToList();

    static string[] Presses(string presses) => Support.Presses.Of(presses);

    [Theory]
    [InlineData("right", 1)]
    [InlineData("d", 1)]
    [InlineData("left", -1)]
    [InlineData("a", -1)]
    public void AHeldArrowIsADragThatWayUntilTheKeyIsLetGo(string key, int direction)
    {
        var (world, recorder) = Boot(("OkButton", 0, 0, 0), MenuButton);
        using var _ = world;
        world.Run($"key {key} down", "frames 20", $"key {key} up", "frames 3");

        var s = recorder.Samples;
        Assert.Equal(TouchPhase.Began, s[0].Phase);
        Assert.Equal(PointerPhase.Press, s[0].Status);
        Assert.Equal(TouchPhase.Ended, s[^1].Phase);
        Assert.Equal(PointerPhase.Release, s[^1].Status);
        var moves = s.Skip(1).SkipLast(1).ToList();
        Assert.True(moves.Count >= 15, $"only {moves.Count} moving frames for 20 held");
        // The finger moves on until the drag has its full reach, then is held still there until the key is let go.
        var moving = moves.TakeWhile(m => m.Phase == TouchPhase.Moved).ToList();
        Assert.All(moving, m => Assert.Equal(PointerPhase.Drag, m.Status));
        Assert.All(moves.Skip(moving.Count), m => Assert.Equal((TouchPhase.Stationary, PointerPhase.None), (m.Phase, m.Status)));
        Assert.True(moving.Count >= 8, $"only {moving.Count} moving frames");
        // Far enough sideways to walk: more than a quarter of a sixteenth of the screen width.
        Assert.True((moves[^1].NowX - moves[^1].DownX) * direction > 540 / 64, $"moved from {moves[^1].DownX} to {moves[^1].NowX}");
        Assert.All(moves.Zip(moves.Skip(1)), p => Assert.True((p.Second.NowX - p.First.NowX) * direction >= 0, "the drag turned back"));
    }

    [Theory]
    [InlineData("space")]
    [InlineData("up")]
    [InlineData("w")]
    public void InPlaySpaceUpOrTheJumpKeyIsATapOnEmptySpace(string key)
    {
        // A button over the centre of the screen: the tap must go around it.
        var (world, recorder) = Boot(("OkButton", 0, 0, 0), MenuButton);
        using var _ = world;
        world.Run($"key {key} down", "frames 4", $"key {key} up", "frames 2");

        Assert.Equal([(TouchPhase.Began, PointerPhase.Press), (TouchPhase.Ended, PointerPhase.Release)],
            recorder.Samples.Select(x => (x.Phase, x.Status)));
    }

    [Fact]
    public void EscapeTapsTheFrontMostCloseButton()
    {
        // The same button twice: the one drawn in front (an open popup over the screen) is the one tapped.
        var (world, recorder) = Boot(("CloseButton", -1.5f, 2, 5), ("CloseButton", 1.5f, -2, 210), MenuButton);
        using var _ = world;
        world.Run("key escape down", "frames 3", "key escape up", "frames 2");

        var release = Assert.Single(recorder.Samples, x => x.Phase == TouchPhase.Ended);
        Assert.Equal(GameButton.Close, release.Button);
        Assert.True(release.NowX > 270, $"tapped at x {release.NowX}, not on the front button");
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("p")]
    [InlineData("pad:east")]
    [InlineData("pad:start")]
    public void InPlayEscapeTheMenuKeyEastAndStartTapTheMenuButton(string press)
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
        var focus = world.World.Find("System/KeyboardTouches")!.RequireComponent<KeyboardTouches>().Focus;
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
        var focus = world.World.Find("System/KeyboardTouches")!.RequireComponent<KeyboardTouches>().Focus;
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
        Assert.Empty(recorder.Samples);

        world.Run("pad stick -0.8 0", "frames 10", "pad stick 0 0", "frames 3");
        Assert.Equal(TouchPhase.Began, recorder.Samples[0].Phase);
        Assert.True(recorder.Samples.Max(x => x.DownX - x.NowX) > 540 / 64, "the stick did not drag left");
        Assert.Equal(TouchPhase.Ended, recorder.Samples[^1].Phase);

        world.Run("pad disconnect", "frames 1");
        Assert.Contains(world.Log, l => l.EndsWith("gamepad connected: TestPad", StringComparison.Ordinal));
        Assert.Contains(world.Log, l => l.EndsWith("gamepad disconnected: TestPad", StringComparison.Ordinal));
    }

    [Fact]
    public void InTheGameTheFocusStartsOnContinueAndComesBackToTheButtonThatOpenedAPopup()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        var focus = world.World.Find("System/KeyboardTouches")!.RequireComponent<KeyboardTouches>().Focus;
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
        Assert.Equal(0f, world.Main.SavedVolume);
    }

    [Fact]
    public void KeysWaitWhileAFingerIsDown()
    {
        var (world, recorder) = Boot(("OkButton", 0, 0, 0), MenuButton);
        using var _ = world;
        world.Run("press 100 100", "key space down", "frames 5", "key space up", "release 100 100", "frames 3");

        // The finger's press and release, and only then the key's tap.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended],
            recorder.Samples.Where(x => x.Phase != TouchPhase.Stationary).Select(x => x.Phase));
    }
}
