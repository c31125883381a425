namespace Tessera.Bench;

/// <summary>The report's rows: figure, what was measured, the goal; printed as one Markdown table.</summary>
public sealed class ReportTable
{
    readonly List<(string Figure, string Measured, string Goal)> rows = new();

    public void Add(string figure, string measured, string goal) => rows.Add((figure, measured, goal));

    public void Write(TextWriter to)
    {
        to.WriteLine("| figure | measured | goal |");
        to.WriteLine("|---|---|---|");
        foreach (var (figure, measured, goal) in rows) to.WriteLine($"| {figure} | {measured} | {goal} |");
    }
}
