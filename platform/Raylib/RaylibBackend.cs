using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Platform.Audio;
using Tessera.Platform.Backend;
using Tessera.Platform.Images;
using Tessera.Platform.Input;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The desktop back end: a resizable window drawn with Raylib, the mouse as
/// touch 0, the keyboard, the first gamepad connected, sound, and frames paced by the real clock at the
/// game's target rate with vsync off. Input comes from the window library's
/// own press and release events (on Windows from the window's own messages),
/// so no click or key tap is lost between two frames. Minimising or hiding the window is a suspension; closing it,
/// SIGTERM, SIGINT (Ctrl+C) or SIGHUP (the terminal closed) asks the run to
/// end (the run loop then suspends the game and ends it, so no progress is
/// lost). Where neither can be reached, input is read through
/// Raylib once a frame instead, and the log says so. F11 or Alt+Enter fills the window's monitor and brings it back.
/// The window is drawn at the desktop's real pixels, also on a scaled desktop.
/// </summary>
public sealed unsafe partial class RaylibBackend : IScriptableBackend
{
    const string Title = "Tessera";

    /// <summary>How long a minimised window sleeps between looks at its events.</summary>
    static readonly TimeSpan HiddenPoll = TimeSpan.FromMilliseconds(50);

    readonly RaylibAudio audio;
    readonly SceneRenderer renderer;
    readonly FramePacer pacer = new();
    readonly PointerTouch pointer = new();
    readonly KeyEvents keyEvents = new();
    readonly ScriptedTouch scripted = new();
    readonly RaylibGamepads gamepads = new();
    readonly HashSet<Key> scriptKeys = new();
    readonly HashSet<Key> keys = new();
    readonly PosixSignalRegistration[] endSignals;
    readonly IWindowLink link;
    readonly WindowDamage damage;
    /// <summary>Said in the first frame, once the world's log is there to take them.</summary>
    readonly List<string> notes = new();
    volatile bool terminateRequested;
    bool windowClosed;
    bool fullscreenToggleRequested;
    bool fullscreen;
    /// <summary>The drawing area while not full screen: what is remembered, and where full screen returns to.</summary>
    WindowPlacement windowed;
    /// <summary>Frames left for the window manager to bring the window back from full screen; see <see cref="TrackWindowedPlace"/>.</summary>
    int returningFrames;
    int vsync = -1;

