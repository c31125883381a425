using System.Globalization;
using Tessera.Platform.Scene;

namespace Tessera.Data;

/// <summary>
/// The game's fixed sizes, and each world's tunable settings and two content
/// tables (warps and hints), held by the world's session. The settings start
/// from the defaults below in every world; the data-table download replaces them.
/// </summary>
public sealed class GameData : Component
{
    public const int Columns = 64;
    public const int Rows = 64;
    public const int StageCount = 8;
    public const int PaletteSize = 32;
    public const int WarpSlots = 16;
    public const int CellButtonMax = 100;
    public const int WarpRowCount = 128;
    public const int WarpRowCells = 8;
    public const int HintRowCount = 16;
    public const int HintRowCells = 4;

    /// <summary>Cells of one stage; other classes size their per-stage arrays with it.</summary>
    public const int CellCount = Columns * Rows;

    // Placeholder store addresses of the build; the downloaded document always replaces them.
    const string PlaceholderOtherStoreUrl = "https://tessera-game.example.com/store/other";
    const string PlaceholderStoreUrl = "https://tessera-game.example.com/store";

    public string OtherStoreUrl { get; set; } = PlaceholderOtherStoreUrl;
    public string StoreUrl { get; set; } = PlaceholderStoreUrl;
    public string OtherReviewUrl { get; set; } = PlaceholderOtherStoreUrl;
    public string ReviewUrl { get; set; } = PlaceholderStoreUrl;
    public string ReminderAfterADay { get; set; } = "脱出できた？えっ、ウソ、、、！？";
    public string ReminderAfterThreeDays { get; set; } = "こないだのムギャポの謎解けた？";
    public string ReminderAfterAWeek { get; set; } = "ムギャポな脱出の結末見たくないんかぃ！";
    public int CentreAdEvery { get; set; } = 5;
    public int CentreAdCycleStartMax { get; set; } = 1;
    public int RectangleRefreshEvery { get; set; } = 2;
    public float CentreAdDelay { get; set; } = 0.5f;
    public int InterstitialEvery { get; set; } = 10;
    public float HintCooldownSeconds { get; set; } = 0.01f;
    public float HintDelaySeconds { get; set; } = 1.0f;
    public int SecondaryRectanglesOn { get; set; }
    public string SecondaryRectangleTickets { get; set; } = "";
    public int ReviewBeforeMap { get; set; } = 1;
    public int ReviewBeforeMapVisits { get; set; } = 1;
    public int RecommendedGamesShown { get; set; } = 1;
    public float EngagementPercent { get; set; } = 50.0f;
    public string ShareMessage { get; set; } = "";
    public int TrackingPrompt { get; set; }

    /// <summary>Warp table: 128 rows of 8 text cells, row-major (INDEX, IN_MAP, IN_INDEX, OUT_MAP, OUT_INDEX, 3 unused); no text in any cell until the first frame.</summary>
    public string[] WarpTable { get; private set; } = new string[WarpRowCount * WarpRowCells];

    /// <summary>Hint table: 16 rows of 4 text cells (INDEX, HINT, 2 unused).</summary>
    public string[] HintTable { get; private set; } = new string[HintRowCount * HintRowCells];

    /// <summary>Empties every table cell before the first frame, so the download starts from clean tables.</summary>
    public override void OnBegin()
    {
        Array.Fill(WarpTable, "");
        Array.Fill(HintTable, "");
    }

    public int WarpRowIndex(int index) => ParseInt(WarpTable[index * WarpRowCells]);

    /// <summary>The stage of the entry warp of a row, or -1 for a free row (empty text).</summary>
    public int WarpEntryStage(int index)
    {
        var cell = WarpTable[index * WarpRowCells + 1];
        return cell.Length == 0 ? -1 : ParseInt(cell);
    }

    public int WarpEntryCell(int index) => ParseInt(WarpTable[index * WarpRowCells + 2]);
    public int WarpExitStage(int index) => ParseInt(WarpTable[index * WarpRowCells + 3]);
    public int WarpExitCell(int index) => ParseInt(WarpTable[index * WarpRowCells + 4]);
    public string HintText(int index) => HintTable[index * HintRowCells + 1];

    /// <summary>A decimal integer with optional sign and surrounding white space; anything else is a format error.</summary>
    public static int ParseInt(string text) =>
        int.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
}
