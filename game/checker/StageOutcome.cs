using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Checker;

/// <summary>The warps a path from one entry of a stage touches.</summary>
public sealed record EntryWarps(int Entry, IReadOnlyCollection<int> Warps);

/// <summary>
/// All that checking one stage finds: the report, the start cell, the warps
/// each entry leads to, and the warp rows that disagree with its pictures.
/// It crosses from a worker process to the command as one JSON document.
/// </summary>
public sealed record StageOutcome(StageReport Report, int Start, IReadOnlyList<EntryWarps> Reached, IReadOnlyList<string> Problems)
{
    public string ToJson() => JsonSerializer.Serialize(Document.Of(this), CheckerJson.Default.StageOutcomeDocument);

    public static StageOutcome FromJson(string json) =>
        (JsonSerializer.Deserialize(json, CheckerJson.Default.StageOutcomeDocument) ?? throw new JsonException("an empty stage outcome")).ToOutcome();

    /// <summary>
    /// The outcome as it crosses: the report's JSON for players leaves out
    /// what only the heat map and the progress lines use; between processes
    /// those go too, each under its property name after "whole_".
    /// </summary>
    internal sealed record Document(WholeReport Report, int Start, IReadOnlyList<EntryWarps> Reached, IReadOnlyList<string> Problems)
    {
        public static Document Of(StageOutcome o) => new(WholeReport.Of(o.Report), o.Start, o.Reached, o.Problems);

        public StageOutcome ToOutcome() => new(Report.ToReport(), Start, Reached, Problems);
    }

    internal sealed record WholeReport(
        [property: JsonPropertyName("stage")] int Stage,
        [property: JsonPropertyName("counted")] int Counted,
        [property: JsonPropertyName("revealable")] int Revealable,
        [property: JsonPropertyName("percent")] double Percent,
        [property: JsonPropertyName("unreachable_gold")] IReadOnlyList<int> UnreachableGold,
        [property: JsonPropertyName("unreachable_warps")] IReadOnlyList<int> UnreachableWarps,
        [property: JsonPropertyName("leaves_picture")] IReadOnlyList<int> LeavesPicture,
        [property: JsonPropertyName("whole_RevealableCells")] bool[] RevealableCells,
        [property: JsonPropertyName("whole_VoidCells")] bool[] VoidCells,
        [property: JsonPropertyName("whole_Gold")] IReadOnlyList<int> Gold,
        [property: JsonPropertyName("whole_Warps")] IReadOnlyList<int> Warps,
        [property: JsonPropertyName("whole_Entries")] IReadOnlyList<int> Entries,
        [property: JsonPropertyName("whole_States")] int States,
        [property: JsonPropertyName("whole_Frames")] long Frames,
        [property: JsonPropertyName("whole_Seconds")] double Seconds)
    {
        public static WholeReport Of(StageReport r) => new(r.Stage, r.Counted, r.Revealable, r.Percent, r.UnreachableGold, r.UnreachableWarps,
            r.LeavesPicture, r.RevealableCells, r.VoidCells, r.Gold, r.Warps, r.Entries, r.States, r.Frames, r.Seconds);

        public StageReport ToReport() => new(Stage, Counted, Revealable, Percent, UnreachableGold, UnreachableWarps)
        {
            LeavesPicture = LeavesPicture,
            RevealableCells = RevealableCells,
            VoidCells = VoidCells,
            Gold = Gold,
            Warps = Warps,
            Entries = Entries,
            States = States,
            Frames = Frames,
            Seconds = Seconds,
        };
    }
}
