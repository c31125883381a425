using Tessera.Platform.Audio;
using Tessera.Platform.Input;

namespace Tessera.Platform.Backend;

/// <summary>
/// What a world needs from the machine: a screen, input, audio, a clock and a
/// way out. The headless back end runs on a fixed frame time with scripted
/// input; the Raylib back end opens a window.
/// </summary>
public interface IBackend : IDisposable
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    IAudioDevice Audio { get; }

    /// <summary>Starts a frame: fills the frame's input and returns the real seconds since the previous frame.</summary>
    double BeginFrame(InputState input);

    /// <summary>Ends a frame: draws the world where there is a screen.</summary>
    void EndFrame(World world);

    /// <summary>Hands the address to the desktop's opener; the task ends with null once it has been opened, or with why it could not be.</summary>
    Task<string?> OpenUrl(Uri address);

    /// <summary>Puts a text on the desktop's clipboard (a headless run keeps it instead).</summary>
    void SetClipboardText(string text);

    /// <summary>Whether the window fills the screen (a headless run only keeps the flag).</summary>
    bool FullScreen { get; set; }
}
