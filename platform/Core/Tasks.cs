using System.Collections;
using Tessera.Platform.Scene;

namespace Tessera.Platform;

/// <summary>Yield this from a resumable task to wait for game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running resumable task; yield it from another task to wait until it has ended.</summary>
public sealed class TaskHandle
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal double WaitUntil = double.NegativeInfinity;
    internal TaskHandle? Awaiting;
    internal long ResumedInFrame = -1;

    internal TaskHandle(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Resumable tasks (iterator style) and scheduled calls. Both run on the main
/// thread once per frame, after every OnFrame hook and before any OnFrameLate.
/// A task yields null to wait one frame, a <see cref="WaitSeconds"/>, another
/// iterator (run as a nested task, resumed at once) or a <see cref="TaskHandle"/>.
/// Tasks and calls of a destroyed object are dropped. A task runs at most once
/// a frame: one started by a hook of this frame (it runs at once, up to its
/// first yield) is next resumed in the following frame, so "yield null" always
/// waits a frame.
/// </summary>
public sealed class TaskRunner(Clock clock)
{
    readonly List<TaskHandle> tasks = new();
    readonly List<(Component Owner, Action Call, double Due)> calls = new();

    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new TaskHandle(owner);
        handle.Frames.Push(routine);
        tasks.Add(handle);
        Resume(handle);
        return handle;
    }

    public void Schedule(Component owner, Action call, float delaySeconds) =>
        calls.Add((owner, call, clock.GameTime + delaySeconds));

    public void RunFrame()
    {
        foreach (var call in calls.ToArray())
        {
            if (call.Due > clock.GameTime + 1e-9) continue;
            calls.Remove(call);
            if (call.Owner.GameObject.IsDestroyed) continue;
            call.Call();
        }

        foreach (var task in tasks.ToArray())
        {
            if (task.IsDone) continue;
            if (task.Owner.GameObject.IsDestroyed) { task.IsDone = true; continue; }
            if (task.ResumedInFrame == clock.FrameCount) continue;
            if (task.Awaiting is { IsDone: false }) continue;
            if (clock.GameTime + 1e-9 < task.WaitUntil) continue;
            Resume(task);
        }
        tasks.RemoveAll(t => t.IsDone);
    }

    void Resume(TaskHandle task)
    {
        task.ResumedInFrame = clock.FrameCount;
        task.Awaiting = null;
        task.WaitUntil = double.NegativeInfinity;
        while (task.Frames.Count > 0)
        {
            var top = task.Frames.Peek();
            if (!top.MoveNext())
            {
                task.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    task.Frames.Push(nested);
                    continue;
                case TaskHandle other:
                    task.Awaiting = other;
                    return;
                case WaitSeconds w:
                    task.WaitUntil = clock.GameTime + w.Seconds;
                    return;
                default:
                    return;
            }
        }
        task.IsDone = true;
    }
}
