using System.Globalization;
using Tessera.Flow;
using Tessera.Platform;

namespace Tessera.Content;

/// <summary>
/// A short name for each shipped stage, for the map's pages and the arrival
/// in a stage. A stage pack's pictures are its maker's, so its stages are
/// named by number only.
/// </summary>
public static class StageNames
{
    static readonly string[] Shipped =
    [
        "The lighthouse", "The harbour at dawn", "The forest shrine", "The desert ruin",
        "The snowed-in village", "The sea cave", "The city roofs", "The clockwork tower",
    ];

    public static string Of(World world, int stage) =>
        !world.Options.Settings.ContainsKey(GameSettings.StagesFolder) && stage >= 0 && stage < Shipped.Length
            ? Shipped[stage]
            : "Stage " + (stage + 1).ToString(CultureInfo.InvariantCulture);
}
