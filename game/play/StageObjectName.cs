namespace Tessera.Play;

/// <summary>
/// The names of the objects a stage build places: a kind and the object's
/// number between square brackets ("cube[130]"), so that each can be told
/// apart in the scene. The probes know what they touch by its
/// <see cref="StagePiece"/>, not by its name.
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
}
