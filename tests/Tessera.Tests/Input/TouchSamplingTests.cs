using System.Numerics;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;
using static Tessera.Input.TouchInput;

namespace Tessera.Tests.Input;

/// <summary>
/// Touch sampling on the title screen's continue button, on fixture buttons
/// (two cells and the press-only top button) and on empty space, driven by
/// scripted press, move and release lines.
/// </summary>
public sealed class TouchSamplingTests : IDisposable
{
    const string Continue = "ContinueButton";
    const string Cell3 = "CellButton_3";
    const string Cell12 = "CellButton_12";
    const string Top = "TopButton";
    const string Empty = "empty";

    static readonly Color Grey = new(0.75f, 0.75f, 0.75f, 1);

    /// <summary>What sampling left in a frame, and the tint of every button.</summary>
    sealed record Sample(int Status, int DownStatus, float Time, float RealTime, Dictionary<string, Color> Tints);

    /// <summary>
    /// Reads the arrays in its OnFrame. Hooks of a phase run in the order the
    /// components were added, so this probe, added after the boot, runs after
    /// TouchInput's sampling, and every OnFrame runs before the main
    /// controller's OnFrameLate clears the input: it sees each frame's result.
    /// </summary>
    sealed class SampleProbe : Component
    {
        public readonly List<Sample> Samples = new();

        TouchSamples Touch => this.Session.Touch;

