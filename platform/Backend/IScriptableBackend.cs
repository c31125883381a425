using Tessera.Platform.Input;

namespace Tessera.Platform.Backend;

/// <summary>A back end that a script can drive: touch 0, keys, a gamepad and screenshots.</summary>
public interface IScriptableBackend : IBackend
{
    /// <summary>The scripted touch 0 of the coming frames; null when no finger is down.</summary>
    void SetScriptTouch(TouchPoint? touch);

    void SetScriptKey(Key key, bool down);

    /// <summary>The gamepad a script plugs in and presses; while it is plugged in it stands for any real pad.</summary>
    ScriptedPad ScriptPad { get; }

    /// <summary>Writes a PNG of the screen as it was last drawn; false with a reason where there is no screen.</summary>
    bool TrySaveScreenshot(string path, out string reason);

    /// <summary>True once the player has closed the window (never in a headless run).</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the window is minimised or hidden (never in a headless run).</summary>
    bool Hidden { get; }

    /// <summary>Waits a little while the window is hidden and takes in its events, without running a frame.</summary>
    void Idle();
}
