using Tessera.Platform.Input;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The game's keys from the keyboard's press and release events, in order.
/// Each frame takes the events in turn until one would change a key that
/// already changed in that frame, so a tap whose press and release both fall
/// between two frames is held in one frame and let go in the next.
/// </summary>
public sealed class KeyEvents
{
    readonly Queue<(Key Key, bool Down)> pending = new();
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> changed = new();

    public void Add(Key key, bool down) => pending.Enqueue((key, down));

    /// <summary>The keys held in the coming frame (the set itself, walked without an allocation).</summary>
    public HashSet<Key> Next()
    {
        changed.Clear();
        while (pending.TryPeek(out var e) && !changed.Contains(e.Key))
        {
            pending.Dequeue();
            if (e.Down ? held.Add(e.Key) : held.Remove(e.Key)) changed.Add(e.Key);
        }
        return held;
    }
}
