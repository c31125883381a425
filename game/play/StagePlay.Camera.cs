using System.Numerics;

namespace Tessera.Play;

/// <summary>
/// The stage camera: in front of the cube wall and 6 units above the
/// character, looking at it. It stands 5 units back plus a pull-back that grows
/// at 5 units per second towards 0.4 times the larger side of the revealed
/// extent (at most <see cref="CameraDistanceMax"/>), and drifts sideways by
/// the walk look.
/// </summary>
public sealed partial class StagePlay
{
    public const double CameraBaseDistance = 5;
    public const double CameraHeight = 6;
    public const double CameraPullBackSpeed = 5;

    /// <summary>The extent's factor, a single-precision 0.4 widened.</summary>
    const double CameraExtentFactor = 0.4f;

    public void PlaceCamera()
    {
        var a = Vector3.Distance(cameraMarkerTop!.Position, cameraMarkerBottom!.Position) * CameraExtentFactor;
        var b = Vector3.Distance(cameraMarkerLeft!.Position, cameraMarkerRight!.Position) * CameraExtentFactor;
        var limit = b >= a ? b : a;
        limit = Math.Min(limit, CameraDistanceMax);

        Bounds.PullBackToward(limit, FrameTime, CameraPullBackSpeed);

        var p = Character!.Position;
        StageCameraObject!.Position = new Vector3(
            (float)(p.X + Walk.Look),
            (float)(p.Y + CameraHeight),
            (float)(p.Z - (Bounds.PullBack + CameraBaseDistance)));
        stageCamera!.LookAt(p);
    }
}
