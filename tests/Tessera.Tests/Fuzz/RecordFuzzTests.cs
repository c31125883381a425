/*
 * Damages a good saved record in three ways and checks how the store, or a whole booted game,
 * copes with it. GameRecord has a real game write the record; the tests then mutate its raw bytes,
 * mutate only its entries and seal them again, or insert odd escapes into its texts and seal
 * those. The two store tests put the good record beside the damaged one as the backup, and tell a
 * refusal by the "broken" file left in the folder. Case folders are reused in rotation, so each
 * case deletes its folder before writing.
 */
using System.Text;
using Tessera.Flow;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Fuzz;

/// <summary>
/// Mutated saved records: every one loads whole or is refused, a refused one
/// is kept aside byte for byte and the whole previous copy loads in its
/// place; records whose changed entries still carry a valid checksum boot the
/// game into play and leave a whole record behind.
/// </summary>
public sealed class RecordFuzzTests : IDisposable
{
    /// <summary>
    /// Each test offsets this to get its own sequence. Cases draw from one running generator, so
    /// repeating case 900 means running the cases before it as well.
    /// </summary>
    const int Seed = 12_0001;

    /// <summary>
    /// The test framework makes a new instance for each test, so tests do not share this folder and
    /// Dispose clears up after each one.
    /// </summary>
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A record the game wrote, with progress on it.</summary>
    byte[] GameRecord()
    {
        // The tests read the good entries back from this "source" folder, so GameRecord must run
        // before they do.
        var data = folder.File("source");
        using (var game = GameWorld.Boot(data))
        {
            game.Frames(1);
            var progress = game.Session.Progress;
            progress.SetPlace(0, new(20, -50));
            // Gives an array of 78 with only the last cell, index 77, set; the next call gives one
            // of 6 with index 5 set.
            progress.SetRevealed(0, [.. new bool[77], true]);
            progress.SetRevealed(3, [.. new bool[5], true]);
            progress.SetCompletion(0, 1.5f);
            progress.Save();
            game.Quit();
        }
        return File.ReadAllBytes(Path.Combine(data, "prefs.json"));
    }

    [Fact]
    public void MutatedRecordFilesLoadWholeOrAreKeptAsideWhileThePreviousCopyLoads()
    {
        var good = GameRecord();
        var goodEntries = PreferenceStore.Read(folder.File("source"), _ => { }).Entries.ToList();
        var mutator = new Mutator(Seed);
        var iterations = FuzzBudget.Iterations(1500);
        var (whole, refused) = (0, 0);
        for (var i = 0; i < iterations; i++)
        {
            var bytes = mutator.Mutate(good);
            var what = $"case {i} (seed {Seed})";
            // Four folders take turns: case 4 uses the folder of case 0 again, so a long run does
            // not pile up folders.
            var dir = folder.File($"case{i % 4}");
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), bytes);
            File.WriteAllBytes(Path.Combine(dir, "prefs.json.bak"), good);
            var log = new List<string>();

            var store = FuzzBudget.Bounded(() => PreferenceStore.Open(dir, log.Add, ProgressRecord.Problem), what);

