using System.Numerics;

namespace Tessera.Play;

/// <summary>
/// The stage camera: in front of the cube wall and 6 units above the
/// character, looking at it. It stands 5 units back plus a pull-back that grows
/// at 5 units per second towards 0.4 times the larger side of the revealed
/// extent (at most <see cref="CAMERA_DISTANCE_MAX"/>), and drifts sideways by
/// the walk look.
/// </summary>
public sealed partial class PlayCode
{
    public const double CAMERA_BASE_DISTANCE = 5;
    public const double CAMERA_HEIGHT = 6;
    public const double CAMERA_PULL_BACK_SPEED = 5;

    /// <summary>The extent's factor, a single-precision 0.4 widened.</summary>
    const double CAMERA_EXTENT_FACTOR = 0.4f;

    public void setCamera()
    {
        double a = Vector3.Distance(objectCameraMarkerUp!.Position, objectCameraMarkerDown!.Position) * CAMERA_EXTENT_FACTOR;
        double b = Vector3.Distance(objectCameraMarkerLeft!.Position, objectCameraMarkerRight!.Position) * CAMERA_EXTENT_FACTOR;
        var limit = b >= a ? b : a;
        limit = Math.Min(limit, CAMERA_DISTANCE_MAX);

        camera_distance = camera_distance + copy_delta_time * CAMERA_PULL_BACK_SPEED;
        if (camera_distance > limit) camera_distance = limit;

        var p = objectPlayerBase!.Position;
        objectMainCamera!.Position = new Vector3(
            (float)(p.X + walk_look),
            (float)(p.Y + CAMERA_HEIGHT),
            (float)(p.Z - (camera_distance + CAMERA_BASE_DISTANCE)));
        stageCamera!.LookAt(p);
    }
}
