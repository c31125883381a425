using System.Numerics;
using Tessera.Platform.Input;

namespace Tessera.Bench;

/// <summary>
/// The bytes a frame of play allocates while the player holds input down, fed
/// through the back end's script touch and keys as a window or headless run
/// takes them: walking on the keys, dragging, the jump key held. Each hold
/// goes one way and then back, so the character stays where it was.
/// </summary>
public static class HeldInput
{
    const int FramesEachWay = 60;

    static readonly (string Name, Action<StageSession, int> Hold, Action<StageSession, int> Let)[] Holds =
    [
        ("walking keys", (s, way) => s.Backend.SetScriptKey(way == 0 ? Key.Right : Key.Left, true), (s, way) => s.Backend.SetScriptKey(way == 0 ? Key.Right : Key.Left, false)),
        ("dragging", (s, way) => Drag(s, way, down: true), (s, way) => Drag(s, way, down: false)),
        ("jump key", (s, _) => s.Backend.SetScriptKey(Key.Space, true), (s, _) => s.Backend.SetScriptKey(Key.Space, false)),
    ];

    /// <summary>One figure a hold, as "walking keys 0, dragging 0, …".</summary>
    public static string Describe(StageSession session) =>
        string.Join(", ", Holds.Select(h => $"{h.Name} {BytesPerFrame(session, h.Hold, h.Let):N0}"));

    static double BytesPerFrame(StageSession session, Action<StageSession, int> hold, Action<StageSession, int> let)
    {
        BothWays(session, hold, let); // once first, so everything on the way has run before
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        BothWays(session, hold, let);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / (4 * FramesEachWay);
    }

    static void BothWays(StageSession session, Action<StageSession, int> hold, Action<StageSession, int> let)
    {
        for (var way = 0; way < 2; way++)
        {
            hold(session, way);
            session.Frames(FramesEachWay);
            let(session, way);
            session.Frames(FramesEachWay);
        }
    }

    /// <summary>A press on empty space low on the screen, then a move to one side; the touch then stays down and still until it is let go.</summary>
    static void Drag(StageSession session, int way, bool down)
    {
        var start = new Vector2(270, 300);
        var end = start + new Vector2(way == 0 ? 60 : -60, 0);
        if (!down)
        {
            session.Backend.SetScriptTouch(new TouchPoint(0, TouchPhase.Ended, end));
            return;
        }
        session.Backend.SetScriptTouch(new TouchPoint(0, TouchPhase.Began, start));
        session.Frames(1);
        session.Backend.SetScriptTouch(new TouchPoint(0, TouchPhase.Moved, end));
    }
}
