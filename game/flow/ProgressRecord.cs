using Tessera.Platform;
using Tessera.Platform.Storage;
using static Tessera.Flow.MainProcessCode;

namespace Tessera.Flow;

/// <summary>
/// The keys of the saved record, in the order a save writes them, each bound
/// to its field of the main controller. "check" comes first and marks that a
/// record exists.
/// </summary>
public static class ProgressRecord
{
    public const string CHECK_KEY = "check";

    public abstract record ProgressKey(string Name)
    {
        public abstract void Load(PreferenceStore prefs, MainProcessCode main);
        public abstract void Save(PreferenceStore prefs, MainProcessCode main);
    }

    sealed record IntKey(string Name, Func<MainProcessCode, int> Get, Action<MainProcessCode, int> Set) : ProgressKey(Name)
    {
        public override void Load(PreferenceStore prefs, MainProcessCode main) => Set(main, prefs.GetInt(Name));
        public override void Save(PreferenceStore prefs, MainProcessCode main) => prefs.SetInt(Name, Get(main));
    }

    sealed record FloatKey(string Name, Func<MainProcessCode, float> Get, Action<MainProcessCode, float> Set) : ProgressKey(Name)
    {
        public override void Load(PreferenceStore prefs, MainProcessCode main) => Set(main, prefs.GetFloat(Name));
        public override void Save(PreferenceStore prefs, MainProcessCode main) => prefs.SetFloat(Name, Get(main));
    }

    /// <summary>The revealed flags of all stages, as one flag-array text.</summary>
    sealed record MapKey() : ProgressKey(MAP_KEY)
    {
        public override void Load(PreferenceStore prefs, MainProcessCode main)
        {
            if (ReadMap(prefs.KindOf(Name), prefs.GetString(Name), out var flags) is not { } problem)
            {
                main.data_map = flags;
                return;
            }
            Log.Write($"saved \"{Name}\" is unreadable ({problem}); every cell starts hidden, the rest of the record is kept");
            main.data_map = new bool[DATA_MAP_FLAGS];
        }

        public override void Save(PreferenceStore prefs, MainProcessCode main) => prefs.SetString(Name, FlagArrayFormat.Encode(main.data_map));
    }

    public const string MAP_KEY = "data_map";

    /// <summary>The revealed flags stored under "data_map" (its kind, null when missing, and text); null when they are whole, else why they are not.</summary>
    static string? ReadMap(PrefKind? kind, string text, out bool[] flags)
    {
        flags = [];
        if (kind is { } k && k != PrefKind.Text) return "it is stored as a number, not a text";
        if (!FlagArrayFormat.TryDecode(text, out flags, out var problem)) return problem;
        return flags.Length == DATA_MAP_FLAGS ? null : $"it holds {flags.Length} flags instead of {DATA_MAP_FLAGS}";
    }

    /// <summary>
    /// Why a saved record that reads back whole cannot be continued from as it
    /// stands, or null. A record without "check" was not written by a save
    /// (every save writes it first); one that continues (check not 0) needs a
    /// readable "data_map". The store prefers a whole previous copy over such
    /// a record, and keeps it aside.
    /// </summary>
    public static string? Problem(IReadOnlyList<KeyValuePair<string, PrefValue>> entries)
    {
        PrefValue? check = null, map = null;
        foreach (var (key, value) in entries)
        {
            if (key == CHECK_KEY) check = value;
            else if (key == MAP_KEY) map = value;
        }
        if (check is not { } c) return $"has no \"{CHECK_KEY}\"";
        // Read as the store reads an int: a float truncated, a text as 0.
        var continues = c.Kind switch { PrefKind.Int => c.Int != 0, PrefKind.Float => (int)c.Float != 0, _ => false };
        if (!continues) return null;
        return ReadMap(map?.Kind, map?.Text ?? "", out _) is { } problem ? $"holds an unreadable \"{MAP_KEY}\" ({problem})" : null;
    }

    /// <summary>Every key but "check", in save order: 60 keys.</summary>
    public static readonly IReadOnlyList<ProgressKey> Keys = Build();

    static List<ProgressKey> Build()
    {
        var keys = new List<ProgressKey>
        {
            new FloatKey("data_volume", m => m.data_volume, (m, v) => m.data_volume = v),
            new IntKey("data_is_review", m => m.data_is_review, (m, v) => m.data_is_review = v),
            new IntKey("data_hint_count", m => m.data_hint_count, (m, v) => m.data_hint_count = v),
            new IntKey("data_map_look_count", m => m.data_map_look_count, (m, v) => m.data_map_look_count = v),
            new IntKey("data_stage", m => m.data_stage, (m, v) => m.data_stage = v),
            new IntKey("data_player_on", m => m.data_player_on, (m, v) => m.data_player_on = v),
            new FloatKey("data_player_x", m => m.data_player_x, (m, v) => m.data_player_x = v),
            new FloatKey("data_player_y", m => m.data_player_y, (m, v) => m.data_player_y = v),
            new IntKey("data_warp_out_stage", m => m.data_warp_out_stage, (m, v) => m.data_warp_out_stage = v),
            new IntKey("data_warp_out_index", m => m.data_warp_out_index, (m, v) => m.data_warp_out_index = v),
        };
        for (var i = 0; i < Data.DataCode.STAGE_MAX; i++)
        {
            var e = i;
            keys.Add(Element("data_marker_on", e, m => m.data_marker_on));
            keys.Add(Element("data_marker_up", e, m => m.data_marker_up));
            keys.Add(Element("data_marker_down", e, m => m.data_marker_down));
            keys.Add(Element("data_marker_left", e, m => m.data_marker_left));
            keys.Add(Element("data_marker_right", e, m => m.data_marker_right));
        }
        keys.Add(new MapKey());
        for (var i = 0; i < Data.DataCode.STAGE_MAX; i++)
        {
            var e = i;
            keys.Add(new FloatKey($"data_copy_complete[{e}]", m => m.data_copy_complete[e], (m, v) => m.data_copy_complete[e] = v));
        }
        keys.Add(new IntKey("data_send_cpe", m => m.data_send_cpe, (m, v) => m.data_send_cpe = v));
        return keys;
    }

    // The arrays are replaced when a fresh record starts, so each key reaches its array through the field, not a captured copy.
    static IntKey Element(string array, int i, Func<MainProcessCode, int[]> field) =>
        new($"{array}[{i}]", m => field(m)[i], (m, v) => field(m)[i] = v);
}
