/*
 * Tests how BoxBatch packs static boxes into shared position and colour arrays, one fixed-length
 * slot per box. The constructor builds a wall of three boxes in a booted world and runs the first
 * Update, so each test starts with that upload still pending. Most tests first drain it with
 * TakeChanges, then alter the scene, call Update and check both the reported change and the slot's
 * contents. Scene changes reach the batch only through Update, so leaving it out would compare old
 * data.
 */
using System.Numerics;
using Tessera.Platform.Raylib;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Tests.Support;

namespace Tessera.Tests.Window;

/// <summary>
/// The merged mesh of boxes that do not move: every box keeps its slot, and a
/// change rewrites only that slot, in place, and reports just that range.
/// </summary>
[Collection("World")]
public sealed class BoxBatchTests : IDisposable
{
    readonly GameWorld world = GameWorld.Boot();
    readonly BoxBatch batch = new();
    readonly List<BoxRenderer> boxes = new();

    public BoxBatchTests()
    {
        var wall = new SceneObject("wall");
        for (var i = 0; i < 3; i++)
        {
            var o = wall.AddChild(new SceneObject($"cube{i}") { LocalPosition = new Vector3(i, 0, 10) });
            // The list keeps creation order, and the tests rely on boxes[i] occupying slot i.
            boxes.Add(o.AddComponent(new BoxRenderer { Static = true, Material = new Material("cube", Color.Hex("3E8E7E")) }));
        }
        world.World.AddRoot(wall);
        Update();
    }

    public void Dispose() => world.Dispose();

    void Update() => batch.Update(world.World.ComponentsOf<BoxRenderer>().Where(b => b.Static));

    /// <summary>
    /// A range taken from an array is a copy, so a slot saved before an Update still holds the old
    /// values afterwards. Slot 1 runs from FloatsPerBox up to, but not including, twice that.
    /// </summary>
    float[] Slot(int i) => batch.Positions[(i * BoxGeometry.FloatsPerBox)..((i + 1) * BoxGeometry.FloatsPerBox)];
    byte[] Colours(int i) => batch.Colors[(i * BoxGeometry.BytesOfColourPerBox)..((i + 1) * BoxGeometry.BytesOfColourPerBox)];

    [Fact]
    public void TheFirstBoxesAreUploadedWhole()
    {
        Assert.True(batch.TakeChanges().Grown);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Contains(Slot(i), v => v != 0));
        // Taking the changes also clears them, so a second call with no Update between reports
        // nothing.
        Assert.Equal((false, 0, 0), batch.TakeChanges());
    }

    [Fact]
    public void AHiddenBoxEmptiesItsSlotAndComesBackInIt()
    {
        batch.TakeChanges();
        var drawn = Slot(1);

        boxes[1].Enabled = false;
        Update();
        // Reads as not grown, first changed slot 1, one slot changed.
        Assert.Equal((false, 1, 1), batch.TakeChanges());
        Assert.All(Slot(1), v => Assert.Equal(0, v));

        boxes[1].Enabled = true;
        boxes[1].GameObject.Parent!.SetActive(true);
        Update();
        Assert.Equal((false, 1, 1), batch.TakeChanges());
        Assert.Equal(drawn, Slot(1));
    }

    [Fact]
    public void AnInactiveObjectHidesItsBoxLikeTheDrawingSwitch()
    {
        batch.TakeChanges();
        boxes[2].GameObject.SetActive(false);
        Update();
        Assert.Equal((false, 2, 1), batch.TakeChanges());
        Assert.All(Slot(2), v => Assert.Equal(0, v));
    }

    [Fact]
    public void ANewColourRewritesOnlyThatSlotsColours()
    {
        batch.TakeChanges();
        var place = Slot(0);
        var (second, third) = (Colours(1), Colours(2));

        boxes[0].Color = Color.Hex("E4572E");
        Update();

        Assert.Equal((false, 0, 1), batch.TakeChanges());
        Assert.Equal(place, Slot(0));
        Assert.Equal(second, Colours(1));
        Assert.Equal(third, Colours(2));
        // Colours are four bytes per vertex with red first; E4572E has red 0xE4, so even after
        // shading the brightest vertex must stay above 0xC0.
        var front = Colours(0).Chunk(4).Select(c => c[0]).Max();
        Assert.True(front > 0xC0, $"the brightest face of a coral box has red {front}");
    }

    [Fact]
    public void ADestroyedBoxGivesItsSlotToTheNextOne()
    {
        batch.TakeChanges();
        Scene.Destroy(boxes[1].GameObject);
        // A frame runs so that the destruction has taken effect before the batch looks again.
        world.Frames(1);
        Update();
        Assert.Equal((false, 1, 1), batch.TakeChanges());

        var o = new SceneObject("late") { LocalPosition = new Vector3(5, 5, 10) };
        o.AddComponent(new BoxRenderer { Static = true });
        world.World.AddRoot(o);
        Update();

        // Slot 1 again, not a new slot 3, so the count below stays at three.
        Assert.Equal((false, 1, 1), batch.TakeChanges());
        Assert.Equal(3, batch.BoxCount);
        Assert.Contains(Slot(1), v => v != 0);
    }

    [Fact]
    public void AFullBufferGrowsAndKeepsWhatItHeld()
    {
        batch.TakeChanges();
        var first = Slot(0);
        var wall = new SceneObject("more");
        // With the three from the constructor this makes 303 boxes, enough to outgrow the starting
        // buffer.
        for (var i = 0; i < 300; i++) wall.AddChild(new SceneObject($"c{i}") { LocalPosition = new Vector3(i, 1, 10) }).AddComponent(new BoxRenderer { Static = true });
        world.World.AddRoot(wall);
        Update();

        Assert.True(batch.TakeChanges().Grown);
        Assert.True(batch.Capacity >= 303);
        Assert.Equal(first, Slot(0));
    }
}
