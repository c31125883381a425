/*
 * Boots the game on folders whose record is absent, seeded or left by an earlier run, then
 * compares what the session loaded with what stands on disk afterwards. BootOnce carries one whole
 * run: it boots on the shared folder, advances a frame, lets a callback inspect or change the live
 * progress, quits and hands back the log. Tests then reopen the store themselves, so they judge
 * the written data and not the game's memory. Seeding has to come before the boot, since the
 * record is loaded as the game starts.
 */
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
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so records written by one test are
    /// not met by the next.
    /// </summary>
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The 61 keys in the order a save writes them, with the kind of value each holds.</summary>
    internal static readonly (string Key, PrefKind Kind)[] RecordKeys = BuildRecordKeys();

    /// <summary>
    /// The count is 11 leading keys, 8 × 5 = 40 marker keys, the map, 8 completions and the closing
    /// flag: 61. Order matters because the first-start test compares sequences, so a key added to
    /// the record has to be inserted here at the place where a save writes it.
    /// </summary>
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
            // The five keys of one marker stay together before the next index begins: on[0],
            // up[0], down[0], left[0], right[0], then on[1].
            foreach (var side in new[] { "on", "up", "down", "left", "right" })
                keys.Add(($"data_marker_{side}[{i}]", PrefKind.Int));
        }

        keys.Add(("data_map", PrefKind.Text));
        for (var i = 0; i < 8; i++) keys.Add(($"data_copy_complete[{i}]", PrefKind.Float));
        keys.Add(("data_send_cpe", PrefKind.Int));
        return keys.ToArray();
    }

    /// <summary>
    /// Opens the store anew on each call, so a test sees what the folder holds at that moment; the
    /// store's log lines are dropped.
    /// </summary>
    PreferenceStore Store() => PreferenceStore.Open(folder.Path, _ => { });

    /// <summary>Boots on the folder, runs one frame so the record is flushed, and ends the run.</summary>
    List<string> BootOnce(Action<SavedProgress>? whileRunning = null)
    {
        using var world = GameWorld.Boot(folder.Path, settings: new Dictionary<string, string> { [GameSettings.StagesFolder] = folder.StagesNumbered(0, 3) });
        world.Frames(1);
        whileRunning?.Invoke(world.Session.Progress);
        world.Quit();
        // The lines are copied out before the using declaration disposes the world, so callers can
        // read them after the run.
        return world.Log.ToList();
    }

    [Fact]
    public void AFirstStartWritesTheWholeRecordWithItsDefaults()
    {
        var log = BootOnce();

        // The prefix filter leaves the record banners, and comparing the whole list also fails on
        // a second save or a banner out of order.
        Assert.Equal(["=== RESET DATA ===", "=== SAVE DATA ==="], log.Where(l => l.StartsWith("===", StringComparison.Ordinal)));
        var entries = Store().Entries;
        Assert.Equal(RecordKeys.Select(k => k.Key), entries.Select(e => e.Key));
        Assert.Equal(RecordKeys.Select(k => k.Kind), entries.Select(e => e.Value.Kind));
        foreach (var (key, value) in entries)
        {
            // Two keys start at 1 and the others at 0. The text entry matches neither kind test
            // below, so its content is checked after the loop.
            var expected = key switch { "check" => 1f, "data_volume" => 1f, _ => 0f };
            if (value.Kind == PrefKind.Int) Assert.Equal((int)expected, value.Int);
            if (value.Kind == PrefKind.Float) Assert.Equal(expected, value.Float);
        }
        var map = Convert.FromBase64String(Store().GetString("data_map"));
        // The decoded map is 5 leading bytes and 4096 zero bytes, 4101 in all. Base64 turns 3
        // bytes into 4 characters, so 1367 groups give 5468 characters with no padding.
        Assert.Equal(5468, Store().GetString("data_map").Length);
        Assert.Equal([2, 0, 128, 0, 0, .. new byte[4096]], map);
    }

    [Fact]
    public void ALaterStartContinuesWithTheSavedValues()
    {
        BootOnce(progress =>
        {
            progress.Volume = 0;
            progress.SetPlace(3, new(12.5f, -4));
            progress.SetBounds(3, new StageBounds(7, -9, 2, 30));
            // Ten cells are passed and the last alone is true, so cell 9 of stage 1 is the
            // revealed one.
            progress.SetRevealed(1, [.. new bool[9], true]);
            progress.SetCompletion(2, 41.25f);
            progress.EngagementSent = true;
            progress.Save();
        });

        var log = BootOnce(progress =>
        {
            Assert.Equal(0f, progress.Volume);
            Assert.Equal((3, new System.Numerics.Vector2(12.5f, -4)), (progress.Stage, progress.Place));
            Assert.Equal(new StageBounds(7, -9, 2, 30), progress.BoundsOf(3));
            // Stage 2 was given a completion but no bounds, so null shows that unset bounds stay
            // distinct from bounds of zero.
            Assert.Null(progress.BoundsOf(2));
            Assert.Equal([true], progress.RevealedOf(1)[9..10].ToArray());
            Assert.Equal(41.25f, progress.CompletionOf(2));
            Assert.True(progress.EngagementSent);
        });
        var saved = SavedRecordFile.Read(folder.Path);
        // Positions in the file count through the stages in blocks of 4096: stage 1, cell 9 is 1 ×
        // 4096 + 9 = 4105.
        Assert.Equal([4096 + 9], saved.Revealed);
        Assert.Equal((1, 7, -9, 2, 30), (saved.Int("data_marker_on[3]"), saved.Int("data_marker_up[3]"), saved.Int("data_marker_down[3]"), saved.Int("data_marker_left[3]"), saved.Int("data_marker_right[3]")));

        Assert.Equal(["=== CONTINUE DATA ===", "=== SAVE DATA ==="], log.Where(l => l.StartsWith("===", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryKeyOfALoadedRecordIsWrittenBackAsItWasLoaded()
    {
        // A value of its own under every key, each one the game can play from,
        // so a key bound to the wrong value, or a flag read as more than 0 or 1, shows.
        var record = new SavedRecord()
            .With("data_volume", 0f).With("data_is_review", 1).With("data_hint_count", 5).With("data_map_look_count", 9)
            .With("data_stage", 3).With("data_player_on", 1).With("data_player_x", 12.25f).With("data_player_y", -30.5f)
            .With("data_warp_out_stage", 3).With("data_warp_out_index", 200).With("data_send_cpe", 1)
            .Revealed(0, 1).Revealed(3, 4095).Revealed(7, 64);
        // Stage 3, for example, gets on 1, up -4, down -23, left 5, right 33 and completion 31.5.
        // The side values run over -1 to -8, -20 to -27, 2 to 9 and 30 to 37, ranges that do not
        // overlap, so swapped sides show.
        for (var s = 0; s < 8; s++)
        {
            record.With($"data_marker_on[{s}]", s % 2).With($"data_marker_up[{s}]", -s - 1).With($"data_marker_down[{s}]", -s - 20)
                .With($"data_marker_left[{s}]", s + 2).With($"data_marker_right[{s}]", s + 30).With($"data_copy_complete[{s}]", s * 10.5f);
        }
        record.WriteTo(folder.Path);
        // Read through the store before the boot, so the comparison below sets two readings of the
        // same kind side by side.
        var written = Store().Entries.ToList();

        var log = BootOnce();

        Assert.DoesNotContain(log, l => l.StartsWith("saved \"", StringComparison.Ordinal));
        Assert.Equal(written, Store().Entries);
        Assert.Equal([1, 3 * 4096 + 4095, 7 * 4096 + 64], SavedRecordFile.Read(folder.Path).Revealed);
    }

    [Fact]
    public void TheStateLineReportsTheSavedProgressUnderItsOwnName()
    {
        new SavedRecord().With("data_stage", 3).With("data_player_on", 1).With("data_player_x", 12.25f).With("data_player_y", -30.5f)
            .With("data_warp_out_stage", 3).With("data_warp_out_index", 200).With("data_marker_on[3]", 1).With("data_copy_complete[3]", 40f)
            .WriteTo(folder.Path);
        using var world = GameWorld.Boot(folder.Path, settings: new Dictionary<string, string> { [GameSettings.StagesFolder] = folder.StagesNumbered(0, 3) });
        world.Frames(1);

        var state = System.Text.Json.JsonDocument.Parse(StateReport.Json(world.World)).RootElement;

        Assert.Equal((3, true, 12.25, -30.5, 3, 200), (state.GetProperty("SavedProgress.stage").GetInt32(), state.GetProperty("SavedProgress.placeSet").GetBoolean(),
            state.GetProperty("SavedProgress.placeX").GetDouble(), state.GetProperty("SavedProgress.placeY").GetDouble(),
            state.GetProperty("SavedProgress.arrivalStage").GetInt32(), state.GetProperty("SavedProgress.arrivalCell").GetInt32()));
        Assert.Equal([false, false, false, true, false, false, false, false], state.GetProperty("SavedProgress.boundsSet").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.Equal(40, state.GetProperty("SavedProgress.completion")[3].GetDouble());
        Assert.False(state.TryGetProperty("MainController.SavedStage", out _));
    }

    [Fact]
    public void AWorldOnAFreshFolderStartsFromNothingWhateverTheWorldBeforeItHeld()
    {
        // Held past the first world's disposal so that the second world's controller can be
        // compared with it by reference.
        MainController before;
        using (var first = GameWorld.Boot())
        {
            first.ToTitle();
            before = first.Main;
            // These steps move progress, ads and settings away from their starting values;
            // anything kept in shared state would then show in the second world.
            first.Session.Progress.StartStage(3);
            first.Session.Progress.Volume = 0;
            first.Session.Progress.SetRevealed(0, [.. new bool[9], true]);
            first.Ads.OpenMoment();
            first.Ads.CloseMoment();
            before.ShowSettings();
            first.Session.PlayerSettings.MusicVolume = 20;
        }

        using var world = GameWorld.Boot();
        world.Frames(1);

        Assert.NotSame(before, world.Main);
        Assert.Contains("=== RESET DATA ===", world.Log);
        Assert.Equal((0, 1f, false, 0, false), (world.Session.Progress.Stage, world.Session.Progress.Volume, world.Session.Progress.RevealedOf(0).Contains(true), world.Ads.MomentCount, world.Main.SettingsOpen));
        Assert.Equal(PlayerSettings.DefaultVolume, world.Session.PlayerSettings.MusicVolume);
        Assert.Equal(GameScreen.Boot, world.Flow.Current);
    }

    [Fact]
    public void ARecordWhoseCheckIsZeroIsAFirstStart()
    {
        // Stage 5 and volume 0 differ from the first-start values 0 and 1, so a loader that
        // ignored the check would be caught. The flush puts them on disk before BootOnce opens the
        // folder.
        var store = Store();
        store.SetInt("check", 0);
        store.SetInt("data_stage", 5);
        store.SetFloat("data_volume", 0);
        store.Flush();

        var log = BootOnce(progress =>
        {
            Assert.Equal(0, progress.Stage);
            Assert.Equal(1f, progress.Volume);
        });

        Assert.Contains("=== RESET DATA ===", log);
        // The first start has set the check to 1, so the next boot would take this record as a
        // saved one.
        Assert.Equal(1, Store().GetInt("check"));
    }
}
