using System.Numerics;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;
using static Tessera.Input.InputCode;

namespace Tessera.Tests.Input;

/// <summary>
/// Touch sampling on the title screen's continue button, on fixture buttons
/// (two cells and the press-only top button) and on empty space, driven by
/// scripted press, move and release lines.
/// </summary>
[Collection("World")]
public class TouchSamplingTests : IDisposable
{
    const string CONTINUE = "INPUT_BUTTON_CONTINUE";
    const string CELL_3 = "INPUT_BUTTON_CELL_3";
    const string CELL_12 = "INPUT_BUTTON_CELL_12";
    const string TOP = "INPUT_BUTTON_TOP";
    const string EMPTY = "empty";

    static readonly Color Grey = new(0.75f, 0.75f, 0.75f, 1);

    /// <summary>What sampling left in a frame, and the tint of every button.</summary>
    sealed record Sample(int Status, int DownStatus, float Time, float RealTime, Dictionary<string, Color> Tints);

    /// <summary>
    /// Reads the arrays in its onFrame. Hooks of a phase run in the order the
    /// components were added, so this probe, added after the boot, runs after
    /// InputCode's sampling, and every onFrame runs before the main
    /// controller's onFrameLate clears the input: it sees each frame's result.
    /// </summary>
    sealed class SampleProbe : Component
    {
        public readonly List<Sample> Samples = new();

        TouchSamples Touch => this.Session.Touch;

        public override void onFrame() => Samples.Add(new Sample(Touch.input_status[0], Touch.input_down_status[0], Touch.input_time[0], Time.RealTimeSinceStart,
            World.Current.ComponentsOf<HitArea2D>().Where(a => a.GameObject.Name.StartsWith("INPUT_BUTTON_", StringComparison.Ordinal))
                .ToDictionary(a => a.GameObject.Name, a => a.GameObject.RequireComponent<SpriteRenderer>().Color)));
    }

    readonly GameWorld world;
    readonly SampleProbe probe = new();

    public TouchSamplingTests()
    {
        world = GameWorld.Boot();
        world.ToTitle();
        // The fixture buttons sit in the empty top half of the title screen.
        var fixtures = new SceneObject("fixtures");
        foreach (var button in new[] { Button(CELL_3, -1.5f, 3), Button(CELL_12, 1.5f, 3), Button(TOP, 0, 1.5f) }) fixtures.AddChild(button);
        world.World.AddRoot(fixtures);
        var probeRoot = new SceneObject("probe");
        probeRoot.AddComponent(probe);
        world.World.AddRoot(probeRoot);
        // A long wait keeps the title screen from acting on the codes, so every case ends on the same screen.
        world.Main.wait_timer = 1000;
    }

    public void Dispose() => world.Dispose();

