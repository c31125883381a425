using System.Numerics;
using System.Reflection;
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
/// The keyboard controls, driven by script key lines through the headless
/// back end: the keys become touches that the ordinary touch sampling turns
/// into drags, taps and button codes. The scene is a small fixture: the
/// user-interface camera, the keyboard and the sampling, some buttons, and a
/// recorder of what the sampling reported in every frame that had a touch.
/// </summary>
[Collection("World")]
public sealed class KeyboardTouchesTests
{
    sealed record Sample(TouchPhase Phase, int Status, int DownX, int NowX);

    sealed class Recorder : Component
    {
        public readonly List<Sample> Samples = new();

        public override void onFrameLate()
        {
            if (PlayerInput.TouchCount == 0) return;
            Samples.Add(new Sample(PlayerInput.GetTouch(0).Phase, InputCode.input_status[0], InputCode.input_down_x[0], InputCode.input_now_x[0]));
        }
    }

    /// <summary>Buttons by name, position and sorting order; the UI camera at the game's place.</summary>
    sealed class Fixture(params (string Name, float X, float Y, int Order)[] buttons) : IGameContent
    {
        public readonly Recorder Recorder = new();

        public IReadOnlyList<Assembly> Assemblies { get; } = [typeof(InputCode).Assembly];

        public void BuildStartScene(World world)
        {
            var system = new SceneObject("System");
            var camera = system.AddChild(new SceneObject("Main Camera") { LocalPosition = new Vector3(0, 0, -10) });
            camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
            system.AddChild(new SceneObject("KeyboardTouches")).AddComponent(new KeyboardTouches());
            system.AddChild(new SceneObject("InputCode")).AddComponent(new InputCode());
            system.AddChild(new SceneObject("Recorder")).AddComponent(Recorder);
            world.AddRoot(system);
            foreach (var (name, x, y, order) in buttons)
            {
                var b = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
                b.AddComponent(new SpriteRenderer { Size = new Vector2(1, 0.5f), SortingOrder = order });
                b.AddComponent(new HitArea2D { Size = new Vector2(1, 0.5f) });
                world.AddRoot(b);
            }
        }
    }

    static (GameWorld World, Recorder Recorder) Boot(params (string, float, float, int)[] buttons)
    {
        var fixture = new Fixture(buttons);
        return (GameWorld.Boot(content: fixture), fixture.Recorder);
    }

    [Theory]
    [InlineData("right", 1)]
    [InlineData("d", 1)]
    [InlineData("left", -1)]
    [InlineData("a", -1)]
    public void AHeldArrowIsADragThatWayUntilTheKeyIsLetGo(string key, int direction)
    {
        var (world, recorder) = Boot(("INPUT_BUTTON_OK", 0, 0, 0));
        using var _ = world;
        world.Run($"key {key} down", "frames 20", $"key {key} up", "frames 3");

        var s = recorder.Samples;
        Assert.Equal(TouchPhase.Began, s[0].Phase);
        Assert.Equal(InputCode.INPUT_DOWN, s[0].Status);
        Assert.Equal(TouchPhase.Ended, s[^1].Phase);
        Assert.Equal(InputCode.INPUT_UP, s[^1].Status);
        var moves = s.Skip(1).SkipLast(1).ToList();
        Assert.True(moves.Count >= 15, $"only {moves.Count} moving frames for 20 held");
        Assert.All(moves, m => Assert.Equal((TouchPhase.Moved, InputCode.INPUT_DOWNING), (m.Phase, m.Status)));
        // Far enough sideways to walk: more than a quarter of a sixteenth of the screen width.
        Assert.True((moves[^1].NowX - moves[^1].DownX) * direction > 540 / 64, $"moved from {moves[^1].DownX} to {moves[^1].NowX}");
        Assert.All(moves.Zip(moves.Skip(1)), p => Assert.True((p.Second.NowX - p.First.NowX) * direction >= 0, "the drag turned back"));
    }

    [Theory]
    [InlineData("space")]
    [InlineData("up")]
    public void SpaceOrUpIsATapOnEmptySpace(string key)
    {
        // A button over the centre of the screen: the tap must go around it.
        var (world, recorder) = Boot(("INPUT_BUTTON_OK", 0, 0, 0));
        using var _ = world;
        world.Run($"key {key} down", "frames 4", $"key {key} up", "frames 2");

        Assert.Equal([(TouchPhase.Began, InputCode.INPUT_DOWN), (TouchPhase.Ended, InputCode.INPUT_UP)],
            recorder.Samples.Select(x => (x.Phase, x.Status)));
    }

    [Theory]
    [InlineData("escape", "INPUT_BUTTON_CLOSE", InputCode.INPUT_BUTTON_CLOSE)]
    [InlineData("enter", "INPUT_BUTTON_OK", InputCode.INPUT_BUTTON_OK)]
    public void EscapeAndEnterTapTheFrontMostButtonOfTheirKind(string key, string button, int code)
    {
        // The same button twice: the one drawn in front (an open popup over the screen) is the one tapped.
        var (world, recorder) = Boot((button, -1.5f, 2, 5), (button, 1.5f, -2, 210), ("INPUT_BUTTON_CONFIG", 0, 4, 0));
        using var _ = world;
        world.Run($"key {key} down", "frames 3", $"key {key} up", "frames 2");

        var release = Assert.Single(recorder.Samples, x => x.Phase == TouchPhase.Ended);
        Assert.Equal(code, release.Status);
        Assert.True(release.NowX > 270, $"tapped at x {release.NowX}, not on the front button");
    }

    [Fact]
    public void EscapeTapsTheSettingsButtonWhenNoPopupIsOpen()
    {
        var (world, recorder) = Boot(("INPUT_BUTTON_CONFIG", 2, 4, 0));
        using var _ = world;
        world.Run("key escape down", "frames 3", "key escape up", "frames 2");

        Assert.Equal(InputCode.INPUT_BUTTON_CONFIG, Assert.Single(recorder.Samples, x => x.Phase == TouchPhase.Ended).Status);
    }

    [Fact]
    public void KeysWaitWhileAFingerIsDown()
    {
        var (world, recorder) = Boot(("INPUT_BUTTON_OK", 0, 0, 0));
        using var _ = world;
        world.Run("press 100 100", "key space down", "frames 5", "key space up", "release 100 100", "frames 3");

        // The finger's press and release, and only then the key's tap.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended],
            recorder.Samples.Where(x => x.Phase != TouchPhase.Stationary).Select(x => x.Phase));
    }
}
