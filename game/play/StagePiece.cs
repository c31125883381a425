using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>The kinds of stage object the probes react to.</summary>
public enum StagePieceKind
{
    Cube,
    Wall,
    Warp,
    Lift,
    Gold,
}

/// <summary>
/// What a stage object is to the probes: its kind, which its template gives
/// it, and its number, a cell index for cells and warps, a slot for lifts
/// and gold, which the stage gives it where it places the object. A probe
/// knows what it touched from it, without reading the object's name.
/// </summary>
public sealed class StagePiece(StagePieceKind kind) : Component
{
    public StagePieceKind Kind { get; } = kind;

    /// <summary>−1 until the stage places the object.</summary>
    public int Number { get; private set; } = -1;

    /// <summary>Gives the placed object <paramref name="o"/>, made from a stage template, its number; an object used again takes its new one.</summary>
    public static void Mark(SceneObject o, int number) => o.RequireComponent<StagePiece>().Number = number;

    /// <summary>The piece <paramref name="o"/> is, or null for an object that is none.</summary>
    public static StagePiece? Of(SceneObject o) => o.GetComponent<StagePiece>();
}
