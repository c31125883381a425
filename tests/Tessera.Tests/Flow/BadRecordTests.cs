/*
 * Boots the game on saved records altered by hand, then checks the log, the record written back
 * and the files left in the folder. A test writes a good record, Change alters it and leaves the
 * good one as the previous copy, Boot starts the game and Saved reads the disk again. Two outcomes
 * are told apart: an unusable value falls back in place with one log line, while a record damaged
 * as a whole is set aside and the previous copy, if there is one, is loaded. The order matters,
 * because the game rewrites the record at start-up.
 */
using Tessera.Flow;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// Saved records that pass the store's checksum but hold what the game cannot
/// play from, each booted for real: every one starts the game with a defined
/// outcome and a log line that names it, and nothing that was whole is lost.
/// </summary>
public sealed class BadRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so table rows never see one
    /// another's records.
    /// </summary>
    readonly StoreFolder folder = new();

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already closed the
    /// games that had the folder open.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>Boots on the record, with pictures for stages 0 and 2 only.</summary>
    GameWorld Boot() => GameWorld.Boot(folder.File("data"), settings: new Dictionary<string, string> { [GameSettings.StagesFolder] = folder.StagesNumbered(0, 2) });

    /// <summary>
    /// A directory, not a file: it holds prefs.json, the previous copy prefs.json.bak and any
    /// prefs.json.broken-* files set aside.
    /// </summary>
    string Data => folder.File("data");

    /// <summary>A record a player could have: on stage 2, placed, with revealed cells, completion and settings of their own.</summary>
    void SaveGoodRecord() => new SavedRecord()
        .With("data_volume", 0f).With("data_stage", 2)
        .With("data_player_on", 1).With("data_player_x", 20.5f).With("data_player_y", -40f)
        .With("data_warp_out_stage", 2).With("data_warp_out_index", 130).With("data_hint_count", 3)
        .Revealed(2, 7).With("data_copy_complete[2]", 12.5f).With("data_send_cpe", 1)
        .WriteTo(Data);

    /// <summary>The record as the game wrote it at start-up, after what it repaired.</summary>
    SavedRecordFile Saved => SavedRecordFile.Read(Data);

    /// <summary>
    /// Pass map: false when the map itself was the damaged part and no previous copy could supply
    /// it; the other values must survive either way.
    /// </summary>
    void AssertKeptFromGoodRecord(bool map = true)
    {
        var saved = Saved;
        Assert.Equal(0f, saved.Float("data_volume"));
        Assert.Equal(12.5f, saved.Float("data_copy_complete[2]"));
        Assert.Equal(1, saved.Int("data_send_cpe"));
        // Flags are numbered stage * 4096 + cell, so cell 7 of stage 2 is 2 * 4096 + 7 = 8199.
        Assert.Equal(map ? [2 * 4096 + 7] : Array.Empty<int>(), saved.Revealed);
    }

    /// <summary>Changes the saved record by hand (a whole, checksummed file), keeping the good one as the previous copy unless told.</summary>
    void Change(Action<PreferenceStore> change, bool keepPrevious)
    {
        var store = PreferenceStore.Open(Data, _ => { });
        change(store);
        // Flushing moves the good record to prefs.json.bak and writes the altered one as
        // prefs.json, so SaveGoodRecord has to come first.
        store.Flush();
        var main = Path.Combine(Data, "prefs.json");
        if (store.HasKey(RemoveMark))
        {
            var removed = store.GetString(RemoveMark);
            // Writes over the main file directly instead of flushing again, so the good record
            // stays in prefs.json.bak. The mark is left out along with the key it names, or the
            // game would find a stray key.
            File.WriteAllBytes(main, RecordFile.Of(store.Entries.Where(e => e.Key != removed && e.Key != RemoveMark)));
        }
        if (!keepPrevious) File.Delete(Path.Combine(Data, "prefs.json.bak"));
    }

    /// <summary>
    /// Rows hold a name, the change and the start of the expected log line; some leave off the end
    /// of the line because it is matched as a prefix. Limits are probed one step out where they are
    /// known: cell 4096 when a stage has cells 0 to 4095, hint row 16 when the last is 15. Stage 3
    /// is refused only for its pictures, since Boot supplies those of stages 0 and 2.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, string> UnusableValues => new()
    {
        { "stage -1", s => s.SetInt("data_stage", -1), "saved \"data_stage\" is -1, which cannot be used (there is no such stage); play resumes on stage 0" },
        { "stage 99", s => s.SetInt("data_stage", 99), "saved \"data_stage\" is 99, which cannot be used (there is no such stage)" },
        { "stage -1.5", s => s.SetFloat("data_stage", -1.5f), "saved \"data_stage\" is -1.5, which cannot be used (there is no such stage)" },
        { "stage without pictures", s => s.SetInt("data_stage", 3), "saved \"data_stage\" is 3, which cannot be used (its pictures are missing); play resumes on stage 0" },
        { "x far out", s => s.SetFloat("data_player_x", 3.4e38f), "saved \"data_player_x\" is 3.4E+38, which cannot be used (it lies outside the stage); the character starts on the stage's start cell" },
        { "y far up", s => s.SetFloat("data_player_y", 1e30f), "saved \"data_player_y\" is 1E+30, which cannot be used (it lies outside the stage)" },
        { "y far down", s => s.SetFloat("data_player_y", -1e30f), "saved \"data_player_y\" is -1E+30, which cannot be used (it lies outside the stage)" },
        { "arrival cell", s => s.SetInt("data_warp_out_index", 4096), "saved \"data_warp_out_index\" is 4096, which cannot be used (it names no cell of a stage)" },
        { "arrival stage", s => s.SetInt("data_warp_out_stage", 5), "saved \"data_warp_out_stage\" is 5, which cannot be used (it names no cell of a stage)" },
        { "hint row", s => s.SetInt("data_hint_count", 16), "saved \"data_hint_count\" is 16, which cannot be used (the hint table has rows 0 to 15); the hints start again at row 0" },
    };

    [Theory]
    [MemberData(nameof(UnusableValues))]
    public void AValueThatCannotBeUsedFallsBackWithOneLineAndTheRestIsKept(string name, Action<PreferenceStore> change, string line)
    {
        SaveGoodRecord();
        // The good copy stays available on purpose: a stage that ends up as 0, not the 2 held in
        // that copy, shows that one bad value does not make the game load the previous record.
        Change(change, keepPrevious: true);

        using var world = Boot();
        world.Frames(1);

        Assert.Contains("=== CONTINUE DATA ===", world.Log);
        Assert.Single(world.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        // The line before proves that the expected message came once; this one proves that no
        // other value was reported as unusable.
        Assert.Single(world.Log, l => l.StartsWith("saved \"", StringComparison.Ordinal));
        AssertKeptFromGoodRecord();
        // The record is whole apart from one value, so nothing may be set aside as damaged.
        Assert.Empty(Directory.GetFileSystemEntries(Data, "*.broken-*"));
        var saved = Saved;
        // The row's name picks the expectation, so renaming a row can change what is checked. A
        // refused stage also clears the placement, which belonged to that stage. A refused hint
        // row leaves the placement alone. The rest, "arrival stage" among them as it does not
        // start with "stage", stay on stage 2 but lose the placement.
        if (name.StartsWith("stage", StringComparison.Ordinal)) Assert.Equal((0, 0), (saved.Int("data_stage"), saved.Int("data_player_on")));
        else if (name == "hint row") Assert.Equal((0, 2, 1), (saved.Int("data_hint_count"), saved.Int("data_stage"), saved.Int("data_player_on")));
        else Assert.Equal((2, 0), (saved.Int("data_stage"), saved.Int("data_player_on")));

        // The character is on the stage, and the next save writes values that load quietly.
        world.Quit();
        // The first game must let go of the folder before the second opens it. The using
        // declaration disposes it once more at the end of the method, so Dispose has to bear a
        // second call.
        world.Dispose();
        using var again = Boot();
        again.Frames(1);
        Assert.DoesNotContain(again.Log, l => l.StartsWith("saved \"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last column tests the value after the fallback. The good record has volume 0, so reading
    /// 1 can only come from the fallback. The camera rows switch data_marker_on[2] on first, so
    /// that finding it 0 shows the bounds were dropped.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, string, Func<SavedRecordFile, bool>> NumbersOutOfRange => new()
    {
        { "volume", s => s.SetFloat("data_volume", 1e30f), "saved \"data_volume\" is 1E+30, which cannot be used (a volume is from 0 to 1); the sound is on", r => r.Float("data_volume") == 1 },
        { "volume below", s => s.SetFloat("data_volume", -2), "saved \"data_volume\" is -2, which cannot be used", r => r.Float("data_volume") == 1 },
        { "map trips", s => s.SetInt("data_map_look_count", int.MaxValue), "saved \"data_map_look_count\" is 2147483647, which cannot be used (a count of trips to the map is from 0 up); the count starts again at 0", r => r.Int("data_map_look_count") == 0 },
        { "map trips below", s => s.SetInt("data_map_look_count", -5), "saved \"data_map_look_count\" is -5, which cannot be used", r => r.Int("data_map_look_count") == 0 },
        { "completion", s => s.SetFloat("data_copy_complete[4]", 3e38f), "saved \"data_copy_complete[4]\" is 3E+38, which cannot be used (a completion is from 0 to 100 %); it is counted again when the stage is played", r => r.Float("data_copy_complete[4]") == 0 },
        { "completion below", s => s.SetFloat("data_copy_complete[4]", -1), "saved \"data_copy_complete[4]\" is -1, which cannot be used", r => r.Float("data_copy_complete[4]") == 0 },
        { "camera bound", s => { s.SetInt("data_marker_on[2]", 1); s.SetInt("data_marker_up[2]", int.MaxValue); }, "saved \"data_marker_up[2]\" is 2147483647, which cannot be used (the camera's bounds lie on the stage)", r => r.Int("data_marker_on[2]") == 0 },
        { "camera bound left", s => { s.SetInt("data_marker_on[2]", 1); s.SetInt("data_marker_left[2]", int.MinValue); }, "saved \"data_marker_left[2]\" is -2147483648, which cannot be used", r => r.Int("data_marker_on[2]") == 0 },
    };

    [Theory]
    [MemberData(nameof(NumbersOutOfRange))]
    public void ANumberOutsideTheRangeItsUseAllowsFallsBackWithOneLineAndPlayGoesOn(string name, Action<PreferenceStore> change, string line, Func<SavedRecordFile, bool> fellBack)
    {
        SaveGoodRecord();
        Change(change, keepPrevious: true);

        using var world = Boot();
        world.Frames(1);

        Assert.Single(world.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Single(world.Log, l => l.StartsWith("saved \"", StringComparison.Ordinal));
        var saved = Saved;
        Assert.True(fellBack(saved), name);
        // The neighbours of the bad value are untouched: resetting the completion of stage 4, for
        // example, leaves the 12.5 of stage 2.
        Assert.Equal((2, 1, 20.5f, 12.5f), (saved.Int("data_stage"), saved.Int("data_player_on"), saved.Float("data_player_x"), saved.Float("data_copy_complete[2]")));
        // Play runs on the value it fell back to.
        world.ToTitle();
        world.Run("tap ContinueButton", "wait 2");
        Assert.Equal(GameScreen.Play, world.Flow.Current);
    }

    [Fact]
    public void APlaceJustBelowTheFallLimitIsKeptForTheReturnToTakeOver()
    {
        // Saved on the frame the character fell past the limit: a suspend can land there.
        SaveGoodRecord();
        // Outside the normal range of play but still accepted, unlike the -1e30 of the table
        // above, which is refused as outside the stage.
        Change(s => s.SetFloat("data_player_y", -80.1f), keepPrevious: true);

        using var world = Boot();
        world.Frames(1);

        Assert.DoesNotContain(world.Log, l => l.StartsWith("saved \"", StringComparison.Ordinal));
        var saved = Saved;
        // The arrival stage and cell must survive with the position, as they are where the
        // character can be returned to.
        Assert.Equal((1, -80.1f, 2, 130), (saved.Int("data_player_on"), saved.Float("data_player_y"), saved.Int("data_warp_out_stage"), saved.Int("data_warp_out_index")));
    }

    /// <summary>
    /// The last column is the middle of a log line; the two tests that share this table put
    /// different text around it, depending on whether a previous copy exists. The 32768 flags
    /// expected of a map are 8 stages of 4096 cells.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, string> DamagedRecords => new()
    {
        { "no check", s => s.SetString(RemoveMark, "check"), "has no \"check\"" },
        { "map not Base64", s => s.SetString("data_map", "%%not base64%%"), "holds an unreadable \"data_map\" (it is not Base64)" },
        { "map of 3 flags", s => s.SetString("data_map", "AgMAAAAF"), "holds an unreadable \"data_map\" (it holds 3 flags instead of 32768)" },
        { "map of 2^31 flags", s => s.SetString("data_map", "Av///38F"), "holds an unreadable \"data_map\" (it is too short for its 2147483647 flags)" },
        { "map as a number", s => s.SetInt("data_map", 7), "holds an unreadable \"data_map\" (it is stored as a number, not a text)" },
        { "map missing", s => s.SetString(RemoveMark, "data_map"), "holds an unreadable \"data_map\" (it is missing)" },
    };

    /// <summary>
    /// The store never deletes a key: a change that sets this key names a key
    /// to leave out, and <see cref="Change"/> rewrites the saved file without it.
    /// </summary>
    const string RemoveMark = "test: remove";

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void ADamagedRecordLoadsTheWholePreviousCopyAndIsKeptAside(string name, Action<PreferenceStore> change, string problem)
    {
        SaveGoodRecord();
        Change(change, keepPrevious: true);
        // Read before the boot, which moves this file aside and writes a new one under its name;
        // the bytes are compared later with the file set aside.
        var damaged = File.ReadAllBytes(Path.Combine(Data, "prefs.json"));

        using var world = Boot();
        world.Frames(1);

        var kept = Assert.Single(Directory.GetFiles(Data, "prefs.json.broken-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains($"prefs: main record {problem}; loaded the previous copy; kept the damaged one as {Path.GetFileName(kept)}", world.Log);
        Assert.Contains("=== CONTINUE DATA ===", world.Log);
        AssertKeptFromGoodRecord();
        Assert.Equal((2, 1, 20.5f), (Saved.Int("data_stage"), Saved.Int("data_player_on"), Saved.Float("data_player_x")));
        // The name only labels the row in the test results; this gives the parameter a use.
        Assert.NotEmpty(name);
    }

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void ADamagedRecordWithoutAPreviousCopyKeepsWhatIsWholeAndIsKeptAside(string name, Action<PreferenceStore> change, string problem)
    {
        SaveGoodRecord();
        Change(change, keepPrevious: false);
        var damaged = File.ReadAllBytes(Path.Combine(Data, "prefs.json"));

        using var world = Boot();
        world.Frames(1);

        // Just one file is set aside, as Change has deleted the previous copy.
        var kept = Assert.Single(Directory.GetFiles(Data, "prefs.json.broken-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(world.Log, l => l.StartsWith($"prefs: main record {problem} and the previous copy is missing; kept the damaged files as {Path.GetFileName(kept)}; loading the main record as it stands", StringComparison.Ordinal));
        if (name == "no check")
        {
            // Without the mark of a save nothing in it can be trusted: a first start, with the damaged file kept.
            Assert.Contains("=== RESET DATA ===", world.Log);
            // The good record had volume 0, so the default 1 shows that nothing was taken over
            // from the damaged file.
            Assert.Equal(1f, Saved.Float("data_volume"));
        }
        else
        {
            // Here the check is present, so only the map is given up: one line reports it, and the
            // stage, placement and settings are still read from the main record.
            Assert.Single(world.Log, l => l.StartsWith("saved \"data_map\" is unreadable (", StringComparison.Ordinal));
            AssertKeptFromGoodRecord(map: false);
            Assert.Equal((2, 1), (Saved.Int("data_stage"), Saved.Int("data_player_on")));
        }

        // The record saved at start-up is whole again and loads quietly.
        world.Quit();
        world.Dispose();
        using var again = Boot();
        again.Frames(1);
        // Having no "prefs:" line either means that the main record was accepted by itself,
        // without turning to a previous copy.
        Assert.DoesNotContain(again.Log, l => l.StartsWith("prefs:", StringComparison.Ordinal) || l.StartsWith("saved \"", StringComparison.Ordinal));
    }
}
