using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tessera.Platform.Web;

/// <summary>
/// The web requests one world has running. A headless frame waits on these
/// only, so a second world in the same process never speeds up or holds back
/// this one's downloads.
/// </summary>
public sealed class RunningRequests
{
    readonly ConcurrentDictionary<WebRequest, Task> running = new();

    internal void Add(WebRequest request, Task task) => running[request] = task;

    internal void Remove(WebRequest request) => running.TryRemove(request, out _);

    /// <summary>Waits up to <paramref name="limit"/> for any of them to finish; returns at once when none is running.</summary>
    public void WaitForAny(TimeSpan limit)
    {
        var tasks = running.Values.ToArray();
        if (tasks.Length > 0) Task.WaitAny(tasks, limit);
    }

    /// <summary>
    /// Waits until every running request whose address <paramref name="awaited"/>
    /// picks has finished, for at most <paramref name="patience"/> in all; the
    /// address of one still running then, or null when all of them finished.
    /// </summary>
    public Uri? WaitForAll(Func<Uri, bool> awaited, TimeSpan patience)
    {
        // Most frames have nothing running, and those must not allocate.
        if (running.IsEmpty) return null;
        var started = Stopwatch.GetTimestamp();
        foreach (var (request, task) in running)
        {
            if (!awaited(request.Address)) continue;
            var left = patience - Stopwatch.GetElapsedTime(started);
            // A request's task ends only after it has its outcome, whatever went wrong.
            if (!task.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero)) return request.Address;
        }
        return null;
    }
}
