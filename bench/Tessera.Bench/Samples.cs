using System.Diagnostics;

namespace Tessera.Bench;

/// <summary>Timings in milliseconds, summarised by their median (steady against the odd stall of a busy machine), a percentile or their worst.</summary>
public sealed class Samples
{
    readonly List<double> values = new();

    public void Add(double milliseconds) => values.Add(milliseconds);

    /// <summary>Times one call of <paramref name="work"/> and keeps it.</summary>
    public void Time(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        work();
        Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    public double Median
    {
        get
        {
            if (values.Count == 0) return double.NaN;
            var sorted = values.Order().ToArray();
            var mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
    }

    /// <summary>The value that the given share of the samples do not exceed (nearest rank).</summary>
    public double Percentile(double share)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public int Count => values.Count;

    public double Worst => values.Count == 0 ? double.NaN : values.Max();
}