        public override void OnFrame() => Samples.Add(new Sample(Touch.Status[0], Touch.PressStatus[0], Touch.PressTime[0], Time.RealTimeSinceStart,
            World.Current.ComponentsOf<HitArea2D>().Where(a => a.GameObject.Name.Contains("Button", StringComparison.Ordinal))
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
        foreach (var button in new[] { Button(Cell3, -1.5f, 3), Button(Cell12, 1.5f, 3), Button(Top, 0, 1.5f) }) fixtures.AddChild(button);
        world.World.AddRoot(fixtures);
        var probeRoot = new SceneObject("probe");
        probeRoot.AddComponent(probe);
        world.World.AddRoot(probeRoot);
        // A long wait keeps the title screen from acting on the codes, so every case ends on the same screen.
        world.Flow.Wait(1000);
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
    Vector2 At(string where) => where == Empty ? world.ScreenPoint(new Vector2(0, -3.5f)) : world.ScreenPointOf(where);

    Color TintOf(string button) => world.World.FindByName(button)!.RequireComponent<SpriteRenderer>().Color;

    List<Sample> Touch(params (string Verb, string Where)[] steps)
    {
        probe.Samples.Clear();
        world.Run(steps.Select(s => s.Verb == "hold" ? $"hold {s.Where}" : GameWorld.Touch(s.Verb, At(s.Where))).ToArray());
        return probe.Samples.ToList();
    }

    [Theory]
    [InlineData(Continue, Continue, ContinueButton)]
    [InlineData(Cell3, Cell12, CellButton + 12)]
    [InlineData(Cell12, Cell3, CellButton + 3)]
    [InlineData(Cell3, Continue, ReleaseInput)]
    [InlineData(Continue, Cell12, ReleaseInput)]
    [InlineData(Top, Top, ReleaseInput)]
    [InlineData(Empty, Continue, ReleaseInput)]
    [InlineData(Continue, Empty, ReleaseInput)]
    public void AReleaseGivesACodeOnlyWhenPressAndReleaseAreOnObjectsOfThatName(string press, string release, int code)
    {
        var samples = Touch(("press", press), ("release", release));

        Assert.Equal([press == Empty ? PressInput : NoInput, code], samples.Select(s => s.Status));
    }

    [Fact]
    public void APressedButtonIsGreyUntilItsReleaseAndWhiteAfter()
    {
        var samples = Touch(("press", Continue), ("hold", "0.05"), ("release", Continue));

        Assert.Equal([NoInput, NoInput, NoInput, NoInput, ContinueButton], samples.Select(s => s.Status));
        Assert.Equal([Grey, Grey, Grey, Grey, Color.White], samples.Select(s => s.Tints[Continue]));
        Assert.All(samples, s => Assert.Equal(Color.White, s.Tints[Cell3]));
    }

    [Theory]
    [InlineData(Empty)]
    [InlineData(Continue)]
    public void SlidingOffEveryHitAreaLetsTheButtonGo(string releaseOn)
    {
        var samples = Touch(("press", Continue), ("move", Empty), ("move", Empty), ("release", releaseOn));

        // Back over the button the press is not taken up again: its release is no tap.
        Assert.Equal([NoInput, DragInput, DragInput, ReleaseInput], samples.Select(s => s.Status));
        Assert.Equal([Grey, Color.White, Color.White, Color.White], samples.Select(s => s.Tints[Continue]));
    }

    [Theory]
    [InlineData(Continue, Cell3)]
    [InlineData(Cell3, Continue)]
    public void SlidingOntoAnotherButtonGivesNoCodeAndKeepsTheFirstOneGreyUntilTheRelease(string from, string to)
    {
        var untouched = TintOf(to);

        var samples = Touch(("press", from), ("move", to), ("move", to), ("release", to));

        Assert.Equal([NoInput, NoInput, NoInput, ReleaseInput], samples.Select(s => s.Status));
        Assert.Equal([Grey, Grey, Grey, Color.White], samples.Select(s => s.Tints[from]));
        Assert.All(samples, s => Assert.Equal(untouched, s.Tints[to]));
    }

    [Fact]
    public void APressOnEmptySpaceReportsDownThenDowningOutsideHitAreasAndUp()
    {
        var start = At(Empty) + new Vector2(0.7f, 0.2f);
        var moved = start + new Vector2(40.9f, 10);
        var button = At(Continue);
        var untouched = TintOf(Continue);

        world.Run(GameWorld.Touch("press", start), GameWorld.Touch("move", moved), GameWorld.Touch("move", button), GameWorld.Touch("release", button));

        Assert.Equal([PressInput, DragInput, NoInput, ReleaseInput], probe.Samples.Select(s => s.Status));
        Assert.All(probe.Samples, s => Assert.Equal(untouched, s.Tints[Continue]));
        Assert.Equal(((int)start.X, (int)start.Y), (world.Session.Touch.DownX[0], world.Session.Touch.DownY[0]));
        Assert.Equal(((int)button.X, (int)button.Y), (world.Session.Touch.NowX[0], world.Session.Touch.NowY[0]));
        Assert.Equal(((int)button.X, (int)button.Y), (world.Session.Touch.UpX[0], world.Session.Touch.UpY[0]));
    }

    [Theory]
    [InlineData(Continue, NoInput)]
    [InlineData(Empty, PressInput)]
    public void AFingerHeldStillReportsNothing(string where, int pressFrame)
    {
        var samples = Touch(("press", where), ("hold", "0.1"));

        Assert.Equal([pressFrame, .. Enumerable.Repeat(NoInput, 6)], samples.Select(s => s.Status));
    }

    [Fact]
    public void APressOnTheTopButtonIsReportedInTheDownSlot()
    {
        var samples = Touch(("press", Top), ("release", Top));

        Assert.Equal([(NoInput, TopButton), (ReleaseInput, TopButton)], samples.Select(s => (s.Status, s.DownStatus)));
    }

    [Fact]
    public void TheReleaseFrameHoldsThePressDuration()
    {
        var samples = Touch(("press", Continue), ("hold", "0.25"), ("release", Continue));

        var (press, release) = (samples[0], samples[^1]);
        Assert.Equal(press.RealTime, press.Time);
        Assert.Equal(release.RealTime - press.RealTime, release.Time, 1e-5f);
        Assert.InRange(release.Time, 0.25f, 0.3f);
    }
}
