/*
 * Checks the preference store from outside: values go in through the Set methods, Flush writes
 * them to disk, and a second Open on the same folder stands for a restart. StoreFolder supplies
 * the folder, the record paths and the list that collects log lines. The tests cover entry order,
 * reads across kinds, exact float round trips, the dirty flag, the JSON text, refused values and a
 * save that fails and is tried again.
 */
using System.Text.Json;
using Tessera.Platform.Storage;

namespace Tessera.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder
    /// or a log.
    /// </summary>
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The fields of the other kinds are 0, 0f and "", so comparing whole entries also checks the
    /// kind and the unused fields.
    /// </summary>
    static KeyValuePair<string, PrefValue> Int(string key, int value) => new(key, new(PrefKind.Int, value, 0f, ""));
    static KeyValuePair<string, PrefValue> Float(string key, float value) => new(key, new(PrefKind.Float, 0, value, ""));
    static KeyValuePair<string, PrefValue> Text(string key, string value) => new(key, new(PrefKind.Text, 0, 0f, value));

    [Fact]
    public void EveryKindSurvivesAReopenInTheOrderKeysWereFirstWritten()
    {
        var store = folder.Open();
        store.SetString("name", "タロウ");
        store.SetInt("data_stage", -7);
        store.SetFloat("volume", 0.75f);
        store.SetInt("check", 1);
        store.Flush();

        var reopened = folder.Open();

        // The expected order is neither alphabetical nor grouped by kind, so a sorted or regrouped
        // record would fail.
        Assert.Equal([Text("name", "タロウ"), Int("data_stage", -7), Float("volume", 0.75f), Int("check", 1)], reopened.Entries);
        Assert.Equal("タロウ", reopened.GetString("name"));
        Assert.Equal(-7, reopened.GetInt("data_stage"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.True(reopened.HasKey("check"));
        Assert.Empty(folder.Log);
    }

    [Fact]
    public void MissingKeysReadAsZeroAndEmptyText()
    {
        var store = folder.Open();
        store.SetInt("present", 5);

        // A stored 0 and an absent key read the same through GetInt; HasKey tells them apart.
        Assert.False(store.HasKey("absent"));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(0f, store.GetFloat("absent"));
        Assert.Equal("", store.GetString("absent"));
    }

    [Fact]
    public void AKeyReadAsAnotherKindGivesItsNumberOrNothing()
    {
        var store = folder.Open();
        store.SetFloat("up", 2.9f);
        store.SetFloat("down", -2.9f);
        store.SetInt("count", 7);
        store.SetString("word", "12");

        // Fractions are cut towards zero: rounding would give 3 for 2.9, and flooring would give
        // -3 for -2.9.
        Assert.Equal(2, store.GetInt("up"));
        Assert.Equal(-2, store.GetInt("down"));
        Assert.Equal(7f, store.GetFloat("count"));
        Assert.Equal("", store.GetString("count"));
        // Text is not parsed, so "12" reads as 0, just as the int 7 above reads as "" and not "7".
        Assert.Equal(0, store.GetInt("word"));
        Assert.Equal(0f, store.GetFloat("word"));
    }

    [Fact]
    public void OverwritingAKeyKeepsItsPlaceEvenWhenTheKindChanges()
    {
        var store = folder.Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Flush();
        // b is rewritten before a, so a store that moved changed keys to the end would give c, b,
        // a.
        store.SetString("b", "two");
        store.SetInt("a", 10);
        store.Flush();

        Assert.Equal([Int("a", 10), Text("b", "two"), Int("c", 3)], folder.Open().Entries);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-1e20f)]
    [InlineData(16777216f)]
    public void AFloatComesBackWithTheSameBits(float value)
    {
        var store = folder.Open();
        store.SetFloat("f", value);
        store.Flush();

        var back = folder.Open().GetFloat("f");

        // Bits are compared because -0f == 0f is true, so a lost sign would pass a plain
        // comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void SettingOnlyChangesMemoryUntilAFlushSavesAChange()
    {
        var store = folder.Open();
        store.SetInt("stage", 3);
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(folder.Main));

        store.Flush();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(folder.Main));

        // The same values again are no change: no second save, so no previous copy yet.
        store.SetInt("stage", 3);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(folder.Backup));

        // The number is still 3, but the kind goes from int to float, and that alone counts as a
        // change.
        store.SetFloat("stage", 3f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void ToJsonPrintsOneObjectInStoreOrderWithFloatsThatStayFloats()
    {
        var store = folder.Open();
        store.SetInt("data_stage", 12);
        store.SetFloat("one", 1f);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("minus_zero", -0f);
        store.SetFloat("huge", 1e20f);
        store.SetString("name", "日本語 \"q\"");
        // Setting the first key again changes its value to 13 but leaves it at the top of the
        // output.
        store.SetInt("data_stage", 13);

        // Whole floats need the ".0" to be told from ints. Line endings are normalised because the
        // raw string takes those of the source file, while ToJson uses "\n".
        Assert.Equal(
            """
            {
              "data_stage": 13,
              "one": 1.0,
              "tenth": 0.1,
              "minus_zero": -0.0,
              "huge": 1E+20,
              "name": "日本語 \"q\""
            }
            """.ReplaceLineEndings("\n"),
            store.ToJson());
        using var parsed = JsonDocument.Parse(store.ToJson());
        Assert.Equal(JsonValueKind.Number, parsed.RootElement.GetProperty("huge").ValueKind);
    }

    [Fact]
    public void ValuesThatCannotBeSavedAreRefusedAndLeaveTheStoreAsItWas()
    {
        var store = folder.Open();

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.PositiveInfinity));
        // Assert.Throws wants the exact type, so the null and range exceptions derived from
        // ArgumentException would not pass here. A lone surrogate has no UTF-8 form.
        Assert.Throws<ArgumentException>(() => store.SetString("half", "a\uD800b"));
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDC00", 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("none", null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));

        Assert.Empty(store.Entries);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void AFailedSaveIsLoggedOnceKeepsTheChangesAndSucceedsLater()
    {
        var store = folder.Open();
        store.SetInt("stage", 4);
        // A folder standing where the record goes makes the rename fail, as a full disk would.
        Directory.CreateDirectory(folder.Main);

        store.Flush();
        // The second failure must add no log line; the Single check below would find two.
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Single(folder.Log, line => line.StartsWith("prefs: could not save the record"));

        // This Delete works only on an empty folder, so it also shows that the failed saves left
        // nothing inside.
        Directory.Delete(folder.Main);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal("prefs: the record is saved again", folder.Log[^1]);
        Assert.Equal(4, folder.Open().GetInt("stage"));
    }
}
