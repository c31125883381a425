using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Input;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Flow;

/// <summary>
/// The settings popup, opened from the title screen and from the Menu of
/// play, over whatever screen is shown, which stands still until it closes:
/// the music and effects volumes (applied and kept at once), full screen, and
/// the keys of play. A key row waits for the next key (Escape keeps the old
/// one); Defaults puts back the volumes and the keys.
/// </summary>
public sealed partial class MainController
{
    // On the state line as they are, so these stay fields.
    bool settingsOpen;

    // The action whose key row waits for a key, or null.
    ControlAction? keyRowWaiting;

    /// <summary>The settings popup is up; the screen below stands still until it closes.</summary>
    public bool SettingsOpen => settingsOpen;

    /// <summary>The action whose key row waits for a key, or null.</summary>
    public ControlAction? KeyRowWaiting => keyRowWaiting;

    static readonly (int Code, ControlAction Action, string Label)[] KeyRows =
    [
        (TouchInput.WalkLeftKeyButton, ControlAction.WalkLeft, "Walk left"),
        (TouchInput.WalkRightKeyButton, ControlAction.WalkRight, "Walk right"),
        (TouchInput.JumpKeyButton, ControlAction.Jump, "Jump"),
        (TouchInput.MenuKeyButton, ControlAction.Menu, "Menu"),
    ];

    public void ShowSettings()
    {
        settingsOpen = true;
        keyRowWaiting = null;
        SettingsOverlay!.SetActive(true);
        UpdateSettings("");
    }

    void StepSettings()
    {
        if (keyRowWaiting is { } waiting)
        {
            StepKeyCapture(waiting);
            return;
        }
        if (TakeTap(TouchInput.MusicDownButton)) ChangeVolume(ref this.Session.PlayerSettings.MusicVolume, -1);
        if (TakeTap(TouchInput.MusicUpButton)) ChangeVolume(ref this.Session.PlayerSettings.MusicVolume, 1);
        if (TakeTap(TouchInput.EffectsDownButton)) ChangeVolume(ref this.Session.PlayerSettings.EffectsVolume, -1);
        if (TakeTap(TouchInput.EffectsUpButton)) ChangeVolume(ref this.Session.PlayerSettings.EffectsVolume, 1);
        if (TakeTap(TouchInput.FullScreenButton))
        {
            this.Session.Sound.PlayEffect(0, true);
            World.Backend.FullScreen = !World.Backend.FullScreen;
            UpdateSettings("");
        }
        foreach (var (code, action, label) in KeyRows)
        {
            if (!TakeTap(code)) continue;
            this.Session.Sound.PlayEffect(0, true);
            keyRowWaiting = action;
            this.Session.Keyboard.KeysCaptured = true;
            var old = ControlBindings.DisplayName(this.Session.KeyBindings.KeyOf(action));
            // A pad's buttons keep their own uses: a pad player learns where the new key comes from, and how to back out.
            UpdateSettings(this.Session.Controls.LastDevice == InputDevice.Pad
                ? $"Keys are rebound from the keyboard: press the new key for {label.ToLowerInvariant()} there (B / Circle or Start keeps {old})"
                : $"Press the new key for {label.ToLowerInvariant()} (Esc keeps {old})");
        }
        if (TakeTap(TouchInput.DefaultsButton))
        {
            this.Session.Sound.PlayEffect(0, true);
            var settings = this.Session.PlayerSettings;
            settings.MusicVolume = settings.EffectsVolume = PlayerSettings.DefaultVolume;
            settings.ApplyVolumes();
            settings.SaveVolumes();
            this.Session.KeyBindings.RestoreDefaults();
            settings.SaveKeys();
            UpdateSettings("Volumes and keys are back to their defaults");
        }
        if (TakeTap(TouchInput.CloseButton))
        {
            this.Session.Sound.PlayEffect(0, true);
            settingsOpen = false;
            SettingsOverlay!.SetActive(false);
        }
    }

    /// <summary>
    /// A key row waits: the next letter or digit becomes the action's key,
    /// Escape, a pad's East or Start (or a tap anywhere) keeps the old one,
    /// any other key is refused with a word and the row goes on waiting.
    /// </summary>
    void StepKeyCapture(ControlAction action)
    {
        var tapped = this.Session.Touch.Status[0] >= TouchInput.RateButton;
        var padBack = World.Input.Pad.Pressed(PadButton.East) || World.Input.Pad.Pressed(PadButton.Start);
        var pressed = Controls.AnyKeyPressed();
        if (pressed == null && !tapped && !padBack) return;
        if (tapped || padBack || pressed == Key.Escape)
        {
            EndKeyCapture("");
            return;
        }
        var key = pressed!.Value;
        if (!this.Session.KeyBindings.Bind(action, key))
        {
            UpdateSettings($"{ControlBindings.DisplayName(key)} always has its own use: choose a letter or a digit");
            return;
        }
        this.Session.Sound.PlayEffect(0, true);
        this.Session.PlayerSettings.SaveKeys();
        EndKeyCapture("");
    }

    void EndKeyCapture(string note)
    {
        keyRowWaiting = null;
        this.Session.Keyboard.KeysCaptured = false;
        UpdateSettings(note);
    }

    /// <summary>The step is a tenth, within 0 to 100 %; the effect that confirms it plays at the new effects level.</summary>
    void ChangeVolume(ref int volume, int direction)
    {
        volume = Math.Clamp(volume + direction * PlayerSettings.VolumeStep, 0, 100);
        var settings = this.Session.PlayerSettings;
        settings.ApplyVolumes();
        settings.SaveVolumes();
        this.Session.Sound.PlayEffect(0, true);
        UpdateSettings("");
    }

    void UpdateSettings(string note)
    {
        var o = SettingsOverlay!;
        var settings = this.Session.PlayerSettings;
        Text(o, "music/value").Text = PlayerSettings.Percent(settings.MusicVolume);
        Text(o, "effects/value").Text = PlayerSettings.Percent(settings.EffectsVolume);
        Text(o, "FullScreenButton/caption").Text = World.Backend.FullScreen ? "Full screen: on" : "Full screen: off";
        foreach (var (code, action, label) in KeyRows)
        {
            var name = TouchInput.ReleaseButtons.First(b => b.Code == code).Name;
            Text(o, name + "/caption").Text = keyRowWaiting == action ? $"{label}: press a key" : $"{label}: {ControlBindings.DisplayName(this.Session.KeyBindings.KeyOf(action))}";
        }
        Text(o, "note").Text = note;
    }

    static TextLabel Text(SceneObject root, string path) => root.Require(path).RequireComponent<TextLabel>();
}