    RaylibBackend(string fontPath, string? iconPath, WindowPlacement? remembered)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetSaveFileDataCallback(&RefuseFileWrite);
        // Always run: otherwise Raylib sits in the event wait while the window is minimised, and neither the suspension
        // nor a signal is seen until it comes back. Hidden until it is placed, so it never flashes at the wrong size.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        if (DisplayCheck.Problem() is { } problem)
            throw new WindowUnavailableException($"cannot open the window: {problem}; tessera --headless runs without one");
        // The font is read and rasterised on a pool thread while the window opens, which takes the longest of the launch.
        var font = new FontAtlas(fontPath);
        RasteriserThreads.Choose();
        InitWindow(WindowFit.Width, WindowFit.Height, Title);
        // The display was reached, so what failed is the OpenGL context on it.
        if (!IsWindowReady())
        {
            font.Dispose();
            throw new WindowUnavailableException("cannot open the window: OpenGL 3.3 could not be started on this display (no OpenGL driver for it?); tessera --headless runs without one");
        }
        link = WindowLink.Open(this, notes);
        damage = WindowDamage.Open(notes);
        SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        // Escape is one of the game's keys, not a way out.
        SetExitKey(KeyboardKey.Null);
        if (iconPath != null) SetIcon(iconPath);
        var placedAsRemembered = Place(remembered);
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (placedAsRemembered && remembered is { Fullscreen: true }) ToggleFullscreen();
        ReadScreenSize();
        renderer = new SceneRenderer(font);
        audio = RaylibAudio.Open();
        if (audio.SilentReason is { } silent) notes.Add(silent);
        endSignals = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            terminateRequested = true;
        }))];
    }

    /// <summary>
    /// Opens the window, where it was last (<paramref name="remembered"/>) if
    /// that is still on a monitor; the font is read from
    /// <paramref name="fontPath"/> when labels are first drawn, the window's
    /// icon from the picture at <paramref name="iconPath"/>.
    /// </summary>
    public static RaylibBackend Open(string fontPath, string? iconPath = null, WindowPlacement? remembered = null)
    {
        try { return new(fontPath, iconPath, remembered); }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException($"cannot open the window: the Raylib library {RaylibFileName} is missing from {AppContext.BaseDirectory}; tessera --headless runs without one");
        }
    }

    static string RaylibFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public IAudioDevice Audio => audio;
    public bool CloseRequested => windowClosed || terminateRequested;
    public bool Hidden { get; private set; }

    public ScriptedPad ScriptPad { get; } = new();

    /// <summary>Where the window is now, to be remembered for the next run: its place outside full screen, and whether it is in full screen.</summary>
    public WindowPlacement Placement => windowed with { Fullscreen = fullscreen };

    public void SetScriptTouch(TouchPoint? touch) => scripted.Set(touch);

    public void SetScriptKey(Key key, bool down)
    {
        if (down) scriptKeys.Add(key);
        else scriptKeys.Remove(key);
    }

    public double BeginFrame(InputState input)
    {
        foreach (var note in notes) Log.Write(note);
        notes.Clear();

        // Ambient on purpose: the world that steps this back end is the one running on this thread.
        var clock = World.CurrentOrNull?.Clock;
        ApplyVsync(clock?.VSyncCount ?? 0);
        var seconds = pacer.NextFrame(clock?.TargetFrameRate ?? 60);

        if (fullscreenToggleRequested) ToggleFullscreen();
        fullscreenToggleRequested = false;
        ReadWindowState();
        if (!fullscreen && !Hidden) TrackWindowedPlace();

        link.ReadInput();
        var fromMouse = pointer.Next(ToScreen(link.Cursor()));
        var touch = scripted.Active ? scripted.Next() : fromMouse;

        // Added one by one: HashSet's UnionWith walks its argument through an interface, which allocates every frame.
        keys.Clear();
        foreach (var key in keyEvents.Next()) keys.Add(key);
        foreach (var key in scriptKeys) keys.Add(key);

        input.Pad.BeginFrame(ScriptPad.Connected ? ScriptPad.Sample() : gamepads.Sample());
        input.BeginFrame(touch is { } t ? [t] : [], keys);
        return seconds;
    }

    /// <summary>While the window is minimised: a short sleep, then the window's events, without a frame.</summary>
    public void Idle()
    {
        Thread.Sleep(HiddenPoll);
        PollInputEvents();
        ReadWindowState();
    }

    void ReadWindowState()
    {
        ReadScreenSize();
        var hidden = IsWindowMinimized() || IsWindowHidden();
        // No frames feed the music while the window is minimised: the sound holds, as a suspended game's does.
        if (hidden != Hidden) audio.SetSuspended(hidden);
        // Back from being minimised, the window shows whatever its last picture left.
        if (Hidden && !hidden) damage.Lose();
        Hidden = hidden;
        windowClosed |= WindowShouldClose();
    }

    /// <summary>The framebuffer's size: the pixels drawn, which on a scaled desktop are more than Raylib's own screen size.</summary>
    void ReadScreenSize()
    {
        (ScreenWidth, ScreenHeight) = link.FramebufferSize();
    }

    /// <summary>Draws and presents the frame, unless the window already shows it: then only its events are read, as presenting would.</summary>
    public void EndFrame(World world)
    {
        if (!renderer.Prepare(world, ScreenWidth, ScreenHeight, screenLost: damage.Take()))
        {
            PollInputEvents();
            return;
        }
        BeginDrawing();
        renderer.Draw(ScreenWidth, ScreenHeight);
        EndDrawing();
    }

    /// <summary>
    /// Draws the current scene again and reads it back before it is shown, so
    /// the picture does not depend on the back buffer surviving a swap.
    /// </summary>
    public bool TrySaveScreenshot(string path, out string reason)
    {
        BeginDrawing();
        // Ambient on purpose: a screenshot is asked for by the world that runs on this thread.
        renderer.Prepare(World.Current, ScreenWidth, ScreenHeight, screenLost: true);
        renderer.Draw(ScreenWidth, ScreenHeight);
        Rlgl.DrawRenderBatchActive();
        // Read at the framebuffer's own size: Raylib's screen image is sized from its scaled-down screen on a scaled desktop.
        var pixels = Rlgl.ReadScreenPixels(ScreenWidth, ScreenHeight);
        try
        {
            PngCodec.Save(ToPicture(pixels, ScreenWidth, ScreenHeight), path);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            reason = $"cannot write it ({e.Message})";
            return false;
        }
        finally
        {
            MemFree(pixels);
        }
    }

    /// <summary>The screen's pixels come top row first; a picture holds the bottom row first.</summary>
    static Picture ToPicture(byte* pixels, int width, int height)
    {
        var rowBytes = width * 4;
        var rgba = new byte[rowBytes * height];
        var source = new ReadOnlySpan<byte>(pixels, rgba.Length);
        for (var row = 0; row < height; row++)
            source.Slice(row * rowBytes, rowBytes).CopyTo(rgba.AsSpan((height - 1 - row) * rowBytes));
        return new Picture(width, height, rgba);
    }

    public Task<string?> OpenUrl(Uri address) => DesktopOpener.Open(address);

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    /// <summary>Full screen as F11 and Alt+Enter switch it.</summary>
    public bool FullScreen
    {
        get => fullscreen;
        set
        {
            if (value != fullscreen) ToggleFullscreen();
        }
    }

    void ApplyVsync(int count)
    {
        if (count == vsync) return;
        vsync = count;
        if (count > 0) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// Raylib writes files only for its own F12 screenshot (and screen
    /// recording); this game writes its files itself, so every such write is
    /// refused and F12 does nothing.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool RefuseFileWrite(sbyte* fileName, void* data, int dataSize) => false;

    public void Dispose()
    {
        foreach (var registration in endSignals) registration.Dispose();
        link.Dispose();
        damage.Dispose();
        audio.Dispose();
        renderer.Dispose();
        CloseWindow();
    }
}
