using System.Text.Json.Serialization;

namespace Tessera.Checker;

/// <summary>What the checker found on one stage; cells are cell indices (row × 64 + column).</summary>
public sealed record StageReport(
    [property: JsonPropertyName("stage")] int Stage,
    [property: JsonPropertyName("counted")] int Counted,
    [property: JsonPropertyName("revealable")] int Revealable,
    [property: JsonPropertyName("percent")] double Percent,
    [property: JsonPropertyName("unreachable_gold")] IReadOnlyList<int> UnreachableGold,
    [property: JsonPropertyName("unreachable_warps")] IReadOnlyList<int> UnreachableWarps)
{
    /// <summary>Cells from which a path takes the character out past the picture's left, right or top edge.</summary>
    [JsonPropertyName("leaves_picture")] public IReadOnlyList<int> LeavesPicture { get; init; } = [];

    /// <summary>Per cell: revealable by the map probe on some path from an entry.</summary>
    [JsonIgnore] public bool[] RevealableCells { get; init; } = [];

    /// <summary>Per cell: void, so not counted.</summary>
    [JsonIgnore] public bool[] VoidCells { get; init; } = [];

    [JsonIgnore] public IReadOnlyList<int> Gold { get; init; } = [];
    [JsonIgnore] public IReadOnlyList<int> Warps { get; init; } = [];
    [JsonIgnore] public IReadOnlyList<int> Entries { get; init; } = [];
    [JsonIgnore] public int States { get; init; }
    [JsonIgnore] public long Frames { get; init; }
    [JsonIgnore] public double Seconds { get; init; }
}

/// <summary>The whole answer: every stage, the stages the warp table does not lead to from stage 0, and rows that disagree with the pictures.</summary>
public sealed record CheckReport(
    [property: JsonPropertyName("stages")] IReadOnlyList<StageReport> Stages,
    [property: JsonPropertyName("unreachable_stages")] IReadOnlyList<int> UnreachableStages,
    [property: JsonPropertyName("warp_row_problems")] IReadOnlyList<string> WarpRowProblems)
{
    /// <summary>The report for players, as `check-stages --json` prints it.</summary>
    public string ToJson() => System.Text.Json.JsonSerializer.Serialize(this, CheckerJson.Default.CheckReport);

    /// <summary>Why the stages fall short of <paramref name="minPercent"/>, one line each; empty when they pass.</summary>
    public List<string> Failures(double minPercent)
    {
        var lines = new List<string>();
        foreach (var s in Stages)
        {
            if (s.Percent < minPercent)
                lines.Add($"stage {s.Stage}: {s.Percent:0.00}% of its cells can be revealed, below {minPercent:0.##}%");
            foreach (var g in s.UnreachableGold) lines.Add($"stage {s.Stage}: gold at {StageCells.Name(g)} (cell {g}) cannot be reached");
            foreach (var w in s.UnreachableWarps) lines.Add($"stage {s.Stage}: warp at {StageCells.Name(w)} (cell {w}) cannot be reached");
            foreach (var k in s.LeavesPicture) lines.Add($"stage {s.Stage}: a path from {StageCells.Name(k)} (cell {k}) leaves the picture");
        }
        foreach (var n in UnreachableStages) lines.Add($"stage {n} cannot be reached from stage 0 through the warp table");
        lines.AddRange(WarpRowProblems);
        return lines;
    }
}
