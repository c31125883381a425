using Tessera.Flow;
using Tessera.Platform.Storage;

namespace Tessera.Tests.Support;

/// <summary>
/// What the saved record in a data folder holds, read from the file as the
/// game last wrote it (the world writes its store at the end of every frame):
/// a value by its key, and the revealed cells.
/// </summary>
public sealed class SavedRecordFile
{
    readonly PreferenceStore store;

    SavedRecordFile(PreferenceStore store) => this.store = store;

    public static SavedRecordFile Read(string dataDir) => new(PreferenceStore.Read(dataDir, _ => { }));

    public int Int(string key) => store.GetInt(key);

    public float Float(string key) => store.GetFloat(key);

    /// <summary>The revealed cells over all stages, each as stage * 4096 + cell; none when the flags do not read.</summary>
    public IEnumerable<int> Revealed =>
        FlagArrayFormat.TryDecode(store.GetString(ProgressRecord.MapKey), out var flags, out _) ? Enumerable.Range(0, flags.Length).Where(k => flags[k]) : [];
}
