using Tessera.Platform.Physics;
using Tessera.Platform.Render;
using static Tessera.Play.StageObjectName;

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
        var name = other.GameObject.Name;
        if (IsKind(name, Cube) || IsKind(name, Wall)) Reveal(NumberOf(name));
    }

    void Reveal(int k)
    {
        var play = Play;
        play.Revealed[k] = true;
        var cell = play.Cells[k]!;
        cell.RequireComponent<BoxRenderer>().Enabled = true;
        var x = (int)cell.Position.X;
        var y = (int)cell.Position.Y;
        if (y > play.BoundTop) play.BoundTop = y;
        if (y < play.BoundBottom) play.BoundBottom = y;
        if (x < play.BoundLeft) play.BoundLeft = x;
        if (x > play.BoundRight) play.BoundRight = x;
    }
}
