using System.Globalization;
using Tessera.Platform.Scene;

namespace Tessera.Data;

/// <summary>
/// The game's fixed sizes, and each world's tunable settings and two content
/// tables (warps and hints), held by the world's session. The settings start
/// from the defaults below in every world; the data-table download replaces them.
/// </summary>
public sealed class DataCode : Component
{
    public const int MAP_X = 64;
    public const int MAP_Y = 64;
    public const int STAGE_MAX = 8;
    public const int COLOR_MAX = 32;
    public const int WARP_MAX = 16;
    public const int CELL_MAX = 100;
    public const int HAVE_ITEM_MAX = 10;
    public const int DATA_WARP_MAX = 128;
    public const int DATA_WARP_ROW = 8;
    public const int DATA_HINT_MAX = 16;
    public const int DATA_HINT_ROW = 4;

    /// <summary>Cells of one stage; other classes size their per-stage arrays with it.</summary>
    public const int MAP_MAX = MAP_X * MAP_Y;

    // Placeholder store addresses of the build; the downloaded document always replaces them.
    const string PLACEHOLDER_URL_A = "https://tessera-game.example.com/store/other";
    const string PLACEHOLDER_URL_B = "https://tessera-game.example.com/store";

    public string IOS_STORE_URL = PLACEHOLDER_URL_A;
    public string ANDROID_STORE_URL = PLACEHOLDER_URL_B;
    public string IOS_REVIEW_URL = PLACEHOLDER_URL_A;
    public string ANDROID_REVIEW_URL = PLACEHOLDER_URL_B;
    public string LOCAL_PUSH_SHORT = "脱出できた？えっ、ウソ、、、！？";
    public string LOCAL_PUSH_MIDIUM = "こないだのムギャポの謎解けた？";
    public string LOCAL_PUSH_LONG = "ムギャポな脱出の結末見たくないんかぃ！";
    public int TRAP_CENTER_COUNT = 5;
    public int TRAP_CENTER_COUNT_RAND = 1;
    public int TRAP_REFLESH_COUNT = 2;
    public float TRAP_TIME = 0.5f;
    public int INTERSTITIAL_COUNT = 10;
    public float HINT_OPEN_TIME = 0.01f;
    public float MAP_CHANGE_TO_OPEN_HINT_TIME = 1.0f;
    public int RECTANGLE_FROM_ADGEN;
    public string RECTANGLE_PERCENT = "";
    public int REVIEW_TO_MAP = 1;
    public int REVIEW_TO_MAP_COUNT = 1;
    public int OSUSUME = 1;
    public float TAPJOY_CPE_PERCENT = 50.0f;
    public string SOCIAL_MESSAGE = "";
    public int ATT_DIALOG;

    /// <summary>Warp table: 128 rows of 8 text cells, row-major (INDEX, IN_MAP, IN_INDEX, OUT_MAP, OUT_INDEX, 3 unused); no text in any cell until the first frame.</summary>
    public string[] DATA_TABLE_WARP = new string[DATA_WARP_MAX * DATA_WARP_ROW];

    /// <summary>Hint table: 16 rows of 4 text cells (INDEX, HINT, 2 unused).</summary>
    public string[] DATA_TABLE_HINT = new string[DATA_HINT_MAX * DATA_HINT_ROW];

    /// <summary>Empties every table cell before the first frame, so the download starts from clean tables.</summary>
    public override void onBegin()
    {
        Array.Fill(DATA_TABLE_WARP, "");
        Array.Fill(DATA_TABLE_HINT, "");
    }

    public int getDataWarp_INDEX(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW]);

    /// <summary>The stage of the entry warp of a row, or -1 for a free row (empty text).</summary>
    public int getDataWarp_IN_MAP(int index)
    {
        var cell = DATA_TABLE_WARP[index * DATA_WARP_ROW + 1];
        return cell.Length == 0 ? -1 : ParseInt(cell);
    }

    public int getDataWarp_IN_INDEX(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW + 2]);
    public int getDataWarp_OUT_MAP(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW + 3]);
    public int getDataWarp_OUT_INDEX(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW + 4]);
    public int getDataHint_INDEX(int index) => ParseInt(DATA_TABLE_HINT[index * DATA_HINT_ROW]);
    public string getDataHint_HINT(int index) => DATA_TABLE_HINT[index * DATA_HINT_ROW + 1];

    /// <summary>A decimal integer with optional sign and surrounding white space; anything else is a format error.</summary>
    public static int ParseInt(string text) =>
        int.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
}
