using Tessera.Platform.Audio;
using Tessera.Platform.Backend;
using Tessera.Platform.Input;

namespace Tessera.Platform.Headless;

/// <summary>
/// The back end for tests and automation: no window, a virtual screen, a fixed
/// frame time and input from a script (touch 0, keys and a gamepad). A touch that stays down without a new
/// phase is reported as held still. A frame gives a running web request up to
/// <see cref="WebWaitPerFrame"/> of real time to finish, so a download from a
/// server that answers at once takes a frame or two of game time, and one that
/// never answers still times out on the game clock. With
/// <see cref="AwaitAnswers"/> a frame instead waits until the downloads it
/// picks have finished, so they take the same frames however busy the machine.
/// </summary>
public sealed class HeadlessBackend(int width = 540, int height = 960, double frameSeconds = 1.0 / 60) : IScriptableBackend
{
    readonly ScriptedTouch touch = new();
    readonly HashSet<Key> keys = new();

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public double FrameSeconds { get; } = frameSeconds;
    public RecordingAudio RecordingAudio { get; } = new();
    public IAudioDevice Audio => RecordingAudio;
    public List<Uri> OpenedAddresses { get; } = new();
    public bool CloseRequested => false;
    public bool Hidden => false;

    public ScriptedPad ScriptPad { get; } = new();

    public void Idle() { }

    public void SetScriptTouch(TouchPoint? touch) => this.touch.Set(touch);

    public void SetScriptKey(Key key, bool down)
    {
        if (down) keys.Add(key);
        else keys.Remove(key);
    }

    public static readonly TimeSpan WebWaitPerFrame = TimeSpan.FromMilliseconds(5);

    /// <summary>Set to 1 (as the test suite does for every run it starts) to have every headless frame await the answers of all downloads.</summary>
    public const string AwaitVariable = "TESSERA_AWAIT_DOWNLOADS";

    /// <summary>
    /// For tests and scripted runs that must play the same on a busy machine:
    /// the addresses whose downloads a frame waits for until they have
    /// finished, rather than giving them <see cref="WebWaitPerFrame"/>, so a
    /// download takes the frame it starts in and the next however slowly the
    /// answer arrives. Requests to other addresses get no real time at all (a
    /// server meant to stay silent times out on the game clock). One still
    /// running after <see cref="AnswerPatience"/> ends the frame with a
    /// <see cref="TimeoutException"/>. Null keeps the real-time pace; every
    /// address when <see cref="AwaitVariable"/> is 1.
    /// </summary>
    public Func<Uri, bool>? AwaitAnswers { get; init; } = Environment.GetEnvironmentVariable(AwaitVariable) == "1" ? _ => true : null;

    /// <summary>How long a frame that awaits answers waits before it calls the server hung: only a fault takes that long.</summary>
    public static readonly TimeSpan AnswerPatience = TimeSpan.FromMinutes(2);

    public double BeginFrame(InputState input)
    {
        // Ambient on purpose: the world that steps this back end is the one running on this thread.
        if (World.CurrentOrNull?.WebRequests is { } requests)
        {
            if (AwaitAnswers == null)
            {
                // A headless run's frames take almost no real time: waiting a little for a
                // running download lets a quick answer arrive in a frame or two rather than
                // after thousands of frames of game time.
                requests.WaitForAny(WebWaitPerFrame);
            }
            else if (requests.WaitForAll(AwaitAnswers, AnswerPatience) is { } hung)
            {
                throw new TimeoutException($"the download of {hung} did not finish within {AnswerPatience.TotalMinutes:0} minutes of real time");
            }
        }
        input.Pad.BeginFrame(ScriptPad.Sample());
        input.BeginFrame(touch.Next() is { } t ? [t] : [], keys);
        return FrameSeconds;
    }

    public void EndFrame(World world) { }

    public bool TrySaveScreenshot(string path, out string reason)
    {
        reason = "a headless run has no screen to take a screenshot of; run the script in the window";
        return false;
    }

    /// <summary>When true the run has no opener, as a desktop without a browser: every address fails to open.</summary>
    public bool NoOpener { get; set; }

    public Task<string?> OpenUrl(Uri address)
    {
        if (NoOpener) return Task.FromResult<string?>("this run has no opener");
        OpenedAddresses.Add(address);
        Log.Write($"open address: {address}");
        return Task.FromResult<string?>(null);
    }

    /// <summary>What the game last put on the clipboard; a headless run never touches the desktop's.</summary>
    public string? ClipboardText { get; private set; }

    public void SetClipboardText(string text) => ClipboardText = text;

    public bool FullScreen { get; set; }

    public void Dispose() => RecordingAudio.Dispose();
}
