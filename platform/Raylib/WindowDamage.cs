using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Whether the window may have lost its picture since the last frame was
/// presented: the window library's refresh event (the window was uncovered
/// or must be drawn for another reason), a change of its size or of its
/// content scale (it moved to a monitor of another scale), or a word from the
/// back end (it came back from being minimised). Its callbacks are put in
/// front of Raylib's, which still run. Where the window library cannot be
/// reached, no loss could be heard, so every frame counts as lost and is
/// presented.
/// </summary>
sealed unsafe class WindowDamage : IDisposable
{
    /// <summary>The window whose events are heard; one window at a time.</summary>
    static WindowDamage? attached;
    static delegate* unmanaged<IntPtr, void> raylibRefresh;
    static delegate* unmanaged<IntPtr, int, int, void> raylibWindowSize, raylibFramebufferSize;
    static delegate* unmanaged<IntPtr, float, float, void> raylibContentScale;

    bool lost = true;

    WindowDamage(bool heard) => Heard = heard;

    /// <summary>Whether the window's losses are heard at all.</summary>
    public bool Heard { get; }

    /// <summary>Listens to the open window; where it cannot, the note says why.</summary>
    public static WindowDamage Open(List<string> notes)
    {
        string? problem;
        Func<string, IntPtr> at;
        try
        {
            problem = Glfw.Locate(out at, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            (problem, at) = (e.Message, _ => IntPtr.Zero);
        }
        if (problem != null)
        {
            notes.Add($"window: every frame is presented, also when nothing changed (the window's refresh events cannot be heard: {problem})");
            return new WindowDamage(heard: false);
        }
        var window = ((delegate* unmanaged<IntPtr>)at("glfwGetCurrentContext"))();
        var damage = new WindowDamage(heard: true);
        attached = damage;
        raylibRefresh = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, delegate* unmanaged<IntPtr, void>>)at("glfwSetWindowRefreshCallback"))(window, &OnRefresh);
        raylibWindowSize = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, void>, delegate* unmanaged<IntPtr, int, int, void>>)at("glfwSetWindowSizeCallback"))(window, &OnWindowSize);
        raylibFramebufferSize = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, void>, delegate* unmanaged<IntPtr, int, int, void>>)at("glfwSetFramebufferSizeCallback"))(window, &OnFramebufferSize);
        raylibContentScale = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, float, float, void>, delegate* unmanaged<IntPtr, float, float, void>>)at("glfwSetWindowContentScaleCallback"))(window, &OnContentScale);
        return damage;
    }

    /// <summary>The picture must be presented again (also when it did not change).</summary>
    public void Lose() => lost = true;

    /// <summary>Whether the picture may have been lost since the last call; always where that cannot be heard.</summary>
    public bool Take()
    {
        var wasLost = lost || !Heard;
        lost = false;
        return wasLost;
    }

    static void Lost() => attached?.Lose();

    [UnmanagedCallersOnly]
    static void OnRefresh(IntPtr handle)
    {
        if (raylibRefresh != null) raylibRefresh(handle);
        Lost();
    }

    [UnmanagedCallersOnly]
    static void OnWindowSize(IntPtr handle, int width, int height)
    {
        if (raylibWindowSize != null) raylibWindowSize(handle, width, height);
        Lost();
    }

    [UnmanagedCallersOnly]
    static void OnFramebufferSize(IntPtr handle, int width, int height)
    {
        if (raylibFramebufferSize != null) raylibFramebufferSize(handle, width, height);
        Lost();
    }

    [UnmanagedCallersOnly]
    static void OnContentScale(IntPtr handle, float x, float y)
    {
        if (raylibContentScale != null) raylibContentScale(handle, x, y);
        Lost();
    }

    public void Dispose()
    {
        if (attached == this) attached = null;
    }
}
