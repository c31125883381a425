using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Storage;

namespace Tessera.Tests.Support;

/// <summary>
/// A saved record put into a data folder as a player's progress would leave
/// it, through the record store and under the record's own keys: a fresh
/// game's record (sound on, every cell hidden) with the progress given, e.g.
/// new SavedRecord().With("data_stage", 2).Revealed(2, 7).WriteTo(folder).
/// </summary>
public sealed class SavedRecord
{
    readonly List<Action<PreferenceStore>> entries = [];
    readonly bool[] revealed = new bool[SavedProgress.RevealedFlagCount];

    public SavedRecord With(string key, int value)
    {
        entries.Add(store => store.SetInt(key, value));
        return this;
    }

    public SavedRecord With(string key, float value)
    {
        entries.Add(store => store.SetFloat(key, value));
        return this;
    }

    /// <summary>The cell (numbered as the stage build numbers them) shown on that stage's map.</summary>
    public SavedRecord Revealed(int stage, int cell)
    {
        revealed[stage * GameData.CellCount + cell] = true;
        return this;
    }

    /// <summary>Writes the record as the folder's saved progress; the folder is made when missing.</summary>
    public void WriteTo(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var store = PreferenceStore.Open(dataDir, _ => { });
        store.SetInt(ProgressRecord.CheckKey, 1);
        store.SetFloat("data_volume", 1);
        store.SetString(ProgressRecord.MapKey, FlagArrayFormat.Encode(revealed));
        foreach (var entry in entries) entry(store);
        store.Flush();
    }
}
