using System.Text;
using Tessera.Data;
using Tessera.Tests.Support;

namespace Tessera.Tests.Fuzz;

/// <summary>
/// Mutated data-table documents through the real parser: each one fills the
/// tables whole or is refused with a <see cref="DataTableException"/> whose
/// message is short and printable; never another exception, never a hang.
/// </summary>
[Collection("World")]
public class DocumentFuzzTests
{
    const int Seed = 12_0002;

    [Fact]
    public void MutatedDocumentsFillTheTablesWholeOrAreRefused()
    {
        var shipped = File.ReadAllBytes(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt"));
        var mutator = new Mutator(Seed);
        var (whole, refused) = (0, 0);
        var iterations = FuzzBudget.Iterations(3000);
        for (var i = 0; i < iterations; i++)
        {
            // As the download reads a body: UTF-8, a bad byte becoming U+FFFD.
            var text = Encoding.UTF8.GetString(mutator.Mutate(shipped));
            var what = $"case {i} (seed {Seed})";
            DataCode.classInit();
            try
            {
                FuzzBudget.Bounded(() =>
                {
                    DataTableDocument.apply(text);
                    return 0;
                }, what);
                Assert.DoesNotContain(null, DataCode.DATA_TABLE_WARP.Where((_, k) => k % DataCode.DATA_WARP_ROW < 5));
                Assert.DoesNotContain(null, DataCode.DATA_TABLE_HINT.Where((_, k) => k % DataCode.DATA_HINT_ROW < 2));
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
}
