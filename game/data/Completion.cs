using System.Globalization;

namespace Tessera.Data;

/// <summary>How much of a stage is uncovered, as play and the map screen show it.</summary>
public static class Completion
{
    /// <summary>The share in percent of <paramref name="counted"/> cells that are revealed, at most 100; a stage that counts no cell is complete.</summary>
    public static float Percent(int revealed, int counted) =>
        counted == 0 ? 100f : Math.Min((float)revealed / counted * 100f, 100f);

    /// <summary>A completion label's text: the whole percent, then the point and two decimals drawn smaller.</summary>
    public static string LabelText(float percent)
    {
        // Made in place: a reveal that moves the figure makes this one string and no scraps.
        Span<char> figure = stackalloc char[48];
        percent.TryFormat(figure, out var length, "F2", CultureInfo.InvariantCulture);
        return string.Concat(figure[..(length - 3)], "<size=70>.", figure[(length - 2)..length], "%</size>");
    }
}
