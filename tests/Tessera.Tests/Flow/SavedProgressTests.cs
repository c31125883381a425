using Tessera.Flow;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// The saved progress as the game boots on it: a first start writes the whole
/// record at once, a later start reads it back, and an unreadable revealed-cell
/// text costs only the revealed cells.
/// </summary>
public sealed class SavedProgressTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The 61 keys in the order a save writes them, with the kind of value each holds.</summary>
    internal static readonly (string Key, PrefKind Kind)[] RecordKeys = BuildRecordKeys();

    static (string, PrefKind)[] BuildRecordKeys()
    {
        var keys = new List<(string, PrefKind)>
        {
            ("check", PrefKind.Int), ("data_volume", PrefKind.Float), ("data_is_review", PrefKind.Int),
            ("data_hint_count", PrefKind.Int), ("data_map_look_count", PrefKind.Int), ("data_stage", PrefKind.Int),
            ("data_player_on", PrefKind.Int), ("data_player_x", PrefKind.Float), ("data_player_y", PrefKind.Float),
            ("data_warp_out_stage", PrefKind.Int), ("data_warp_out_index", PrefKind.Int),
        };
        for (var i = 0; i < 8; i++)
        {
            foreach (var side in new[] { "on", "up", "down", "left", "right" })
                keys.Add(($"data_marker_{side}[{i}]", PrefKind.Int));
        }

        keys.Add(("data_map", PrefKind.Text));
        for (var i = 0; i < 8; i++) keys.Add(($"data_copy_complete[{i}]", PrefKind.Float));
        keys.Add(("data_send_cpe", PrefKind.Int));
        return keys.ToArray();
    }

    PreferenceStore Store() => PreferenceStore.Open(folder.Path, _ => { });

    /// <summary>Boots on the folder, runs one frame so the record is flushed, and ends the run.</summary>
    List<string> BootOnce(Action<MainController>? whileRunning = null)
    {
        using var world = GameWorld.Boot(folder.Path, settings: new Dictionary<string, string> { [GameSettings.StagesFolder] = folder.StagesNumbered(0, 3) });
        world.Frames(1);
        whileRunning?.Invoke(world.Main);
        world.Quit();
        return world.Log.ToList();
    }

    [Fact]
    public void AFirstStartWritesTheWholeRecordWithItsDefaults()
    {
        var log = BootOnce();

        Assert.Equal(["=== RESET DATA ===", "=== SAVE DATA ==="], log.Where(l => l.StartsWith("===", StringComparison.Ordinal)));
        var entries = Store().Entries;
        Assert.Equal(RecordKeys.Select(k => k.Key), entries.Select(e => e.Key));
        Assert.Equal(RecordKeys.Select(k => k.Kind), entries.Select(e => e.Value.Kind));
        foreach (var (key, value) in entries)
        {
            var expected = key switch { "check" => 1f, "data_volume" => 1f, _ => 0f };
            if (value.Kind == PrefKind.Int) Assert.Equal((int)expected, value.Int);
            if (value.Kind == PrefKind.Float) Assert.Equal(expected, value.Float);
        }
        var map = Convert.FromBase64String(Store().GetString("data_map"));
        Assert.Equal(5468, Store().GetString("data_map").Length);
        Assert.Equal([2, 0, 128, 0, 0, .. new byte[4096]], map);
    }

    [Fact]
    public void ALaterStartContinuesWithTheSavedValues()
    {
        BootOnce(main =>
        {
            main.SavedVolume = 0;
            main.SavedStage = 3;
            main.SavedPlaceX = 12.5f;
            main.SavedBoundTop[3] = 7;
            main.SavedRevealed[4096 + 9] = true;
            main.SavedCompletion[2] = 41.25f;
            main.SavedEngagementSent = 1;
            main.SaveProgress();
        });

        var log = BootOnce(main =>
        {
            Assert.Equal(0f, main.SavedVolume);
            Assert.Equal(3, main.SavedStage);
            Assert.Equal(12.5f, main.SavedPlaceX);
            Assert.Equal(7, main.SavedBoundTop[3]);
            Assert.Equal([4096 + 9], Enumerable.Range(0, main.SavedRevealed.Length).Where(k => main.SavedRevealed[k]));
            Assert.Equal(41.25f, main.SavedCompletion[2]);
            Assert.Equal(1, main.SavedEngagementSent);
        });

        Assert.Equal(["=== CONTINUE DATA ===", "=== SAVE DATA ==="], log.Where(l => l.StartsWith("===", StringComparison.Ordinal)));
    }

    [Fact]
    public void AWorldOnAFreshFolderStartsFromNothingWhateverTheWorldBeforeItHeld()
    {
        MainController before;
        using (var first = GameWorld.Boot())
        {
            first.ToTitle();
            before = first.Main;
            before.SavedStage = 3;
            before.SavedVolume = 0;
            before.SavedRevealed[9] = true;
            first.Ads.OpenMoment();
            first.Ads.CloseMoment();
            before.ShowSettings();
            first.Session.PlayerSettings.MusicVolume = 20;
        }

        using var world = GameWorld.Boot();
        world.Frames(1);

        Assert.NotSame(before, world.Main);
        Assert.Contains("=== RESET DATA ===", world.Log);
        Assert.Equal((0, 1f, false, 0, false), (world.Main.SavedStage, world.Main.SavedVolume, world.Main.SavedRevealed.Any(f => f), world.Ads.MomentCount, world.Main.SettingsOpen));
        Assert.Equal(PlayerSettings.DefaultVolume, world.Session.PlayerSettings.MusicVolume);
        Assert.Equal(GameScreen.Boot, world.Flow.Current);
    }

    [Fact]
    public void ARecordWhoseCheckIsZeroIsAFirstStart()
    {
        var store = Store();
        store.SetInt("check", 0);
        store.SetInt("data_stage", 5);
        store.SetFloat("data_volume", 0);
        store.Flush();

        var log = BootOnce(main =>
        {
            Assert.Equal(0, main.SavedStage);
            Assert.Equal(1f, main.SavedVolume);
        });

        Assert.Contains("=== RESET DATA ===", log);
        Assert.Equal(1, Store().GetInt("check"));
    }
}
