using System.Numerics;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// Placing the seven probes on the character after it moved. The probes
/// share placement points; which side of the body each covers is the shape
/// of its volume.
/// </summary>
public sealed partial class PlayCode
{
    public static readonly Vector2 MAP_PROBE_OFFSET = new(0, 0);
    public static readonly Vector2 SIDE_PROBE_OFFSET = new(0, -0.4f);
    public static readonly Vector2 UPPER_PROBE_OFFSET = new(0, 0.4f);
    public static readonly Vector2 UNDER_PROBE_OFFSET = new(0, -0.75f);
    public static readonly Vector2 OBJECT_PROBE_OFFSET = new(0, -0.4f);

    /// <summary>
    /// Puts the probes and the camera markers in place, then runs the jump
    /// clip's timer: when it ends, a jump clip still showing gives way to the
    /// walk or wait clip.
    /// </summary>
    public void setObjects()
    {
        var p = objectPlayerBase!.Position;
        placeProbe(objectPlayerMapHit!, p, MAP_PROBE_OFFSET);
        placeProbe(objectPlayerLeftSideHit!, p, SIDE_PROBE_OFFSET);
        placeProbe(objectPlayerRightSideHit!, p, SIDE_PROBE_OFFSET);
        placeProbe(objectPlayerLeftSideUpperHit!, p, UPPER_PROBE_OFFSET);
        placeProbe(objectPlayerRightSideUpperHit!, p, UPPER_PROBE_OFFSET);
        placeProbe(objectPlayerUnderHit!, p, UNDER_PROBE_OFFSET);
        placeProbe(objectPlayerMapObjectHit!, p, OBJECT_PROBE_OFFSET);

        objectCameraMarkerUp!.Position = objectCameraMarkerUp.Position with { Y = camera_marker_up };
        objectCameraMarkerDown!.Position = objectCameraMarkerDown.Position with { Y = camera_marker_down };
        objectCameraMarkerLeft!.Position = objectCameraMarkerLeft.Position with { X = camera_marker_left };
        objectCameraMarkerRight!.Position = objectCameraMarkerRight.Position with { X = camera_marker_right };

        if (chara_jump_timer == 0) return;
        chara_jump_timer = (float)(chara_jump_timer - copy_delta_time);
        if (chara_jump_timer > 0) return;
        chara_jump_timer = 0;
        if (mainProcessCode!.checkIsPlayAnimation(playerAnim!, "chara_jump"))
            mainProcessCode.setAnimation(playerAnim!, walk_on != 0 ? "chara_walk" : "chara_wait");
    }

    static void placeProbe(SceneObject probe, Vector3 at, Vector2 offset) =>
        probe.Position = new Vector3(at.X + offset.X, at.Y + offset.Y, at.Z);
}
