using System.Numerics;
using Tessera.Platform.Render;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The boxes that do not move, merged into one vertex buffer so that a wall of
/// thousands of cubes is one draw call. Every box keeps its slot of 36
/// vertices; a box that stops being drawn (switched off, made inactive) has its
/// slot emptied in place and refilled when it comes back, and a changed colour
/// rewrites only that slot. Slots of destroyed boxes are reused. Each frame
/// reports the range of slots that changed, or that the buffer grew and must
/// be uploaded whole.
/// </summary>
public sealed class BoxBatch
{
    const int InitialSlots = 256;

    readonly Dictionary<BoxRenderer, Slot> slots = new(ReferenceEqualityComparer.Instance);
    readonly Stack<int> freeSlots = new();
    int used;
    int frame;
    int dirtyFirst = int.MaxValue, dirtyLast = -1;

    sealed class Slot(int index)
    {
        public readonly int Index = index;
        public BoxLook? Drawn;
        public int SeenFrame;
    }

    /// <summary>What a slot shows: a box's place, size and lit colour.</summary>
    readonly record struct BoxLook(Vector3 Centre, Vector3 Size, Color Color);

    public float[] Positions { get; private set; } = [];
    public byte[] Colors { get; private set; } = [];
    public int Capacity { get; private set; }

    /// <summary>The buffer was replaced since the last <see cref="TakeChanges"/>: upload it whole.</summary>
    public bool Grown { get; private set; }

    /// <summary>Boxes that have a slot (drawn or not).</summary>
    public int BoxCount => slots.Count;

    /// <summary>Brings the slots up to date with this frame's live static boxes.</summary>
    public void Update(IEnumerable<BoxRenderer> liveStaticBoxes)
    {
        frame++;
        foreach (var box in liveStaticBoxes)
        {
            if (!slots.TryGetValue(box, out var slot))
            {
                slot = new Slot(TakeSlot());
                slots.Add(box, slot);
            }
            slot.SeenFrame = frame;
            var look = LookOf(box);
            if (slot.Drawn == look) continue;
            slot.Drawn = look;
            BoxGeometry.Write(look.Centre, look.Size, look.Color, Positions.AsSpan(slot.Index * BoxGeometry.FloatsPerBox), Colors.AsSpan(slot.Index * BoxGeometry.BytesOfColourPerBox));
            MarkDirty(slot.Index);
        }

        List<BoxRenderer>? gone = null;
        foreach (var (box, slot) in slots)
        {
            if (slot.SeenFrame == frame) continue;
            if (slot.Drawn != null)
            {
                slot.Drawn = null;
                BoxGeometry.WriteEmpty(Positions.AsSpan(slot.Index * BoxGeometry.FloatsPerBox));
                MarkDirty(slot.Index);
            }
            if (box.GameObject.IsDestroyed) (gone ??= new()).Add(box);
        }
        if (gone == null) return;
        foreach (var box in gone)
        {
            freeSlots.Push(slots[box].Index);
            slots.Remove(box);
        }
    }

    /// <summary>The slots changed since the last call, as a first slot and a count (0 when none), and clears them.</summary>
    public (bool Grown, int FirstSlot, int SlotCount) TakeChanges()
    {
        var changes = (Grown, dirtyLast < 0 ? 0 : dirtyFirst, dirtyLast < 0 ? 0 : dirtyLast - dirtyFirst + 1);
        Grown = false;
        dirtyFirst = int.MaxValue;
        dirtyLast = -1;
        return changes;
    }

    static BoxLook LookOf(BoxRenderer box)
    {
        var o = box.GameObject;
        var c = box.Color;
        var lit = new Color(c.R * box.Brightness, c.G * box.Brightness, c.B * box.Brightness, 1);
        return new BoxLook(o.Position, box.Size * o.WorldScale, lit);
    }

    int TakeSlot()
    {
        if (freeSlots.Count > 0) return freeSlots.Pop();
        if (used == Capacity) Grow();
        return used++;
    }

    /// <summary>Doubles the buffer; the new slots start empty.</summary>
    void Grow()
    {
        Capacity = Math.Max(InitialSlots, Capacity * 2);
        var positions = new float[Capacity * BoxGeometry.FloatsPerBox];
        var colors = new byte[Capacity * BoxGeometry.BytesOfColourPerBox];
        Positions.CopyTo(positions, 0);
        Colors.CopyTo(colors, 0);
        Positions = positions;
        Colors = colors;
        Grown = true;
    }

    void MarkDirty(int slot)
    {
        dirtyFirst = Math.Min(dirtyFirst, slot);
        dirtyLast = Math.Max(dirtyLast, slot);
    }
}
