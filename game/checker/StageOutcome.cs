namespace Tessera.Checker;

/// <summary>The warps a path from one entry of a stage touches.</summary>
public sealed record EntryWarps(int Entry, IReadOnlyCollection<int> Warps);

/// <summary>
/// All that checking one stage finds: the report, the start cell, the warps
/// each entry leads to, and the warp rows that disagree with its pictures.
/// </summary>
public sealed record StageOutcome(StageReport Report, int Start, IReadOnlyList<EntryWarps> Reached, IReadOnlyList<string> Problems);
