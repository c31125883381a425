using System.Globalization;
using System.Text.Json.Nodes;
using Tessera.Data;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Input;

namespace Tessera.Flow;

/// <summary>
/// The player's desktop settings that are not progress: the music and effects
/// volumes (0 to 100 %) and the keys of play. They live in the desktop
/// settings file as its members "volume" ({"music", "effects"}) and "keys"
/// (action name to key name), not in the saved record, whose sound switch
/// stays what it is and mutes both. A file that cannot be read gives the
/// defaults and one log line; a value that cannot be used gives its own
/// default and one log line naming it. Each world keeps its own.
/// </summary>
public sealed class PlayerSettings(World world)
{
    public const int DEFAULT_VOLUME = 100;
    public const int VOLUME_STEP = 10;
    public const string VOLUME_MEMBER = "volume";
    public const string KEYS_MEMBER = "keys";

    public int music_volume = DEFAULT_VOLUME;
    public int effects_volume = DEFAULT_VOLUME;

    /// <summary>The desktop settings file as this run read it; its own members are written through it.</summary>
    DesktopSettings? file;

    ControlBindings bindings => world.Session.KeyBindings;

    /// <summary>Reads the file (at start, before the first volume is applied) and applies the levels; a problem with the file is the run's one line about it.</summary>
    public void load()
    {
        file = DesktopSettings.Load(world.Options.ConfigFolder);
        if (file.Problem != null) Log.Write(file.Problem);
        readVolumes(file.Member(VOLUME_MEMBER));
        readKeys(file.Member(KEYS_MEMBER));
        applyVolumes();
    }

    void readVolumes(JsonNode? node)
    {
        if (node == null) return;
        if (node is not JsonObject volume)
        {
            Log.Write($"settings: the {VOLUME_MEMBER} member of {file!.FilePath} is not an object; using the default volumes");
            return;
        }
        music_volume = readVolume(volume, "music");
        effects_volume = readVolume(volume, "effects");
    }

    int readVolume(JsonObject volume, string name)
    {
        var node = volume[name];
        if (node == null) return DEFAULT_VOLUME;
        if (node is JsonValue v && v.TryGetValue<int>(out var level) && level is >= 0 and <= 100) return level;
        Log.Write($"settings: the {name} volume {Platform.Excerpt.Of(node.ToJsonString())} of {file!.FilePath} is not a whole number from 0 to 100; using {DEFAULT_VOLUME}");
        return DEFAULT_VOLUME;
    }

    void readKeys(JsonNode? node)
    {
        if (node == null) return;
        if (node is not JsonObject keys)
        {
            Log.Write($"settings: the {KEYS_MEMBER} member of {file!.FilePath} is not an object; using the default keys");
            return;
        }
        foreach (var (action, name) in ControlBindings.FILE_NAMES)
        {
            var value = keys[name];
            if (value == null) continue;
            if (value is JsonValue v && v.TryGetValue<string>(out var text) && Enum.TryParse<Key>(text, ignoreCase: false, out var key)
                && Enum.IsDefined(key) && !int.TryParse(text, out _) && bindings.bind(action, key))
                continue;
            Log.Write($"settings: the {name} key {Platform.Excerpt.Of(value.ToJsonString())} of {file!.FilePath} is not a letter or a digit; using {ControlBindings.DEFAULTS[action]}");
        }
    }

    /// <summary>The levels go to the sound channels under the sound switch's volume.</summary>
    public void applyVolumes() => world.Session.Sound.setLevels(music_volume / 100f, effects_volume / 100f);

    public void saveVolumes() => write(VOLUME_MEMBER, new JsonObject { ["music"] = music_volume, ["effects"] = effects_volume });

    public void saveKeys()
    {
        var keys = new JsonObject();
        foreach (var (action, name) in ControlBindings.FILE_NAMES) keys[name] = bindings.keyOf(action).ToString();
        write(KEYS_MEMBER, keys);
    }

    void write(string member, JsonNode value)
    {
        file!.SetMember(member, value);
        if (!file.Save(out var problem)) Log.Write($"{problem}; the change holds until the game ends");
    }

    public static string percent(int volume) => volume.ToString(CultureInfo.InvariantCulture) + " %";
}
