using System.Collections;
using System.Globalization;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Physics;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// One frame runs the physics' overlap hooks, then every OnFrame (the touch
/// sampling among them), then the scheduled calls and resumable tasks, then
/// every OnFrameLate (the main controller's step among them). A probe added after the boot runs after the
/// game's own components in each of these phases, so it sees every phase's
/// input and, in its OnFrameLate, the main controller's step already done.
/// </summary>
public class FrameOrderTests
{
    /// <summary>Writes one line per hook call: the hook, the frame, the wait timer and the pointer's phase or the button it pressed (0 for neither).</summary>
    sealed class OrderProbe : Component
    {
        public readonly List<string> Calls = new();

        void Note(string hook) => Calls.Add(string.Create(CultureInfo.InvariantCulture,
            $"{World.Clock.FrameCount} {hook} wait={this.Session.Flow.WaitLeft} input={(int)this.Session.Pointer.Phase + (int)this.Session.Pointer.Button}"));

        public override void OnBegin()
        {
            StartTask(EveryFrame());
            CallAfter(0, Scheduled);
        }

        public override void OnFrame() => Note("onFrame");

        public override void OnFrameLate() => Note("onFrameLate");

        public override void OnOverlapEnter(Collider other) => Note("overlap enter");

        public override void OnOverlapStay(Collider other) => Note("overlap stay");

        public void Scheduled()
        {
            Note("call");
            CallAfter(0, Scheduled);
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Note("task");
            }
        }
    }

    /// <summary>The probe on a trigger box that overlaps a solid box, so that it also hears the overlap hooks.</summary>
    static OrderProbe AddProbe(GameWorld world)
    {
        var root = new SceneObject("probe");
        root.AddComponent(new BoxCollider { IsTrigger = true });
        var probe = root.AddComponent(new OrderProbe());
        var solid = new SceneObject("solid");
        solid.AddComponent(new BoxCollider());
        root.AddChild(solid);
        world.World.AddRoot(root);
        return probe;
    }

    [Fact]
    public void AFrameRunsOverlapHooksThenFrameHooksThenCallsAndTasksThenLateHooksWithTheMainStepAmongThem()
    {
        using var world = GameWorld.Boot(frameSeconds: 0.0625);
        world.Frames(1); // the boot screen starts its two-second wait
        var probe = AddProbe(world);

        world.Frames(2);

        // Frame 2 begins the probe: its task starts there and resumes from the
        // next frame. The wait has counted down by one frame only after the
        // main controller's late step.
        Assert.Equal(
        [
            "2 overlap enter wait=2 input=0", "2 overlap stay wait=2 input=0",
            "2 onFrame wait=2 input=0", "2 call wait=2 input=0", "2 onFrameLate wait=1.9375 input=0",
            "3 overlap stay wait=1.9375 input=0",
            "3 onFrame wait=1.9375 input=0", "3 call wait=1.9375 input=0", "3 task wait=1.9375 input=0", "3 onFrameLate wait=1.875 input=0",
        ], probe.Calls);
    }

    [Theory]
    [InlineData("ContinueButton", (int)GameButton.Continue, GameScreen.Play)]
    [InlineData(null, (int)PointerPhase.Release, GameScreen.None)]
    public void TheFramesInputReachesTheScreenInThatFrameAndIsClearedAfterIt(string? button, int sampled, GameScreen changeRequested)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        var probe = AddProbe(world);
        var at = button == null ? world.ScreenPoint(new(0, 3.5f)) : world.ScreenPointOf(button);

        world.Run(GameWorld.Touch("press", at), GameWorld.Touch("release", at));

        var frame = world.World.Clock.FrameCount;
        Assert.Contains($"{frame} onFrame wait=0 input={sampled}", probe.Calls);
        Assert.Contains($"{frame} onFrameLate wait=0 input=0", probe.Calls);
        // The title screen's process consumed the code in the frame it was sampled.
        Assert.Equal(changeRequested, world.Flow.Next);
    }

    sealed class LateComer : Component
    {
        public readonly List<string> Calls = new();

        public override void OnCreate() => Calls.Add("create");

        public override void OnBegin() => Calls.Add("begin");

        public override void OnFrame() => Calls.Add("frame");
    }

    [Fact]
    public void AComponentAddedToAnObjectAlreadyInTheWorldIsCreatedAtOnceAndBeginsWithTheNextFrame()
    {
        using var world = GameWorld.Boot();
        world.Frames(1);
        var holder = world.World.AddRoot(new SceneObject("holder"));

        var late = holder.AddComponent(new LateComer());

        Assert.Equal(["create"], late.Calls);
        world.Frames(2);
        Assert.Equal(["create", "begin", "frame", "frame"], late.Calls);
    }
}
