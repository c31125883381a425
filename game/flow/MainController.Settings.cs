using Tessera.Audio;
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

    static readonly (GameButton Button, ControlAction Action, string Label)[] KeyRows =
    [
        (GameButton.WalkLeftKey, ControlAction.WalkLeft, "Walk left"),
        (GameButton.WalkRightKey, ControlAction.WalkRight, "Walk right"),
        (GameButton.JumpKey, ControlAction.Jump, "Jump"),
        (GameButton.MenuKey, ControlAction.Menu, "Menu"),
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
        if (this.Session.Pointer.Take(GameButton.MusicDown)) ChangeVolume(-1, s => s.MusicVolume, (s, v) => s.MusicVolume = v);
        if (this.Session.Pointer.Take(GameButton.MusicUp)) ChangeVolume(1, s => s.MusicVolume, (s, v) => s.MusicVolume = v);
        if (this.Session.Pointer.Take(GameButton.EffectsDown)) ChangeVolume(-1, s => s.EffectsVolume, (s, v) => s.EffectsVolume = v);
        if (this.Session.Pointer.Take(GameButton.EffectsUp)) ChangeVolume(1, s => s.EffectsVolume, (s, v) => s.EffectsVolume = v);
        if (this.Session.Pointer.Take(GameButton.FullScreen))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            World.Backend.FullScreen = !World.Backend.FullScreen;
            UpdateSettings("");
        }
        foreach (var (button, action, label) in KeyRows)
        {
            if (!this.Session.Pointer.Take(button)) continue;
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            keyRowWaiting = action;
            this.Session.Keyboard.KeysCaptured = true;
            var old = ControlBindings.DisplayName(this.Session.KeyBindings.KeyOf(action));
            // A pad's buttons keep their own uses: a pad player learns where the new key comes from, and how to back out.
            UpdateSettings(this.Session.Controls.LastDevice == InputDevice.Pad
                ? $"Keys are rebound from the keyboard: press the new key for {label.ToLowerInvariant()} there (B / Circle or Start keeps {old})"
                : $"Press the new key for {label.ToLowerInvariant()} (Esc keeps {old})");
        }
        if (this.Session.Pointer.Take(GameButton.Defaults))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            var settings = this.Session.PlayerSettings;
            settings.MusicVolume = settings.EffectsVolume = PlayerSettings.DefaultVolume;
            settings.ApplyVolumes();
            settings.SaveVolumes();
            this.Session.KeyBindings.RestoreDefaults();
            settings.SaveKeys();
            UpdateSettings("Volumes and keys are back to their defaults");
        }
        if (this.Session.Pointer.Take(GameButton.Close))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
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
        var tapped = this.Session.Pointer.PressedAnything;
        var padBack = World.Input.Pad.Pressed(PadButton.East) || World.Input.Pad.Pressed(PadButton.Start);
        var pressed = this.Session.Controls.AnyKeyPressed();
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
        this.Session.Sound.PlayEffect(SoundEffect.Button);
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
    void ChangeVolume(int direction, Func<PlayerSettings, int> volume, Action<PlayerSettings, int> setVolume)
    {
        var settings = this.Session.PlayerSettings;
        setVolume(settings, Math.Clamp(volume(settings) + direction * PlayerSettings.VolumeStep, 0, 100));
        settings.ApplyVolumes();
        settings.SaveVolumes();
        this.Session.Sound.PlayEffect(SoundEffect.Button);
        UpdateSettings("");
    }

    void UpdateSettings(string note)
    {
        var o = SettingsOverlay!;
        var settings = this.Session.PlayerSettings;
        Text(o, "music/value").Text = PlayerSettings.Percent(settings.MusicVolume);
        Text(o, "effects/value").Text = PlayerSettings.Percent(settings.EffectsVolume);
        Text(o, "FullScreenButton/caption").Text = World.Backend.FullScreen ? "Full screen: on" : "Full screen: off";
        foreach (var (button, action, label) in KeyRows)
        {
            Text(o, button.ObjectName() + "/caption").Text = keyRowWaiting == action ? $"{label}: press a key" : $"{label}: {ControlBindings.DisplayName(this.Session.KeyBindings.KeyOf(action))}";
        }
        Text(o, "note").Text = note;
    }

    static TextLabel Text(SceneObject root, string path) => root.Require(path).RequireComponent<TextLabel>();
}