    static SceneObject Button(string name, float x, float y)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        o.AddComponent(new SpriteRenderer { Size = new Vector2(1, 1), SortingOrder = 3 });
        o.AddComponent(new HitArea2D { Size = new Vector2(1, 1) });
        return o;
    }

    /// <summary>The screen point of a button, or of a spot over no hit area.</summary>
    Vector2 At(string where) => where == EMPTY ? world.ScreenPoint(new Vector2(0, -3.5f)) : world.ScreenPointOf(where);

    Color TintOf(string button) => world.World.FindByName(button)!.RequireComponent<SpriteRenderer>().Color;

    List<Sample> Touch(params (string Verb, string Where)[] steps)
    {
        probe.Samples.Clear();
        world.Run(steps.Select(s => s.Verb == "hold" ? $"hold {s.Where}" : GameWorld.Touch(s.Verb, At(s.Where))).ToArray());
        return probe.Samples.ToList();
    }

    [Theory]
    [InlineData(CONTINUE, CONTINUE, INPUT_BUTTON_CONTINUE)]
    [InlineData(CELL_3, CELL_12, INPUT_BUTTON_CELL + 12)]
    [InlineData(CELL_12, CELL_3, INPUT_BUTTON_CELL + 3)]
    [InlineData(CELL_3, CONTINUE, INPUT_UP)]
    [InlineData(CONTINUE, CELL_12, INPUT_UP)]
    [InlineData(TOP, TOP, INPUT_UP)]
    [InlineData(EMPTY, CONTINUE, INPUT_UP)]
    [InlineData(CONTINUE, EMPTY, INPUT_UP)]
    public void AReleaseGivesACodeOnlyWhenPressAndReleaseAreOnObjectsOfThatName(string press, string release, int code)
    {
        var samples = Touch(("press", press), ("release", release));

        Assert.Equal([press == EMPTY ? INPUT_DOWN : INPUT_NULL, code], samples.Select(s => s.Status));
    }

    [Fact]
    public void APressedButtonIsGreyUntilItsReleaseAndWhiteAfter()
    {
        var samples = Touch(("press", CONTINUE), ("hold", "0.05"), ("release", CONTINUE));

        Assert.Equal([INPUT_NULL, INPUT_NULL, INPUT_NULL, INPUT_NULL, INPUT_BUTTON_CONTINUE], samples.Select(s => s.Status));
        Assert.Equal([Grey, Grey, Grey, Grey, Color.White], samples.Select(s => s.Tints[CONTINUE]));
        Assert.All(samples, s => Assert.Equal(Color.White, s.Tints[CELL_3]));
    }

    [Theory]
    [InlineData(EMPTY)]
    [InlineData(CONTINUE)]
    public void SlidingOffEveryHitAreaLetsTheButtonGo(string releaseOn)
    {
        var samples = Touch(("press", CONTINUE), ("move", EMPTY), ("move", EMPTY), ("release", releaseOn));

        // Back over the button the press is not taken up again: its release is no tap.
        Assert.Equal([INPUT_NULL, INPUT_DOWNING, INPUT_DOWNING, INPUT_UP], samples.Select(s => s.Status));
        Assert.Equal([Grey, Color.White, Color.White, Color.White], samples.Select(s => s.Tints[CONTINUE]));
    }

    [Theory]
    [InlineData(CONTINUE, CELL_3)]
    [InlineData(CELL_3, CONTINUE)]
    public void SlidingOntoAnotherButtonGivesNoCodeAndKeepsTheFirstOneGreyUntilTheRelease(string from, string to)
    {
        var untouched = TintOf(to);

        var samples = Touch(("press", from), ("move", to), ("move", to), ("release", to));

        Assert.Equal([INPUT_NULL, INPUT_NULL, INPUT_NULL, INPUT_UP], samples.Select(s => s.Status));
        Assert.Equal([Grey, Grey, Grey, Color.White], samples.Select(s => s.Tints[from]));
        Assert.All(samples, s => Assert.Equal(untouched, s.Tints[to]));
    }

    [Fact]
    public void APressOnEmptySpaceReportsDownThenDowningOutsideHitAreasAndUp()
    {
        var start = At(EMPTY) + new Vector2(0.7f, 0.2f);
        var moved = start + new Vector2(40.9f, 10);
        var button = At(CONTINUE);
        var untouched = TintOf(CONTINUE);

        world.Run(GameWorld.Touch("press", start), GameWorld.Touch("move", moved), GameWorld.Touch("move", button), GameWorld.Touch("release", button));

        Assert.Equal([INPUT_DOWN, INPUT_DOWNING, INPUT_NULL, INPUT_UP], probe.Samples.Select(s => s.Status));
        Assert.All(probe.Samples, s => Assert.Equal(untouched, s.Tints[CONTINUE]));
        Assert.Equal(((int)start.X, (int)start.Y), (world.Session.Touch.input_down_x[0], world.Session.Touch.input_down_y[0]));
        Assert.Equal(((int)button.X, (int)button.Y), (world.Session.Touch.input_now_x[0], world.Session.Touch.input_now_y[0]));
        Assert.Equal(((int)button.X, (int)button.Y), (world.Session.Touch.input_up_x[0], world.Session.Touch.input_up_y[0]));
    }

    [Theory]
    [InlineData(CONTINUE, INPUT_NULL)]
    [InlineData(EMPTY, INPUT_DOWN)]
    public void AFingerHeldStillReportsNothing(string where, int pressFrame)
    {
        var samples = Touch(("press", where), ("hold", "0.1"));

        Assert.Equal([pressFrame, .. Enumerable.Repeat(INPUT_NULL, 6)], samples.Select(s => s.Status));
    }

    [Fact]
    public void APressOnTheTopButtonIsReportedInTheDownSlot()
    {
        var samples = Touch(("press", TOP), ("release", TOP));

        Assert.Equal([(INPUT_NULL, INPUT_BUTTON_TOP), (INPUT_UP, INPUT_BUTTON_TOP)], samples.Select(s => (s.Status, s.DownStatus)));
    }

    [Fact]
    public void TheReleaseFrameHoldsThePressDuration()
    {
        var samples = Touch(("press", CONTINUE), ("hold", "0.25"), ("release", CONTINUE));

        var (press, release) = (samples[0], samples[^1]);
        Assert.Equal(press.RealTime, press.Time);
        Assert.Equal(release.RealTime - press.RealTime, release.Time, 1e-5f);
        Assert.InRange(release.Time, 0.25f, 0.3f);
    }
}
