using System.Globalization;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Data;

/// <summary>
/// The game's single store of fixed sizes, tunable settings and the two
/// content tables (warps and hints). The settings start from the defaults
/// below at every launch; the data-table download replaces them.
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

    /// <summary>Cells of one stage; a class-wide variable that other classes size their per-stage arrays with.</summary>
    public static int MAP_MAX;

    // Placeholder store addresses of the build; the downloaded document always replaces them.
    const string PLACEHOLDER_URL_A = "https://tessera-game.example.com/store/other";
    const string PLACEHOLDER_URL_B = "https://tessera-game.example.com/store";

    public static string IOS_STORE_URL = "";
    public static string ANDROID_STORE_URL = "";
    public static string IOS_REVIEW_URL = "";
    public static string ANDROID_REVIEW_URL = "";
    public static string LOCAL_PUSH_SHORT = "";
    public static string LOCAL_PUSH_MIDIUM = "";
    public static string LOCAL_PUSH_LONG = "";
    public static int TRAP_CENTER_COUNT;
    public static int TRAP_CENTER_COUNT_RAND;
    public static int TRAP_REFLESH_COUNT;
    public static float TRAP_TIME;
    public static int INTERSTITIAL_COUNT;
    public static float HINT_OPEN_TIME;
    public static float MAP_CHANGE_TO_OPEN_HINT_TIME;
    public static int RECTANGLE_FROM_ADGEN;
    public static string RECTANGLE_PERCENT = "";
    public static int REVIEW_TO_MAP;
    public static int REVIEW_TO_MAP_COUNT;
    public static int OSUSUME;
    public static float TAPJOY_CPE_PERCENT;
    public static string SOCIAL_MESSAGE = "";
    public static int ATT_DIALOG;

    /// <summary>Warp table: 128 rows of 8 text cells, row-major (INDEX, IN_MAP, IN_INDEX, OUT_MAP, OUT_INDEX, 3 unused).</summary>
    public static string[] DATA_TABLE_WARP = [];

    /// <summary>Hint table: 16 rows of 4 text cells (INDEX, HINT, 2 unused).</summary>
    public static string[] DATA_TABLE_HINT = [];

    /// <summary>Class initialisation: the built-in defaults and tables with no text in any cell.</summary>
    [ResetOnBoot(-100)]
    public static void classInit()
    {
        MAP_MAX = MAP_X * MAP_Y;
        IOS_STORE_URL = PLACEHOLDER_URL_A;
        ANDROID_STORE_URL = PLACEHOLDER_URL_B;
        IOS_REVIEW_URL = PLACEHOLDER_URL_A;
        ANDROID_REVIEW_URL = PLACEHOLDER_URL_B;
        LOCAL_PUSH_SHORT = "脱出できた？えっ、ウソ、、、！？";
        LOCAL_PUSH_MIDIUM = "こないだのムギャポの謎解けた？";
        LOCAL_PUSH_LONG = "ムギャポな脱出の結末見たくないんかぃ！";
        TRAP_CENTER_COUNT = 5;
        TRAP_CENTER_COUNT_RAND = 1;
        TRAP_REFLESH_COUNT = 2;
        TRAP_TIME = 0.5f;
        INTERSTITIAL_COUNT = 10;
        HINT_OPEN_TIME = 0.01f;
        MAP_CHANGE_TO_OPEN_HINT_TIME = 1.0f;
        RECTANGLE_FROM_ADGEN = 0;
        RECTANGLE_PERCENT = "";
        REVIEW_TO_MAP = 1;
        REVIEW_TO_MAP_COUNT = 1;
        OSUSUME = 1;
        TAPJOY_CPE_PERCENT = 50.0f;
        SOCIAL_MESSAGE = "";
        ATT_DIALOG = 0;
        DATA_TABLE_WARP = new string[DATA_WARP_MAX * DATA_WARP_ROW];
        DATA_TABLE_HINT = new string[DATA_HINT_MAX * DATA_HINT_ROW];
    }

    /// <summary>Empties every table cell before the first frame, so the download starts from clean tables.</summary>
    public override void onBegin()
    {
        Array.Fill(DATA_TABLE_WARP, "");
        Array.Fill(DATA_TABLE_HINT, "");
    }

    public static int getDataWarp_INDEX(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW]);

    /// <summary>The stage of the entry warp of a row, or -1 for a free row (empty text).</summary>
    public static int getDataWarp_IN_MAP(int index)
    {
        var cell = DATA_TABLE_WARP[index * DATA_WARP_ROW + 1];
        return cell.Length == 0 ? -1 : ParseInt(cell);
    }

    public static int getDataWarp_IN_INDEX(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW + 2]);
    public static int getDataWarp_OUT_MAP(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW + 3]);
    public static int getDataWarp_OUT_INDEX(int index) => ParseInt(DATA_TABLE_WARP[index * DATA_WARP_ROW + 4]);
    public static int getDataHint_INDEX(int index) => ParseInt(DATA_TABLE_HINT[index * DATA_HINT_ROW]);
    public static string getDataHint_HINT(int index) => DATA_TABLE_HINT[index * DATA_HINT_ROW + 1];

    /// <summary>A decimal integer with optional sign and surrounding white space; anything else is a format error.</summary>
    public static int ParseInt(string text) =>
        int.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
}
