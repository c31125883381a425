using Tessera.Platform;
using Tessera.Platform.Storage;
using static Tessera.Flow.SavedProgress;

namespace Tessera.Flow;

/// <summary>
/// The keys of the saved record, in the order a save writes them, each bound
/// to its value of the saved progress. "check" comes first and marks that a
/// record exists.
/// </summary>
public static class ProgressRecord
{
    public const string CheckKey = "check";

    public abstract record ProgressKey(string Name)
    {
        public abstract void Load(PreferenceStore prefs, SavedProgress progress);
        public abstract void Save(PreferenceStore prefs, SavedProgress progress);
    }

    sealed record IntKey(string Name, Func<SavedProgress, int> Get, Action<SavedProgress, int> Set) : ProgressKey(Name)
    {
        public override void Load(PreferenceStore prefs, SavedProgress progress) => Set(progress, prefs.GetInt(Name));
        public override void Save(PreferenceStore prefs, SavedProgress progress) => prefs.SetInt(Name, Get(progress));
    }

    sealed record FloatKey(string Name, Func<SavedProgress, float> Get, Action<SavedProgress, float> Set) : ProgressKey(Name)
    {
        public override void Load(PreferenceStore prefs, SavedProgress progress) => Set(progress, prefs.GetFloat(Name));
        public override void Save(PreferenceStore prefs, SavedProgress progress) => prefs.SetFloat(Name, Get(progress));
    }

    /// <summary>The revealed flags of all stages, as one flag-array text.</summary>
    sealed record RevealedFlagsKey() : ProgressKey(MapKey)
    {
        public override void Load(PreferenceStore prefs, SavedProgress progress)
        {
            if (ReadMap(prefs.KindOf(Name), prefs.GetString(Name), out var flags) is not { } problem)
            {
                progress.StoredRevealed = flags;
                return;
            }
            Log.Write($"saved \"{Name}\" is unreadable ({problem}); every cell starts hidden, the rest of the record is kept");
            progress.StoredRevealed = new bool[RevealedFlagCount];
        }

        public override void Save(PreferenceStore prefs, SavedProgress progress) => prefs.SetString(Name, FlagArrayFormat.Encode(progress.StoredRevealed));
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
            new FloatKey("data_volume", p => p.Volume, (p, v) => p.Volume = v),
            new IntKey("data_is_review", p => Flag(p.Reviewed), (p, v) => p.Reviewed = v != 0),
            new IntKey("data_hint_count", p => p.NextHint, (p, v) => p.NextHint = v),
            new IntKey("data_map_look_count", p => p.MapVisits, (p, v) => p.MapVisits = v),
            new IntKey("data_stage", p => p.StoredStage, (p, v) => p.StoredStage = v),
            new IntKey("data_player_on", p => p.StoredPlaceSet, (p, v) => p.StoredPlaceSet = v),
            new FloatKey("data_player_x", p => p.StoredPlaceX, (p, v) => p.StoredPlaceX = v),
            new FloatKey("data_player_y", p => p.StoredPlaceY, (p, v) => p.StoredPlaceY = v),
            new IntKey("data_warp_out_stage", p => p.StoredArrivalStage, (p, v) => p.StoredArrivalStage = v),
            new IntKey("data_warp_out_index", p => p.StoredArrivalCell, (p, v) => p.StoredArrivalCell = v),
        };
        for (var i = 0; i < Data.GameData.StageCount; i++)
        {
            var s = i;
            keys.Add(new IntKey($"data_marker_on[{s}]", p => p.StoredBoundsSet(s), (p, v) => p.StoreBoundsSet(s, v)));
            keys.Add(new IntKey($"data_marker_up[{s}]", p => p.StoredBounds(s).Top, (p, v) => p.StoredBounds(s) = p.StoredBounds(s) with { Top = v }));
            keys.Add(new IntKey($"data_marker_down[{s}]", p => p.StoredBounds(s).Bottom, (p, v) => p.StoredBounds(s) = p.StoredBounds(s) with { Bottom = v }));
            keys.Add(new IntKey($"data_marker_left[{s}]", p => p.StoredBounds(s).Left, (p, v) => p.StoredBounds(s) = p.StoredBounds(s) with { Left = v }));
            keys.Add(new IntKey($"data_marker_right[{s}]", p => p.StoredBounds(s).Right, (p, v) => p.StoredBounds(s) = p.StoredBounds(s) with { Right = v }));
        }
        keys.Add(new RevealedFlagsKey());
        for (var i = 0; i < Data.GameData.StageCount; i++)
        {
            var s = i;
            keys.Add(new FloatKey($"data_copy_complete[{s}]", p => p.CompletionOf(s), (p, v) => p.SetCompletion(s, v)));
        }
        keys.Add(new IntKey("data_send_cpe", p => Flag(p.EngagementSent), (p, v) => p.EngagementSent = v != 0));
        return keys;
    }
}
