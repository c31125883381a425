using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessera.Platform;

namespace Tessera.Data;

/// <summary>A document that is not the data table the game expects; the message says what is wrong.</summary>
public sealed class DataTableException(string message) : Exception(message);

/// <summary>
/// Reads the data-table document into a world's <see cref="GameData"/>: the warp rows,
/// the hint rows, then the settings, each row and setting stored as soon as it
/// is read. A missing member, a value that is not a JSON string, or a number
/// that is not whole or not in the range its use allows stops the reading with
/// a <see cref="DataTableException"/> naming the key; what was stored before it
/// keeps its new value.
/// </summary>
public static class DataTableDocument
{
    /// <summary>Reads the document text: backslashes are deleted first, so the document carries its texts literally.</summary>
    public static void Apply(string text, GameData data)
    {
        using var document = Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new DataTableException($"not a JSON object but {Kind(root)}");

        var warps = Table(root, "Warps");
        for (var r = 0; r < GameData.WarpRowCount; r++)
        {
            var row = Row(warps, "Warps", r);
            var where = $"Warps row {r}";
            var cells = WarpColumns.Select(c => Text(row, c.Key, where)).ToArray();
            // A free row (empty IN_MAP) may carry anything else; a used one must lead from a cell of a stage to a cell of a stage.
            if (cells[1].Length != 0)
                for (var c = 0; c < WarpColumns.Length; c++) Whole(cells[c], $"\"{WarpColumns[c].Key}\" of {where}", WarpColumns[c].Min, WarpColumns[c].Max);
            cells.CopyTo(data.WarpTable, r * GameData.WarpRowCells);
        }
        var hints = Table(root, "Hints");
        for (var r = 0; r < GameData.HintRowCount; r++)
        {
            var row = Row(hints, "Hints", r);
            var index = Text(row, "INDEX", $"Hints row {r}");
            var hint = Text(row, "HINT", $"Hints row {r}");
            if (hint.Length != 0) Whole(index, $"\"INDEX\" of Hints row {r}", int.MinValue, int.MaxValue);
            data.HintTable[r * GameData.HintRowCells] = index;
            data.HintTable[r * GameData.HintRowCells + 1] = hint;
        }

        data.OtherStoreUrl = Text(root, "ios_store_url");
        data.StoreUrl = Text(root, "android_store_url");
        data.OtherReviewUrl = Text(root, "ios_review_url");
        data.ReviewUrl = Text(root, "android_review_url");
        data.ReminderAfterADay = Text(root, "local_push_short");
        data.ReminderAfterThreeDays = Text(root, "local_push_midium");
        data.ReminderAfterAWeek = Text(root, "local_push_long");
        data.ShareMessage = Text(root, "social_message");
        data.CentreAdEvery = Integer(root, "android_trap_center_count", OutsideNumber.CountMin, int.MaxValue);
        data.CentreAdCycleStartMax = Integer(root, "android_trap_center_count_rand", int.MinValue, OutsideNumber.DrawMax);
        data.RectangleRefreshEvery = Integer(root, "android_trap_reflesh_count", OutsideNumber.CountMin, int.MaxValue);
        data.CentreAdDelay = Number(root, "android_tarp_time", 0, OutsideNumber.MaxSeconds);
        data.InterstitialEvery = Integer(root, "android_interstitial_count", OutsideNumber.CountMin, int.MaxValue);
        data.ReviewBeforeMap = Integer(root, "android_review_to_map", int.MinValue, int.MaxValue);
        data.ReviewBeforeMapVisits = Integer(root, "android_review_to_map_count", OutsideNumber.CountMin, int.MaxValue);
        data.RecommendedGamesShown = Integer(root, "android_osusume", int.MinValue, int.MaxValue);
        data.HintCooldownSeconds = Number(root, "android_hint_open_time", 0, OutsideNumber.MaxSeconds);
        data.HintDelaySeconds = Number(root, "android_map_change_to_open_hint_time", 0, OutsideNumber.MaxSeconds);
        data.SecondaryRectanglesOn = Integer(root, "android_rectangle_from_adgen", int.MinValue, int.MaxValue);
        data.SecondaryRectangleTickets = Text(root, "android_rectangle_percent");
        data.EngagementPercent = Number(root, "system_tapjoy_cpe_percent", 0, 100);
        data.TrackingPrompt = Integer(root, "system_att_dialog", int.MinValue, int.MaxValue);
    }

    static JsonDocument Parse(string text)
    {
        var json = EscapeRawControlCharacters(text.Replace("\\", ""));
        if (json.Trim().Length == 0) throw new DataTableException("the body is empty");
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new DataTableException($"not JSON ({Excerpt.Of(e.Message.Split(" Path:")[0].TrimEnd('.'))})");
        }
    }

    /// <summary>
    /// The document writes line breaks and other control characters raw inside
    /// its strings; JSON wants them escaped. With every backslash gone, a double
    /// quote always opens or closes a string, so they are easy to find.
    /// </summary>
    static string EscapeRawControlCharacters(string text)
    {
        StringBuilder? escaped = null;
        var inString = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"') inString = !inString;
            if (inString && c < ' ')
            {
                escaped ??= new StringBuilder(text, 0, i, text.Length + 16);
                escaped.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                escaped?.Append(c);
            }
        }
        return escaped?.ToString() ?? text;
    }

    static JsonElement Table(JsonElement root, string name) =>
        !root.TryGetProperty(name, out var table) ? throw new DataTableException($"the key \"{name}\" is missing")
        : table.ValueKind != JsonValueKind.Object ? throw new DataTableException($"\"{name}\" is {Kind(table)}, not an object")
        : table;

    static JsonElement Row(JsonElement table, string tableName, int r)
    {
        var name = "element" + r.ToString(CultureInfo.InvariantCulture);
        return !table.TryGetProperty(name, out var row) ? throw new DataTableException($"\"{tableName}\" has no member \"{name}\"")
            : row.ValueKind != JsonValueKind.Object ? throw new DataTableException($"\"{tableName}\".\"{name}\" is {Kind(row)}, not an object")
            : row;
    }

    static string Text(JsonElement o, string key, string where = "the document")
    {
        if (!o.TryGetProperty(key, out var value)) throw new DataTableException($"the key \"{key}\" of {where} is missing");
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new DataTableException($"\"{key}\" of {where} is {Kind(value)}, not a string");
    }

    /// <summary>The five columns of a warp row and the range each allows in a used row.</summary>
    static readonly (string Key, int Min, int Max)[] WarpColumns =
    [
        ("INDEX", int.MinValue, int.MaxValue),
        ("IN_MAP", 0, GameData.StageCount - 1),
        ("IN_INDEX", 0, GameData.Columns * GameData.Rows - 1),
        ("OUT_MAP", 0, GameData.StageCount - 1),
        ("OUT_INDEX", 0, GameData.Columns * GameData.Rows - 1),
    ];

    static int Whole(string text, string what, int min, int max) =>
        OutsideNumber.TryWhole(text, min, max, out var n)
            ? n
            : throw new DataTableException($"{what} is \"{Excerpt.Of(text)}\", not {OutsideNumber.Whole(min, max)}");

    static int Integer(JsonElement root, string key, int min, int max) => Whole(Text(root, key), $"\"{key}\"", min, max);

    static float Number(JsonElement root, string key, float min, float max)
    {
        var text = Text(root, key);
        return OutsideNumber.TryDecimal(text, min, max, out var n)
            ? n
            : throw new DataTableException($"\"{key}\" is \"{Excerpt.Of(text)}\", not {OutsideNumber.Decimal(min, max)}");
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "a string",
    };
}
