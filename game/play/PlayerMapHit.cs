using Tessera.Platform.Physics;
using Tessera.Platform.Render;

namespace Tessera.Play;

/// <summary>
/// The map probe: covers the character's body and the cells around it. Each
/// cube or wall cell it comes to overlap is revealed (drawn from now on and
/// counted toward completion) and widens the camera bounds.
/// </summary>
public sealed class PlayerMapHit : PlayerHit
{
    public override void onOverlapEnter(Collider other)
    {
        var name = other.GameObject.Name;
        if (nameHas(name, "objectCube")) reveal(name);
        if (nameHas(name, "objectWall")) reveal(name);
    }

    void reveal(string name)
    {
        parse(name);
        var play = Play;
        play.map_open[index] = true;
        var cell = play.objectCube[index]!;
        cell.RequireComponent<BoxRenderer>().Enabled = true;
        x = (int)cell.Position.X;
        y = (int)cell.Position.Y;
        if (y > play.camera_marker_up) play.camera_marker_up = y;
        if (y < play.camera_marker_down) play.camera_marker_down = y;
        if (x < play.camera_marker_left) play.camera_marker_left = x;
        if (x > play.camera_marker_right) play.camera_marker_right = x;
    }
}
