/*
 * Damages the files of a saved preference record in many ways and checks what the next Open loads,
 * logs and renames. Most tests first call SaveTwoGenerations, so that the main record and the
 * previous copy hold different values and the loaded stage number tells which one was read. They
 * then spoil one or both files, open the store again and compare its values, the exact log text
 * and the files kept aside. Other tests write a main record by hand with no previous copy, so a
 * refused record leaves the store empty.
 */
using System.Security.Cryptography;
using System.Text;
using Tessera.Platform.Storage;

namespace Tessera.Tests.Storage;

/// <summary>
/// A damaged record on disk: the store falls back to the previous copy and
/// says so, keeps every damaged file under another name, and only starts empty
/// when no copy can be read.
/// </summary>
public sealed class RecordRecoveryTests : IDisposable
{
    /// <summary>
    /// The constructor only works out a path; the folder exists once a store is opened or a test
    /// creates it.
    /// </summary>
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Two saves: the previous copy holds stage 1, the main record stage 2.</summary>
    void SaveTwoGenerations()
    {
        // The first Flush writes the main record, and the second turns that into the previous
        // copy. volume is set once, so both generations hold 0.5.
        var store = folder.Open();
        store.SetInt("stage", 1);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "はじめ");
        store.Flush();
        store.SetInt("stage", 2);
        store.SetString("name", "つぎ");
        store.Flush();
    }

    static void AssertFirstGeneration(PreferenceStore store)
    {
        // Only stage and name tell the generations apart; volume checks that an unchanged value is
        // in the older copy too.
        Assert.Equal(1, store.GetInt("stage"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("はじめ", store.GetString("name"));
    }

    /// <summary>
    /// Returns new bytes and leaves the disk alone; the caller writes them. Most cases alter the
    /// given record, but the two sealed ones ignore it and build their own. An unknown name throws,
    /// so a mistyped case cannot pass as undamaged.
    /// </summary>
    static byte[] Damage(byte[] record, string how)
    {
        // The text cases depend on the saved layout: no space in "value":2, one space after
        // "sha256":, and the checksum as the last member. The 11 added to the index is the length
        // of the searched text, so the cut falls just after the quote that opens the checksum. The
        // spaces added to outgrow the limit (5 << 20, or 5,242,880) are legal after JSON, so only
        // the size is wrong.
        var text = Encoding.UTF8.GetString(record);
        return how switch
        {
            "cut in half" => record[..(record.Length / 2)],
            "one byte changed" => Encoding.UTF8.GetBytes(text.Replace("\"value\":2", "\"value\":3")),
            "checksum replaced" => Encoding.UTF8.GetBytes(text[..(text.IndexOf("\"sha256\": \"") + 11)] + new string('0', 64) + "\"\n}\n"),
            "emptied" => [],
            "a byte that is not UTF-8" => [.. record[..14], 0xA1, .. record[15..]],
            // Sealed with a good checksum: only the text itself is wrong.
            "half a surrogate pair in a text" => RecordFile.Sealed("""[{"key":"stage","kind":"int","value":2},{"key":"name","kind":"text","value":"\ud800"}]"""),
            "half a surrogate pair in a key" => RecordFile.Sealed("""[{"key":"st\udc00age","kind":"int","value":2}]"""),
            "half a surrogate pair in the format" => Encoding.UTF8.GetBytes(text.Replace("tessera-prefs 1", "tessera-prefs 1\\udbff")),
            "grown past its limit" => [.. record, .. Encoding.UTF8.GetBytes(new string(' ', 5 << 20))],
            _ => throw new ArgumentException(how),
        };
    }

    /// <summary>
    /// The second argument is how the log line goes on after "prefs: main record ". The one ending
    /// in an open bracket stops there because the reason that follows is not compared.
    /// </summary>
    [Theory]
    [InlineData("cut in half", "is cut short or is not JSON")]
    [InlineData("one byte changed", "failed its checksum")]
    [InlineData("checksum replaced", "failed its checksum")]
    [InlineData("emptied", "is empty")]
    [InlineData("a byte that is not UTF-8", "is not UTF-8 text")]
    [InlineData("half a surrogate pair in a text", "is not a preference record (it holds a text that is not valid Unicode)")]
    [InlineData("half a surrogate pair in a key", "is not a preference record (it holds a text that is not valid Unicode)")]
    [InlineData("half a surrogate pair in the format", "is not a preference record (it holds a text that is not valid Unicode)")]
    [InlineData("grown past its limit", "could not be read (")]
    [InlineData("a symbolic link", "is a symbolic link, which is never followed")]
    public void ADamagedMainRecordLoadsThePreviousCopyAndIsKeptAside(string how, string problem)
    {
        SaveTwoGenerations();
        byte[] damaged;
        if (how == "a symbolic link")
        {
            // A whole record, but elsewhere: it is never read through the link.
            damaged = File.ReadAllBytes(folder.Main);
            // The link's target is a valid stage 2 record, so a store that followed the link would
            // load 2 and fail the first-generation check.
            var elsewhere = folder.File("elsewhere.json");
            File.Move(folder.Main, elsewhere);
            File.CreateSymbolicLink(folder.Main, elsewhere);
        }
        else
        {
            damaged = Damage(File.ReadAllBytes(folder.Main), how);
            // Guards the test itself: if the saved layout changed and a Replace found nothing, the
            // record would stay whole and the case would prove nothing.
            Assert.NotEqual(File.ReadAllBytes(folder.Main), damaged);
            File.WriteAllBytes(folder.Main, damaged);
        }

        var store = folder.Open();

        AssertFirstGeneration(store);
        var kept = Assert.Single(folder.KeptAside());
        Assert.StartsWith("prefs.json.broken-", kept);
        // The kept file must hold the damaged bytes unchanged, so whatever is left in it can still
        // be examined.
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(kept)));
        // A single line carries the problem, the fallback and the kept name, such as "prefs: main
        // record is empty; loaded the previous copy; kept the damaged one as prefs.json.broken-"
        // and a suffix.
        var line = Assert.Single(folder.Log);
        Assert.StartsWith($"prefs: main record {problem}", line);
        Assert.EndsWith($"; loaded the previous copy; kept the damaged one as {kept}", line);

        // The next save must not turn the damaged file into the previous copy.
        store.SetInt("stage", 3);
        store.Flush();
        // With the new main record gone, Open must use the previous copy, which should still hold
        // stage 1 and not the damaged bytes.
        File.Delete(folder.Main);
        AssertFirstGeneration(folder.Open());
    }

    [Fact]
    public void AByteOrderMarkInFrontOfAWholeRecordIsReadPast()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(folder.Main, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(folder.Main)]);

        var store = folder.Open();

        // Stage 2 shows that the main record itself was read; the previous copy would give 1.
        Assert.Equal((2, "つぎ"), (store.GetInt("stage"), store.GetString("name")));
        Assert.Empty(folder.Log);
        Assert.Empty(folder.KeptAside());
    }

    [Fact]
    public void AMissingMainRecordLoadsThePreviousCopy()
    {
        SaveTwoGenerations();
        File.Delete(folder.Main);

        AssertFirstGeneration(folder.Open());

        // Nothing was damaged, so the line has no "kept" part. Compare a first start, where both
        // copies are missing and nothing is logged.
        Assert.Equal(["prefs: main record is missing; loaded the previous copy"], folder.Log);
        Assert.Empty(folder.KeptAside());
    }

    [Fact]
    public void ADamagedPreviousCopyIsKeptAsideWhileTheMainRecordLoads()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(folder.Backup, Damage(File.ReadAllBytes(folder.Backup), "cut in half"));

        var store = folder.Open();

        // The previous copy is checked even when the main record loads, so its damage is reported
        // at this Open and not when it is needed.
        Assert.Equal(2, store.GetInt("stage"));
        var kept = Assert.Single(folder.KeptAside());
        Assert.StartsWith("prefs.json.bak.broken-", kept);
        Assert.Equal([$"prefs: the previous copy is cut short or is not JSON; kept it as {kept}"], folder.Log);
    }

    [Fact]
    public void WhenNoCopyCanBeReadBothAreKeptAsideAndTheStoreStartsEmpty()
    {
        SaveTwoGenerations();
        var main = Damage(File.ReadAllBytes(folder.Main), "one byte changed");
        var backup = Damage(File.ReadAllBytes(folder.Backup), "emptied");
        File.WriteAllBytes(folder.Main, main);
        File.WriteAllBytes(folder.Backup, backup);

        var store = folder.Open();

        Assert.Empty(store.Entries);
        // Starting empty is not a change, so a Flush at this point has nothing to save.
        Assert.False(store.IsDirty);
        var kept = folder.KeptAside();
        Assert.Equal(2, kept.Length);
        Assert.Equal(backup, File.ReadAllBytes(folder.File(kept.Single(name => name.StartsWith("prefs.json.bak.broken-")))));
        // The main record's kept name starts "prefs.json.broken-", so excluding the ".bak." prefix
        // leaves exactly one of the two.
        Assert.Equal(main, File.ReadAllBytes(folder.File(kept.Single(name => !name.StartsWith("prefs.json.bak.")))));
        var line = Assert.Single(folder.Log);
        Assert.StartsWith("prefs: main record failed its checksum and the previous copy is empty; kept the damaged files as ", line);
        Assert.EndsWith("; starting with an empty record", line);

        store.SetInt("stage", 9);
        store.Flush();
        Assert.Equal(9, folder.Open().GetInt("stage"));
        // A later save and reopen must neither remove the kept files nor add to them. KeptAside
        // sorts its names, so the arrays compare reliably.
        Assert.Equal(kept, folder.KeptAside());
    }

    /// <summary>A record file written by hand, with the checksum of its entries text.</summary>
    static string HandWritten(string entries) =>
        $$"""{"format": "tessera-prefs 1", "entries": {{entries}}, "sha256": "{{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(entries)))}}"}""";

    [Fact]
    public void AHandWrittenRecordWithTheChecksumOfItsEntriesLoads()
    {
        Directory.CreateDirectory(folder.Path);
        // Spaces, member order and the float written as 2 differ from what the store saves. The
        // checksum covers the entries text exactly as it stands, including the space after the
        // bracket.
        File.WriteAllText(folder.Main, HandWritten("""[ {"value": "ok", "kind": "text", "key": "b"}, {"key": "a", "kind": "float", "value": 2} ]"""));

        var store = folder.Open();

        Assert.Equal(["b", "a"], store.Entries.Select(entry => entry.Key));
        Assert.Equal(2f, store.GetFloat("a"));
        Assert.Empty(folder.Log);
    }

    /// <summary>
    /// In turn: a root that is not an object, a missing checksum, an unknown format number, and
    /// entries that are not an array.
    /// </summary>
    [Theory]
    [InlineData("""[1, 2, 3]""")]
    [InlineData("""{"format": "tessera-prefs 1", "entries": []}""")]
    [InlineData("""{"format": "tessera-prefs 9", "entries": [], "sha256": ""}""")]
    [InlineData("""{"format": "tessera-prefs 1", "entries": {}, "sha256": ""}""")]
    public void AFileShapedUnlikeARecordIsNeverLoaded(string content) => AssertNotARecord(content);

    /// <summary>
    /// The checksums are right, so the refusal must come from reading the entries. 2147483648 is
    /// one more than an int can hold, and 1e39 is above the largest float, about 3.4e38. One bad
    /// entry refuses the whole record: with a repeated key, not even the first value is kept.
    /// </summary>
    [Theory]
    [InlineData("""[{"key": "a", "kind": "int", "value": 1.5}]""")]
    [InlineData("""[{"key": "a", "kind": "int", "value": 2147483648}]""")]
    [InlineData("""[{"key": "a", "kind": "float", "value": "1"}]""")]
    [InlineData("""[{"key": "a", "kind": "float", "value": 1e39}]""")]
    [InlineData("""[{"key": "a", "kind": "text", "value": null}]""")]
    [InlineData("""[{"key": "a", "kind": "text", "value": "\uD800"}]""")]
    [InlineData("""[{"key": "a", "kind": "bool", "value": true}]""")]
    [InlineData("""[{"key": "a", "kind": "int"}]""")]
    [InlineData("""[{"key": "a", "kind": "int", "value": 1, "note": 0}]""")]
    [InlineData("""[{"key": "a", "kind": "int", "value": 1}, {"key": "a", "kind": "int", "value": 2}]""")]
    public void EntriesThatPassTheChecksumButBreakTheFormatAreNeverLoaded(string entries) => AssertNotARecord(HandWritten(entries));

    void AssertNotARecord(string content)
    {
        // No store has been opened yet, so the folder must be made before a file can be written.
        // With no previous copy to fall back on, a refused record must give an empty store.
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(folder.Main, content);

        var store = folder.Open();

        Assert.Empty(store.Entries);
        Assert.StartsWith("prefs: main record is not a preference record (", Assert.Single(folder.Log));
        Assert.Single(folder.KeptAside());
    }

    [Fact]
    public void AMissingFolderIsCreatedAndAFirstStartIsQuiet()
    {
        using var parent = new StoreFolder();
        // Neither the parent nor the two levels below it exist yet, so Open has to create the
        // whole chain. Disposing the parent removes it all.
        var nested = Path.Combine(parent.Path, "deeper", "tessera");
        var log = new List<string>();

        var store = PreferenceStore.Open(nested, log.Add);

        Assert.True(Directory.Exists(nested));
        Assert.Empty(store.Entries);
        Assert.Empty(log);
    }

    [Fact]
    public void TemporaryFilesOfEarlierSavesAreRemovedAndNewerOnesLeftAlone()
    {
        SaveTwoGenerations();
        var stale = folder.File("prefs.json.tmp-0123456789abcdef0123456789abcdef");
        var fresh = folder.File("prefs.json.tmp-fedcba9876543210fedcba9876543210");
        File.WriteAllText(stale, "{\"format\": \"tessera-pr");
        // Writing sets the file's time to now, so the back-dating has to come after it. A day old
        // counts as left over; the file written just now does not.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-1));
        File.WriteAllText(fresh, "{\"format\": \"tessera-pr");

        var store = folder.Open();
        store.SetInt("stage", 5);
        store.Flush();

        Assert.Equal(5, folder.Open().GetInt("stage"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        // Two opens give one line: the second finds no old file to remove and says nothing about
        // the newer one.
        Assert.Equal(["prefs: removed 1 temporary file left by unfinished saves"], folder.Log);
    }

    [Theory]
    [InlineData("prefs.json", "main record is a folder, not a file; loaded the previous copy; kept the damaged one as prefs.json.broken-")]
    [InlineData("prefs.json.bak", "the previous copy is a folder, not a file; kept it as prefs.json.bak.broken-")]
    public void AFolderInPlaceOfACopyIsKeptAsideAndTheOtherCopyLoads(string name, string line)
    {
        SaveTwoGenerations();
        // The stage expected from the copy that is still whole: 1 from the previous copy when the
        // main record is replaced, otherwise 2.
        var other = name == "prefs.json" ? 1 : 2;
        File.Delete(folder.File(name));
        // The inner folder makes the obstacle non-empty, and finding it again below shows that it
        // was moved whole, not deleted and made anew.
        Directory.CreateDirectory(Path.Combine(folder.File(name), "inside"));

        var store = folder.Open();

        Assert.Equal(other, store.GetInt("stage"));
        Assert.StartsWith("prefs: " + line, Assert.Single(folder.Log));
        // KeptAside lists only files, so folders are searched for here. The pattern for prefs.json
        // does not match names that start "prefs.json.bak.".
        var kept = Assert.Single(Directory.GetDirectories(folder.Path, name + ".broken-*"));
        Assert.True(Directory.Exists(Path.Combine(kept, "inside")));
        // Moving the folder aside must free its name, or this save could not put its files in
        // place.
        store.SetInt("stage", 7);
        store.Flush();
        Assert.Equal(7, folder.Open().GetInt("stage"));
    }
}
