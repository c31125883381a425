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
        var name = other.GameObject.Name;
        if (NameHas(name, "objectCube")) Reveal(name);
        if (NameHas(name, "objectWall")) Reveal(name);
    }

    void Reveal(string name)
    {
        ReadNumber(name);
        var play = Play;
        play.Revealed[Number] = true;
        var cell = play.Cells[Number]!;
        cell.RequireComponent<BoxRenderer>().Enabled = true;
        X = (int)cell.Position.X;
        Y = (int)cell.Position.Y;
        if (Y > play.BoundTop) play.BoundTop = Y;
        if (Y < play.BoundBottom) play.BoundBottom = Y;
        if (X < play.BoundLeft) play.BoundLeft = X;
        if (X > play.BoundRight) play.BoundRight = X;
    }
}
