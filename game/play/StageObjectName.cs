namespace Tessera.Play;

/// <summary>
/// The names of the objects a stage build places: a kind and the object's
/// number between square brackets ("cube[130]"). The probes read the kind and
/// the number back from the name of what they overlap.
/// </summary>
public static class StageObjectName
{
    public const string Cube = "cube";
    public const string Wall = "wall";
    public const string Warp = "warp";
    public const string OutMarker = "out";
    public const string Lift = "lift";
    public const string LiftSource = "liftSource";
    public const string Gold = "gold";

    /// <summary>The name of object <paramref name="number"/> of a kind: a cell index for cells, warps and out markers, a slot for the others.</summary>
    public static string Of(string kind, int number) => kind + "[" + number + "]";

    /// <summary>Whether <paramref name="name"/> names an object of the kind.</summary>
    public static bool IsKind(string name, string kind) =>
        name.Length > kind.Length && name[kind.Length] == '[' && name.StartsWith(kind, StringComparison.Ordinal);

    /// <summary>The number between the square brackets of a stage object's name.</summary>
    public static int NumberOf(string name)
    {
        var open = name.IndexOf('[');
        var close = name.IndexOf(']', open + 1);
        return int.Parse(name.AsSpan(open + 1, close - open - 1), System.Globalization.CultureInfo.InvariantCulture);
    }
}