            // A refused file is moved to a name of this shape, so finding none means that the
            // record was accepted.
            var kept = Directory.GetFiles(dir, "prefs.json.broken-*");
            if (kept.Length == 0)
            {
                // Loaded as it stands: it must be a whole record that writes back the same.
                Assert.True(log.Count == 0, $"{what}: {string.Join(" | ", log)}");
                Assert.Null(ProgressRecord.Problem(store.Entries));
                Assert.Equal(store.Entries, PreferenceStore.Read(dir, _ => { }).Entries);
                whole++;
            }
            else
            {
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
                Assert.Equal(goodEntries, store.Entries);
                // Single also demands exactly one log line per refusal; it must stay short and
                // printable whatever bytes the file held.
                Assert.True(log.Single().Length < 400 && !log.Single().Any(char.IsControl), $"{what}: {log.Single()}");
                refused++;
            }
        }
        // Whole loads are not required here, because a changed file seldom still matches its
        // checksum.
        Assert.True(refused > 0, $"{whole} whole, {refused} refused");
    }

    [Fact]
    public void RecordsWithChangedEntriesAndAValidChecksumBootIntoPlayAndSaveAWholeRecord()
    {
        var good = Encoding.UTF8.GetString(GameRecord());
        var start = good.IndexOf('[');
        // Takes the outermost array, from the first "[" to the last "]"; the range end is
        // exclusive, hence the + 1. Only this part is mutated.
        var entries = Encoding.UTF8.GetBytes(good[start..(good.LastIndexOf(']') + 1)]);
        var mutator = new Mutator(Seed + 1);
        var stages = folder.StagesNumbered(0);
        // Far fewer cases than the other tests, since each one boots and plays a game.
        var iterations = FuzzBudget.Iterations(40);
        for (var i = 0; i < iterations; i++)
        {
            var what = $"case {i} (seed {Seed + 1})";
            var dir = folder.File($"boot{i % 2}");
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            // Sealing after the mutation gives a matching checksum, so the change gets past that
            // check to the entries themselves. Decoding replaces bytes that are not UTF-8 with
            // U+FFFD. No backup is written, so the game must reach play even when this record is
            // of no use.
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), RecordFile.Sealed(Encoding.UTF8.GetString(mutator.Mutate(entries))));

            FuzzBudget.Bounded(() =>
            {
                using var game = GameWorld.Boot(dir, settings: new Dictionary<string, string> { [GameSettings.StagesFolder] = stages });
                game.Run("wait 3", "tap ContinueButton", "wait 1", "press 100 300", "move 400 300", "hold 0.5", "release 400 300", "wait 0.5");
                Assert.Equal(GameScreen.Play, game.Flow.Current);
                game.Session.Progress.Save();
                game.Quit();
                // Bounded takes a function with a result, so a dummy value is returned.
                return 0;
            }, what);

            var saved = PreferenceStore.Read(dir, _ => { });
            Assert.Null(ProgressRecord.Problem(saved.Entries));
            // Removing the saved keys from the expected ones must leave nothing; extra keys in the
            // record are allowed.
            Assert.Empty(ProgressRecord.Keys.Select(k => k.Name).Append(ProgressRecord.CheckKey).Except(saved.Entries.Select(e => e.Key)));
        }
    }

    /// <summary>Escapes and characters a text of the record can carry, valid or not.</summary>
    static readonly string[] HostileText =
    [
        "\\ud800", "\\udfff", "\\udbff\\udfff", "\\udc00\\ud800", "\\u0000", "\\u001b[31m", "\\uFEFF", "\\\"", "\\\\", "\\n", "\\x41", "\\u12", "\\", "名前", "\uFEFF",
    ];

    [Fact]
    public void RecordsWhoseTextsCarryHostileEscapesLoadWholeOrAreRefusedWithTheirPreviousCopyLoaded()
    {
        var good = GameRecord();
        var goodText = Encoding.UTF8.GetString(good);
        var entries = goodText[goodText.IndexOf('[')..(goodText.LastIndexOf(']') + 1)];
        var goodEntries = PreferenceStore.Read(folder.File("source"), _ => { }).Entries.ToList();
        var random = new Random(Seed + 2);
        var (whole, refused) = (0, 0);
        var iterations = FuzzBudget.Iterations(1500);
        for (var i = 0; i < iterations; i++)
        {
            // Into a key, a kind or a value: just after a quote that opens a text.
            var text = entries;
            for (var n = 1 + random.Next(2); n > 0; n--)
            {
                // Searched again in each round, because an insertion shifts positions and may add
                // quotes. Closing quotes are candidates too: in "a": the text can go in before the
                // a or before the colon, and the latter breaks the syntax.
                var quotes = Enumerable.Range(0, text.Length).Where(k => text[k] == '"').ToArray();
                var at = quotes[random.Next(quotes.Length)] + 1;
                text = text[..at] + HostileText[random.Next(HostileText.Length)] + text[at..];
            }
            // About one case in four starts with the UTF-8 byte order mark, placed ahead of the
            // sealed record.
            byte[] bytes = [.. random.Next(4) == 0 ? Encoding.UTF8.Preamble.ToArray() : [], .. RecordFile.Sealed(text)];
            var what = $"case {i} (seed {Seed + 2})";
            var dir = folder.File($"text{i % 4}");
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), bytes);
            File.WriteAllBytes(Path.Combine(dir, "prefs.json.bak"), good);
            var log = new List<string>();

            var store = FuzzBudget.Bounded(() => PreferenceStore.Open(dir, log.Add, ProgressRecord.Problem), what);

            if (Directory.GetFiles(dir, "prefs.json.broken-*") is [var kept])
            {
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                Assert.Equal(goodEntries, store.Entries);
                Assert.True(!log.Single().Any(char.IsControl), $"{what}: {log.Single()}");
                refused++;
                continue;
            }
            // Loaded: every text is valid Unicode, so the record saves again as it stands.
            Assert.True(log.Count == 0, $"{what}: {string.Join(" | ", log)}");
            // The new entry is not in the file yet, so the comparison below passes only if Flush
            // wrote it along with the odd texts.
            store.SetInt("fuzz: saved again", i);
            store.Flush();
            Assert.Equal(store.Entries, PreferenceStore.Read(dir, _ => { }).Entries);
            whole++;
        }
        // Both outcomes must occur here: the seal is valid, so harmless escapes load and malformed
        // ones are refused.
        Assert.True(whole > 0 && refused > 0, $"{whole} whole, {refused} refused");
    }
}
