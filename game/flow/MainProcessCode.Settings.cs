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
public sealed partial class MainProcessCode
{
    public bool settings_flag;

    /// <summary>The action whose key row waits for a key, or null.</summary>
    public ControlAction? settings_waiting;

    static readonly (int Code, ControlAction Action, string Label)[] KEY_ROWS =
    [
        (InputCode.INPUT_BUTTON_KEY_WALK_LEFT, ControlAction.WalkLeft, "Walk left"),
        (InputCode.INPUT_BUTTON_KEY_WALK_RIGHT, ControlAction.WalkRight, "Walk right"),
        (InputCode.INPUT_BUTTON_KEY_JUMP, ControlAction.Jump, "Jump"),
        (InputCode.INPUT_BUTTON_KEY_MENU, ControlAction.Menu, "Menu"),
    ];

    public void showSettings()
    {
        settings_flag = true;
        settings_waiting = null;
        objectSettingsBase!.SetActive(true);
        setStatusSettings("");
    }

    void stepSettings()
    {
        if (settings_waiting is { } waiting)
        {
            stepKeyCapture(waiting);
            return;
        }
        if (checkInput(InputCode.INPUT_BUTTON_MUSIC_DOWN)) changeVolume(ref this.Session.PlayerSettings.music_volume, -1);
        if (checkInput(InputCode.INPUT_BUTTON_MUSIC_UP)) changeVolume(ref this.Session.PlayerSettings.music_volume, 1);
        if (checkInput(InputCode.INPUT_BUTTON_EFFECTS_DOWN)) changeVolume(ref this.Session.PlayerSettings.effects_volume, -1);
        if (checkInput(InputCode.INPUT_BUTTON_EFFECTS_UP)) changeVolume(ref this.Session.PlayerSettings.effects_volume, 1);
        if (checkInput(InputCode.INPUT_BUTTON_FULL_SCREEN))
        {
            this.Session.Sound.playSE(0, true);
            App.FullScreen = !App.FullScreen;
            setStatusSettings("");
        }
        foreach (var (code, action, label) in KEY_ROWS)
        {
            if (!checkInput(code)) continue;
            this.Session.Sound.playSE(0, true);
            settings_waiting = action;
            this.Session.Keyboard.keysCaptured = true;
            setStatusSettings($"Press the new key for {label.ToLowerInvariant()} (Esc keeps {ControlBindings.displayName(this.Session.KeyBindings.keyOf(action))})");
        }
        if (checkInput(InputCode.INPUT_BUTTON_DEFAULTS))
        {
            this.Session.Sound.playSE(0, true);
            var settings = this.Session.PlayerSettings;
            settings.music_volume = settings.effects_volume = PlayerSettings.DEFAULT_VOLUME;
            settings.applyVolumes();
            settings.saveVolumes();
            this.Session.KeyBindings.restoreDefaults();
            settings.saveKeys();
            setStatusSettings("Volumes and keys are back to their defaults");
        }
        if (checkInput(InputCode.INPUT_BUTTON_CLOSE))
        {
            this.Session.Sound.playSE(0, true);
            settings_flag = false;
            objectSettingsBase!.SetActive(false);
        }
    }

    /// <summary>
    /// A key row waits: the next letter or digit becomes the action's key,
    /// Escape (or a tap anywhere) keeps the old one, any other key is refused
    /// with a word and the row goes on waiting.
    /// </summary>
    void stepKeyCapture(ControlAction action)
    {
        var tapped = this.Session.Touch.input_status[0] >= InputCode.INPUT_BUTTON_REVIEW;
        var pressed = Controls.anyKeyPressed();
        if (pressed == null && !tapped) return;
        if (tapped || pressed == Key.Escape)
        {
            endKeyCapture("");
            return;
        }
        var key = pressed!.Value;
        if (!this.Session.KeyBindings.bind(action, key))
        {
            setStatusSettings($"{ControlBindings.displayName(key)} always has its own use: choose a letter or a digit");
            return;
        }
        this.Session.Sound.playSE(0, true);
        this.Session.PlayerSettings.saveKeys();
        endKeyCapture("");
    }

    void endKeyCapture(string note)
    {
        settings_waiting = null;
        this.Session.Keyboard.keysCaptured = false;
        setStatusSettings(note);
    }

    /// <summary>The step is a tenth, within 0 to 100 %; the effect that confirms it plays at the new effects level.</summary>
    void changeVolume(ref int volume, int direction)
    {
        volume = Math.Clamp(volume + direction * PlayerSettings.VOLUME_STEP, 0, 100);
        var settings = this.Session.PlayerSettings;
        settings.applyVolumes();
        settings.saveVolumes();
        this.Session.Sound.playSE(0, true);
        setStatusSettings("");
    }

    void setStatusSettings(string note)
    {
        var o = objectSettingsBase!;
        var settings = this.Session.PlayerSettings;
        Text(o, "music/value").Text = PlayerSettings.percent(settings.music_volume);
        Text(o, "effects/value").Text = PlayerSettings.percent(settings.effects_volume);
        Text(o, "INPUT_BUTTON_FULL_SCREEN/caption").Text = App.FullScreen ? "Full screen: on" : "Full screen: off";
        foreach (var (code, action, label) in KEY_ROWS)
        {
            var name = InputCode.RELEASE_BUTTONS.First(b => b.Code == code).Name;
            Text(o, name + "/caption").Text = settings_waiting == action ? $"{label}: press a key" : $"{label}: {ControlBindings.displayName(this.Session.KeyBindings.keyOf(action))}";
        }
        Text(o, "note").Text = note;
    }

    static TextLabel Text(SceneObject root, string path) => root.Require(path).RequireComponent<TextLabel>();
}
