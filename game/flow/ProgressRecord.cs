using Tessera.Platform;
using Tessera.Platform.Storage;
using static Tessera.Flow.MainController;

namespace Tessera.Flow;

/// <summary>
/// The keys of the saved record, in the order a save writes them, each bound
/// to its field of the main controller. "check" comes first and marks that a
/// record exists.
/// </summary>
public static class ProgressRecord
{
    public const string CheckKey = "check";

    public abstract record ProgressKey(string Name)
    {
        public abstract void Load(PreferenceStore prefs, MainController main);
        public abstract void Save(PreferenceStore prefs, MainController main);
    }

    sealed record IntKey(string Name, Func<MainController, int> Get, Action<MainController, int> Set) : ProgressKey(Name)
    {
        public override void Load(PreferenceStore prefs, MainController main) => Set(main, prefs.GetInt(Name));
        public override void Save(PreferenceStore prefs, MainController main) => prefs.SetInt(Name, Get(main));
    }

    sealed record FloatKey(string Name, Func<MainController, float> Get, Action<MainController, float> Set) : ProgressKey(Name)
    {
        public override void Load(PreferenceStore prefs, MainController main) => Set(main, prefs.GetFloat(Name));
        public override void Save(PreferenceStore prefs, MainController main) => prefs.SetFloat(Name, Get(main));
    }

    /// <summary>The revealed flags of all stages, as one flag-array text.</summary>
    sealed record RevealedFlagsKey() : ProgressKey(MapKey)
    {
        public override void Load(PreferenceStore prefs, MainController main)
        {
            if (ReadMap(prefs.KindOf(Name), prefs.GetString(Name), out var flags) is not { } problem)
            {
                main.SavedRevealed = flags;
                return;
            }
            Log.Write($"saved \"{Name}\" is unreadable ({problem}); every cell starts hidden, the rest of the record is kept");
            main.SavedRevealed = new bool[RevealedFlagCount];
        }

        public override void Save(PreferenceStore prefs, MainController main) => prefs.SetString(Name, FlagArrayFormat.Encode(main.SavedRevealed));
    }

    public const string MapKey = "data_map";

    /// <summary>The revealed flags stored under "data_map" (its kind, null when missing, and text); null when they are whole, else why they are not.</summary>
    static string? ReadMap(PrefKind? kind, string text, out bool[] flags)
    {
        flags = [];
        if (kind is { } k && k != PrefKind.Text) return "it is stored as a number, not a text";
        if (!FlagArrayFormat.TryDecode(text, out flags, out var problem)) return problem;
        return flags.Length == RevealedFlagCount ? null : $"it holds {flags.Length} flags instead of {RevealedFlagCount}";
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
            if (key == CheckKey) check = value;
            else if (key == MapKey) map = value;
        }
        if (check is not { } c) return $"has no \"{CheckKey}\"";
        // Read as the store reads an int: a float truncated, a text as 0.
        var continues = c.Kind switch { PrefKind.Int => c.Int != 0, PrefKind.Float => (int)c.Float != 0, _ => false };
        if (!continues) return null;
        return ReadMap(map?.Kind, map?.Text ?? "", out _) is { } problem ? $"holds an unreadable \"{MapKey}\" ({problem})" : null;
    }

    /// <summary>Every key but "check", in save order: 60 keys.</summary>
    public static readonly IReadOnlyList<ProgressKey> Keys = Build();

    static List<ProgressKey> Build()
    {
        var keys = new List<ProgressKey>
        {
            new FloatKey("data_volume", m => m.SavedVolume, (m, v) => m.SavedVolume = v),
            new IntKey("data_is_review", m => m.SavedReviewed, (m, v) => m.SavedReviewed = v),
            new IntKey("data_hint_count", m => m.SavedNextHint, (m, v) => m.SavedNextHint = v),
            new IntKey("data_map_look_count", m => m.SavedMapVisits, (m, v) => m.SavedMapVisits = v),
            new IntKey("data_stage", m => m.SavedStage, (m, v) => m.SavedStage = v),
            new IntKey("data_player_on", m => m.SavedPlaceSet, (m, v) => m.SavedPlaceSet = v),
            new FloatKey("data_player_x", m => m.SavedPlaceX, (m, v) => m.SavedPlaceX = v),
            new FloatKey("data_player_y", m => m.SavedPlaceY, (m, v) => m.SavedPlaceY = v),
            new IntKey("data_warp_out_stage", m => m.SavedArrivalStage, (m, v) => m.SavedArrivalStage = v),
            new IntKey("data_warp_out_index", m => m.SavedArrivalCell, (m, v) => m.SavedArrivalCell = v),
        };
        for (var i = 0; i < Data.GameData.StageCount; i++)
        {
            var e = i;
            keys.Add(Element("data_marker_on", e, m => m.SavedBoundsSet));
            keys.Add(Element("data_marker_up", e, m => m.SavedBoundTop));
            keys.Add(Element("data_marker_down", e, m => m.SavedBoundBottom));
            keys.Add(Element("data_marker_left", e, m => m.SavedBoundLeft));
            keys.Add(Element("data_marker_right", e, m => m.SavedBoundRight));
        }
        keys.Add(new RevealedFlagsKey());
        for (var i = 0; i < Data.GameData.StageCount; i++)
        {
            var e = i;
            keys.Add(new FloatKey($"data_copy_complete[{e}]", m => m.SavedCompletion[e], (m, v) => m.SavedCompletion[e] = v));
        }
        keys.Add(new IntKey("data_send_cpe", m => m.SavedEngagementSent, (m, v) => m.SavedEngagementSent = v));
        return keys;
    }

    // The arrays are replaced when a fresh record starts, so each key reaches its array through the field, not a captured copy.
    static IntKey Element(string array, int i, Func<MainController, int[]> field) =>
        new($"{array}[{i}]", m => field(m)[i], (m, v) => field(m)[i] = v);
}
