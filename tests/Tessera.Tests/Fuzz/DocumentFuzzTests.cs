/*
 * Fuzzes the reading of the data-table document in two ways. One test damages the shipped
 * document's raw bytes with a Mutator, the other keeps the JSON well formed and puts awkward
 * numbers into chosen fields. Both hand the text to DataTableDocument.Apply with a fresh GameData
 * and sort the outcome into filled or refused. A DataTableException counts as a refusal, while
 * another exception or a failed assertion ends the test. Each also demands that both outcomes
 * occur, so a run that exercises only one side fails.
 */
using System.Text;
using Tessera.Data;
using Tessera.Tests.Support;

namespace Tessera.Tests.Fuzz;

/// <summary>
/// Mutated data-table documents through the real parser: each one fills the
/// tables whole or is refused with a <see cref="DataTableException"/> whose
/// message is short and printable; never another exception, never a hang.
/// </summary>
public class DocumentFuzzTests
{
    const int Seed = 12_0002;

    [Fact]
    public void MutatedDocumentsFillTheTablesWholeOrAreRefused()
    {
        var shipped = File.ReadAllBytes(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt"));
        // One generator runs through the whole loop, so case i can be repeated only by running the
        // cases before it with the same seed.
        var mutator = new Mutator(Seed);
        var (whole, refused) = (0, 0);
        var iterations = FuzzBudget.Iterations(3000);
        for (var i = 0; i < iterations; i++)
        {
            // As the download reads a body: UTF-8, a bad byte becoming U+FFFD.
            var text = Encoding.UTF8.GetString(mutator.Mutate(shipped));
            var what = $"case {i} (seed {Seed})";
            var data = new GameData();
            try
            {
                // Bounded rethrows the parser's own exception rather than an AggregateException,
                // which is why the catch below can match DataTableException.
                FuzzBudget.Bounded(() =>
                {
                    DataTableDocument.Apply(text, data);
                    return 0;
                }, what);
                // The tables are flat: k modulo the row width is the column, so this demands the
                // first five cells of each warp row and leaves later cells free to be null.
                Assert.DoesNotContain(null, data.WarpTable.Where((_, k) => k % GameData.WarpRowCells < 5));
                Assert.DoesNotContain(null, data.HintTable.Where((_, k) => k % GameData.HintRowCells < 2));
                whole++;
            }
            catch (DataTableException e)
            {
                Assert.True(e.Message.Length < 300 && !e.Message.Any(char.IsControl), $"{what}: {e.Message}");
                refused++;
            }
        }
        Assert.True(whole > 0 && refused > 0, $"{whole} whole, {refused} refused");
    }

    /// <summary>Number texts that once got past the reading or that sit on an edge.</summary>
    static readonly string[] HostileNumbers =
    [
        "", " ", "abc", "NaN", "-NaN", "Infinity", "-Infinity", "∞", "1e999", "1e3", "-0", "-1", "+1", "0x10", "1,5", "1.5", ".", ".5", "5.",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "99999999999", new string('9', 400), "٣", "１", " 7 ", "7\t", "0.000001",
        "86400", "86400.01", "100", "100.5", "8", "4095", "4096",
    ];

    static readonly string[] NumberSettings =
    [
        "android_trap_center_count", "android_trap_center_count_rand", "android_trap_reflesh_count", "android_tarp_time",
        "android_interstitial_count", "android_review_to_map", "android_review_to_map_count", "android_osusume",
        "android_hint_open_time", "android_map_change_to_open_hint_time", "android_rectangle_from_adgen",
        "system_tapjoy_cpe_percent", "system_att_dialog",
    ];
    /// <summary>
    /// The draw below uses a literal 5 for this list's length, so the two must change together.
    /// </summary>
    static readonly string[] WarpKeys = new[] { "INDEX", "IN_MAP", "IN_INDEX", "OUT_MAP", "OUT_INDEX" };

    [Fact]
    public void HostileNumbersAreRefusedOrLeaveNothingThatCanFailInPlay()
    {
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt")))!;
        var random = new Random(Seed + 1);
        var (taken, refused) = (0, 0);
        var iterations = FuzzBudget.Iterations(2000);
        for (var i = 0; i < iterations; i++)
        {
            // Each case changes its own copy, so damage does not build up from case to case.
            var document = shipped.DeepClone();
            // One to three changes per case; when two hit the same field the later one wins.
            for (var n = 1 + random.Next(3); n > 0; n--)
            {
                // A quarter of the values are whole numbers up to three billion either way, which
                // reaches past both ends of a 32-bit int.
                var value = random.Next(4) == 0 ? random.NextInt64(-3_000_000_000, 3_000_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : HostileNumbers[random.Next(HostileNumbers.Length)];
                // The value is stored as a JSON string, not a JSON number. The warp branch needs
                // element0 to element9 in the shipped document, since a missing one would throw
                // outside the try.
                if (random.Next(2) == 0) document[NumberSettings[random.Next(NumberSettings.Length)]] = value;
                else document["Warps"]![$"element{random.Next(10)}"]![WarpKeys[random.Next(5)]] = value;
            }
            var text = document.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            var what = $"case {i} (seed {Seed + 1})";
            var data = new GameData();
            try
            {
                DataTableDocument.Apply(text, data);
            }
            catch (DataTableException e)
            {
                Assert.True(e.Message.Length < 300 && !e.Message.Any(char.IsControl), $"{what}: {e.Message}");
                refused++;
                continue;
            }
            taken++;
            // What play does with the values: the warp lookups and the pacing's arithmetic.
            for (var r = 0; r < GameData.WarpRowCount; r++)
            {
                // An entry stage of -1 marks a row without a warp, so its other columns are not
                // checked.
                if (data.WarpEntryStage(r) is var inMap && inMap == -1) continue;
                Assert.InRange(inMap, 0, GameData.StageCount - 1);
                Assert.InRange(data.WarpEntryCell(r), 0, 4095);
                Assert.InRange(data.WarpExitStage(r), 0, GameData.StageCount - 1);
                Assert.InRange(data.WarpExitCell(r), 0, 4095);
                data.WarpRowIndex(r);
            }
            // An extreme value would overflow here and throw, which fails the test.
            _ = checked((data.CentreAdEvery - 1, data.RectangleRefreshEvery - 1, data.InterstitialEvery - 1,
                data.ReviewBeforeMapVisits - 1, Math.Max(0, data.CentreAdCycleStartMax) + 1));
            // The last condition proves that a countdown moves: at 1e9 neighbouring floats are 64
            // apart, so taking off a sixtieth of a second would change nothing and the wait would
            // never end.
            foreach (var seconds in new[] { data.CentreAdDelay, data.HintCooldownSeconds, data.HintDelaySeconds })
                Assert.True(float.IsFinite(seconds) && seconds >= 0 && seconds - 1f / 60 < seconds, $"{what}: {seconds} s");
            Assert.InRange(data.EngagementPercent, 0, 100);
        }
        Assert.True(taken > 0 && refused > 0, $"{taken} taken, {refused} refused");
    }
}
