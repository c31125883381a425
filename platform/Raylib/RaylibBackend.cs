using System.Diagnostics;
using System.Numerics;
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
/// touch 0, the keyboard, sound, and frames paced by the real clock at the
/// game's target rate with vsync off. Minimising or hiding the window is a
/// suspension; closing it or SIGTERM asks the run to end (the run loop then
/// suspends the game and ends it, so no progress is lost).
/// </summary>
public sealed unsafe class RaylibBackend : IScriptableBackend
{
    const int WIDTH = 540;
    const int HEIGHT = 960;
    const string TITLE = "Tessera";

    static readonly (Key Key, KeyboardKey[] Keys)[] KeyMap =
    [
        (Key.Left, [KeyboardKey.Left]), (Key.Right, [KeyboardKey.Right]),
        (Key.A, [KeyboardKey.A]), (Key.D, [KeyboardKey.D]), (Key.Up, [KeyboardKey.Up]),
        (Key.Space, [KeyboardKey.Space]), (Key.Escape, [KeyboardKey.Escape]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
    ];

    readonly RaylibAudio audio;
    readonly SceneRenderer renderer;
    readonly FramePacer pacer = new();
    readonly PointerTouch pointer = new();
    readonly ScriptedTouch scripted = new();
    readonly HashSet<Key> scriptKeys = new();
    readonly HashSet<Key> keys = new();
    readonly PosixSignalRegistration terminate;
    /// <summary>Said in the first frame, once the world's log is there to take it.</summary>
    string? audioNote;
    volatile bool terminateRequested;
    bool windowClosed;
    int vsync = -1;

    RaylibBackend(string fontPath)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetSaveFileDataCallback(&RefuseFileWrite);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        if (DisplayCheck.Problem() is { } problem)
            throw new WindowUnavailableException($"cannot open the window: {problem}; tessera --headless runs without one");
        InitWindow(WIDTH, HEIGHT, TITLE);
        // The display was reached, so what failed is the OpenGL context on it.
        if (!IsWindowReady())
            throw new WindowUnavailableException("cannot open the window: OpenGL 3.3 could not be started on this display (no OpenGL driver for it?); tessera --headless runs without one");
        SetWindowMinSize(90, 160);
        // Escape is one of the game's keys, not a way out.
        SetExitKey(KeyboardKey.Null);
        ScreenWidth = GetScreenWidth();
        ScreenHeight = GetScreenHeight();
        renderer = new SceneRenderer(fontPath);
        audio = RaylibAudio.Open();
        audioNote = audio.SilentReason;
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            terminateRequested = true;
        });
    }

    /// <summary>Opens the window; the font is read from <paramref name="fontPath"/> when labels are first drawn.</summary>
    public static RaylibBackend Open(string fontPath)
    {
        try { return new(fontPath); }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException($"cannot open the window: the Raylib library {RaylibFileName} is missing from {AppContext.BaseDirectory}; tessera --headless runs without one");
        }
    }

    static string RaylibFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool NetworkReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
    public IAudioDevice Audio => audio;
    public bool CloseRequested => windowClosed || terminateRequested;
    public bool Hidden { get; private set; }

    public void SetScriptTouch(TouchPoint? touch) => scripted.Set(touch);

    public void SetScriptKey(Key key, bool down)
    {
        if (down) scriptKeys.Add(key);
        else scriptKeys.Remove(key);
    }

    public double BeginFrame(InputState input)
    {
        if (audioNote != null) Log.Write(audioNote);
        audioNote = null;

        var clock = World.CurrentOrNull?.Clock;
        ApplyVsync(clock?.VSyncCount ?? 0);
        var seconds = pacer.NextFrame(clock?.TargetFrameRate ?? 60);

        ScreenWidth = GetScreenWidth();
        ScreenHeight = GetScreenHeight();
        Hidden = IsWindowMinimized() || IsWindowHidden();
        windowClosed |= WindowShouldClose();

        var mouse = GetMousePosition();
        var fromMouse = pointer.Sample(IsMouseButtonDown(MouseButton.Left), new Vector2(mouse.X, ScreenHeight - mouse.Y));
        var touch = scripted.Active ? scripted.Next() : fromMouse;

        keys.Clear();
        keys.UnionWith(scriptKeys);
        foreach (var (key, raylibKeys) in KeyMap)
            if (raylibKeys.Any(k => IsKeyDown(k))) keys.Add(key);

        input.BeginFrame(touch is { } t ? [t] : [], keys);
        return seconds;
    }

    public void EndFrame(World world)
    {
        BeginDrawing();
        renderer.Draw(world);
        EndDrawing();
    }

    /// <summary>
    /// Draws the current scene again and reads it back before it is shown, so
    /// the picture does not depend on the back buffer surviving a swap.
    /// </summary>
    public bool TrySaveScreenshot(string path, out string reason)
    {
        BeginDrawing();
        renderer.Draw(World.Current);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            PngCodec.Save(ToPicture(image), path);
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
            UnloadImage(image);
        }
    }

    /// <summary>Raylib's screen image comes top row first; a picture holds the bottom row first.</summary>
    static Picture ToPicture(Image image)
    {
        var rowBytes = image.Width * 4;
        var rgba = new byte[rowBytes * image.Height];
        var source = new ReadOnlySpan<byte>(image.Data, rgba.Length);
        for (var row = 0; row < image.Height; row++)
            source.Slice(row * rowBytes, rowBytes).CopyTo(rgba.AsSpan((image.Height - 1 - row) * rowBytes));
        return new Picture(image.Width, image.Height, rgba);
    }

    /// <summary>Opens an address with the desktop's opener, passing it as one argument and never through a shell.</summary>
    public void OpenUrl(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            using var process = Process.Start(new ProcessStartInfo(opener, [address.AbsoluteUri]) { UseShellExecute = false });
            Log.Write($"open address: {address}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Write($"open address failed ({opener}: {e.Message}): {address}");
        }
    }

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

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
        terminate.Dispose();
        audio.Dispose();
        renderer.Dispose();
        CloseWindow();
    }
}
