using System.Collections.Concurrent;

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
}
