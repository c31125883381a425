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
/// default and one log line naming it; one key named for two actions gives
/// the default keys and one log line. Each world keeps its own.
/// </summary>
public sealed class PlayerSettings(World world)
{
    public const int DefaultVolume = 100;
    public const int VolumeStep = 10;
    public const string VolumeMember = "volume";
    public const string KeysMember = "keys";

    public int MusicVolume { get; set; } = DefaultVolume;
    public int EffectsVolume { get; set; } = DefaultVolume;

    /// <summary>The desktop settings file as this run read it; its own members are written through it.</summary>
    DesktopSettings? file;

    ControlBindings Bindings => world.Session.KeyBindings;

    /// <summary>Reads the file (at start, before the first volume is applied) and applies the levels; a problem with the file is the run's one line about it.</summary>
    public void Load()
    {
        file = DesktopSettings.Load(world.Options.ConfigFolder);
        if (file.Problem != null) Log.Write(file.Problem);
        ReadVolumes(file.Member(VolumeMember));
        ReadKeys(file.Member(KeysMember));
        ApplyVolumes();
    }

    void ReadVolumes(JsonNode? node)
    {
        if (node == null) return;
        if (node is not JsonObject volume)
        {
            Log.Write($"settings: the {VolumeMember} member of {file!.FilePath} is not an object; using the default volumes");
            return;
        }
        MusicVolume = ReadVolume(volume, "music");
        EffectsVolume = ReadVolume(volume, "effects");
    }

    int ReadVolume(JsonObject volume, string name)
    {
        var node = volume[name];
        if (node == null) return DefaultVolume;
        if (node is JsonValue v && v.TryGetValue<int>(out var level) && level is >= 0 and <= 100) return level;
        Log.Write($"settings: the {name} volume {Excerpt.Of(node.ToJsonString())} of {file!.FilePath} is not a whole number from 0 to 100; using {DefaultVolume}");
        return DefaultVolume;
    }

    void ReadKeys(JsonNode? node)
    {
        if (node == null) return;
        if (node is not JsonObject keys)
        {
            Log.Write($"settings: the {KeysMember} member of {file!.FilePath} is not an object; using the default keys");
            return;
        }
        var chosen = new Dictionary<ControlAction, Key>();
        foreach (var (action, name) in ControlBindings.FileNames)
        {
            var value = keys[name];
            if (value == null) continue;
            if (value is JsonValue v && v.TryGetValue<string>(out var text) && Enum.TryParse<Key>(text, ignoreCase: false, out var key)
                && Enum.IsDefined(key) && !int.TryParse(text, out _) && ControlBindings.IsBindable(key))
            {
                chosen[action] = key;
                continue;
            }

            Log.Write($"settings: the {name} key {Excerpt.Of(value.ToJsonString())} of {file!.FilePath} is not a letter or a digit; using {ControlBindings.Defaults[action]}");
        }
        // Two actions on one key cannot both be meant (binding one would quietly move the other): the file's keys are not used.
        if (chosen.GroupBy(c => c.Value).FirstOrDefault(g => g.Count() > 1) is { } shared)
        {
            var names = string.Join(", ", shared.Select(c => ControlBindings.FileNames[c.Key]));
            Log.Write($"settings: the {KeysMember} member of {file!.FilePath} gives {ControlBindings.DisplayName(shared.Key)} to more than one action ({names}); using the default keys");
            return;
        }
        foreach (var (action, key) in chosen) Bindings.Bind(action, key);
    }

    /// <summary>The levels go to the sound channels under the sound switch's volume.</summary>
    public void ApplyVolumes() => world.Session.Sound.SetLevels(MusicVolume / 100f, EffectsVolume / 100f);

    public void SaveVolumes() => Write(VolumeMember, new JsonObject { ["music"] = MusicVolume, ["effects"] = EffectsVolume });

    public void SaveKeys()
    {
        var keys = new JsonObject();
        foreach (var (action, name) in ControlBindings.FileNames) keys[name] = Bindings.KeyOf(action).ToString();
        Write(KeysMember, keys);
    }

    void Write(string member, JsonNode value)
    {
        file!.SetMember(member, value);
        if (!file.Save(out var problem)) Log.Write($"{problem}; the change holds until the game ends");
    }

    public static string Percent(int volume) => volume.ToString(CultureInfo.InvariantCulture) + " %";
}
