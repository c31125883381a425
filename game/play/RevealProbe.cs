using Tessera.Platform.Physics;
using Tessera.Platform.Render;

namespace Tessera.Play;

/// <summary>
/// The map probe: covers the character's body and the cells around it. Each
/// cube or wall cell it comes to overlap is revealed (drawn from now on and
/// counted toward completion) and widens the camera bounds.
/// </summary>
public sealed class RevealProbe : CharacterProbe
{
    public override void OnOverlapEnter(Collider other)
    {
        if (StagePiece.Of(other.GameObject) is { Kind: StagePieceKind.Cube or StagePieceKind.Wall } cell) Reveal(cell.Number);
    }

    void Reveal(int k)
    {
        var play = Play;
        play.Revealed[k] = true;
        var cell = play.Cells[k]!;
        cell.RequireComponent<BoxRenderer>().Enabled = true;
        play.Bounds.Widen((int)cell.Position.X, (int)cell.Position.Y);
    }
}
