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
/// What a stage object is to the probes: its kind and its number, a cell
/// index for cells and warps, a slot for lifts and gold. The stage sets it
/// when it places the object, so that a probe knows what it touched without
/// reading the object's name.
/// </summary>
public sealed class StagePiece : Component
{
    public StagePieceKind Kind { get; private set; }
    public int Number { get; private set; }

    /// <summary>Marks <paramref name="o"/> as piece <paramref name="number"/> of <paramref name="kind"/>; an object used again keeps its component and takes the new mark.</summary>
    public static void Mark(SceneObject o, StagePieceKind kind, int number)
    {
        var piece = o.GetComponent<StagePiece>() ?? o.AddComponent(new StagePiece());
        piece.Kind = kind;
        piece.Number = number;
    }

    /// <summary>The piece <paramref name="o"/> is, or null for an object that is none.</summary>
    public static StagePiece? Of(SceneObject o) => o.GetComponent<StagePiece>();
}
