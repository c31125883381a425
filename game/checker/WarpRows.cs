using System.Globalization;
using System.Text.Json;
using Tessera.Data;
using Tessera.Platform.Storage;

namespace Tessera.Checker;

/// <summary>One used row of the warp table: touching warp cell InCell of stage InStage lets the character out at OutCell of OutStage.</summary>
public readonly record struct WarpRow(int Row, int InStage, int InCell, int OutStage, int OutCell);

/// <summary>
/// The warp rows of the content server's document, read as the download reads
/// them: "Warps" holds "element0" to "element127", a row whose IN_MAP is empty
/// is free, and a used row holds decimal integers in IN_MAP, IN_INDEX, OUT_MAP
/// and OUT_INDEX. Anything else is refused with a message naming the row.
/// </summary>
public static class WarpRows
{
    /// <summary>The shipped document is some 20 KB; one past this size is not a data table.</summary>
    const int MaxDocumentBytes = 4 << 20;

    public static IReadOnlyList<WarpRow> Load(string path)
    {
        string text;
        // The document is one the player names: a link to it is followed, but only to a regular file.
        try { text = BoundedFile.ReadAllText(path, MaxDocumentBytes, followLink: true); }
        catch (FileNotFoundException) { throw new StageCheckException($"{path}: file not found"); }
        catch (DirectoryNotFoundException) { throw new StageCheckException($"{path}: file not found"); }
        catch (Exception e) when (e is FileTooLargeException or NotARegularFileException) { throw new StageCheckException(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new StageCheckException($"{path}: cannot be read ({e.Message})"); }
        return Parse(text, path);
    }

    public static IReadOnlyList<WarpRow> Parse(string json, string nameForErrors)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new StageCheckException($"{nameForErrors}: not a JSON document ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Warps", out var warps) || warps.ValueKind != JsonValueKind.Object)
                throw new StageCheckException($"{nameForErrors}: has no \"Warps\" object");
            var rows = new List<WarpRow>();
            for (var r = 0; r < GameData.WarpRowCount; r++)
            {
                var name = "element" + r.ToString(CultureInfo.InvariantCulture);
                if (!warps.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Object)
                    throw new StageCheckException($"{nameForErrors}: \"Warps\" has no row object \"{name}\"");
                var inMap = Text(e, "IN_MAP");
                if (inMap.Length == 0) continue;
                rows.Add(new WarpRow(r,
                    Number(inMap, name, "IN_MAP", GameData.StageCount - 1, nameForErrors),
                    Number(Text(e, "IN_INDEX"), name, "IN_INDEX", GameData.Columns * GameData.Rows - 1, nameForErrors),
                    Number(Text(e, "OUT_MAP"), name, "OUT_MAP", GameData.StageCount - 1, nameForErrors),
                    Number(Text(e, "OUT_INDEX"), name, "OUT_INDEX", GameData.Columns * GameData.Rows - 1, nameForErrors)));
            }
            return rows;
        }
    }

    static string Text(JsonElement row, string key) =>
        row.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    static int Number(string text, string row, string key, int max, string nameForErrors) =>
        OutsideNumber.TryWhole(text, 0, max, out var n)
            ? n
            : throw new StageCheckException($"{nameForErrors}: warp row {row} has {key} \"{text}\"; it must be a whole number from 0 to {max}");
}

/// <summary>A stage pack or document the checker cannot work with; the message says which file and why.</summary>
public sealed class StageCheckException(string message) : Exception(message);
