using System.Numerics;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;

namespace Tessera.Tests.Input;

/// <summary>
/// Touch sampling on the title screen's continue button, on fixture objects
/// (two cells and an area that is no button) and on empty space, driven by
/// scripted press, move and release lines.
/// </summary>
public sealed class TouchSamplingTests : IDisposable
{
    const string Continue = "ContinueButton";
    const string Cell3 = "CellButton_3";
    const string Cell12 = "CellButton_12";
    const string Top = "TopButton"; // an area of a name no button has
    const string Empty = "empty";

    static readonly Color Grey = new(0.75f, 0.75f, 0.75f, 1);

    /// <summary>What sampling left in a frame: the button, else the cell, else the phase over open space; and the tint of every button.</summary>
    sealed record Sample(string Pressed, double Held, double RealTime, Dictionary<string, Color> Tints);

    const string None = nameof(PointerPhase.None), Press = nameof(PointerPhase.Press), Drag = nameof(PointerPhase.Drag), Release = nameof(PointerPhase.Release);

    /// <summary>
    /// Reads the arrays in its OnFrame. Hooks of a phase run in the order the
    /// components were added, so this probe, added after the boot, runs after
    /// TouchInput's sampling, and every OnFrame runs before the main
    /// controller's OnFrameLate clears the input: it sees each frame's result.
    /// </summary>
    sealed class SampleProbe : Component
    {
        public readonly List<Sample> Samples = new();

        Pointer Pointer => this.Session.Pointer;

        string Pressed => Pointer.Button != GameButton.None ? Pointer.Button.ObjectName() : Pointer.Cell >= 0 ? $"cell {Pointer.Cell}" : Pointer.Phase.ToString();

        public override void OnFrame() => Samples.Add(new Sample(Pressed, Pointer.HeldSeconds, World.Clock.RealTimeSinceStart,
            World.ComponentsOf<HitArea2D>().Where(a => a.GameObject.Name.Contains("Button", StringComparison.Ordinal))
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
    [InlineData(Continue, Continue, Continue)]
    [InlineData(Cell3, Cell12, "cell 12")]
    [InlineData(Cell12, Cell3, "cell 3")]
    [InlineData(Cell3, Continue, Release)]
    [InlineData(Continue, Cell12, Release)]
    [InlineData(Top, Top, Release)]
    [InlineData(Empty, Continue, Release)]
    [InlineData(Continue, Empty, Release)]
    public void AReleasePressesAButtonOnlyWhenPressAndReleaseAreOnIt(string press, string release, string pressed)
    {
        var samples = Touch(("press", press), ("release", release));

        Assert.Equal([press == Empty ? Press : None, pressed], samples.Select(s => s.Pressed));
    }

    [Fact]
    public void AButtonsPressIsTakenOnceAndOnlyByThatButton()
    {
        Touch(("press", Continue), ("release", Continue));

        // The long wait keeps the title from taking it: the press waits for whoever asks for it by name.
        var pointer = world.Session.Pointer;
        Assert.False(pointer.Take(GameButton.NewGame));
        Assert.True(pointer.Take(GameButton.Continue));
        Assert.False(pointer.Take(GameButton.Continue));
        Assert.False(pointer.PressedAnything);
    }

    [Fact]
    public void APressedButtonIsGreyUntilItsReleaseAndWhiteAfter()
    {
        var samples = Touch(("press", Continue), ("hold", "0.05"), ("release", Continue));

        Assert.Equal([None, None, None, None, Continue], samples.Select(s => s.Pressed));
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
        Assert.Equal([None, Drag, Drag, Release], samples.Select(s => s.Pressed));
        Assert.Equal([Grey, Color.White, Color.White, Color.White], samples.Select(s => s.Tints[Continue]));
    }

    [Theory]
    [InlineData(Continue, Cell3)]
    [InlineData(Cell3, Continue)]
    public void SlidingOntoAnotherButtonGivesNoCodeAndKeepsTheFirstOneGreyUntilTheRelease(string from, string to)
    {
        var untouched = TintOf(to);

        var samples = Touch(("press", from), ("move", to), ("move", to), ("release", to));

        Assert.Equal([None, None, None, Release], samples.Select(s => s.Pressed));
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

        Assert.Equal([Press, Drag, None, Release], probe.Samples.Select(s => s.Pressed));
        Assert.All(probe.Samples, s => Assert.Equal(untouched, s.Tints[Continue]));
        // In whole pixels, as the drag of play measures them.
        var pointer = world.Session.Pointer;
        Assert.Equal(Whole(start), pointer.Down);
        Assert.Equal(Whole(button), pointer.Now);
        Assert.Equal(Whole(button), pointer.Up);
        Assert.Equal(world.Session.Pointer.WorldUp, world.Session.Pointer.WorldNow);
    }

    [Theory]
    [InlineData(Continue, None)]
    [InlineData(Empty, Press)]
    public void AFingerHeldStillReportsNothing(string where, string pressFrame)
    {
        var samples = Touch(("press", where), ("hold", "0.1"));

        Assert.Equal([pressFrame, .. Enumerable.Repeat(None, 6)], samples.Select(s => s.Pressed));
    }

    [Fact]
    public void TheReleaseFrameHoldsThePressDuration()
    {
        var samples = Touch(("press", Continue), ("hold", "0.25"), ("release", Continue));

        var (press, release) = (samples[0], samples[^1]);
        Assert.Equal(release.RealTime - press.RealTime, release.Held, 1e-5f);
        Assert.InRange(release.Held, 0.25f, 0.3f);
    }

    static Vector2 Whole(Vector2 p) => new((int)p.X, (int)p.Y);
}
