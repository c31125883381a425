using System.Numerics;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// Placing the seven probes on the character after it moved. The probes
/// share placement points; which side of the body each covers is the shape
/// of its volume.
/// </summary>
public sealed partial class StagePlay
{
    public static readonly Vector2 RevealProbeOffset = new(0, 0);
    public static readonly Vector2 FootProbeOffset = new(0, -0.4f);
    public static readonly Vector2 HeadProbeOffset = new(0, 0.4f);
    public static readonly Vector2 FloorProbeOffset = new(0, -0.75f);
    public static readonly Vector2 PickupProbeOffset = new(0, -0.4f);

    /// <summary>
    /// Puts the probes and the camera markers in place, then runs the jump
    /// clip's timer: when it ends, a jump clip still showing gives way to the
    /// walk or wait clip.
    /// </summary>
    public void PlaceProbes()
    {
        var p = Character!.Position;
        PlaceProbe(RevealProbeObject!, p, RevealProbeOffset);
        PlaceProbe(leftFootProbe!, p, FootProbeOffset);
        PlaceProbe(rightFootProbe!, p, FootProbeOffset);
        PlaceProbe(leftHeadProbe!, p, HeadProbeOffset);
        PlaceProbe(rightHeadProbe!, p, HeadProbeOffset);
        PlaceProbe(floorProbe!, p, FloorProbeOffset);
        PlaceProbe(PickupProbeObject!, p, PickupProbeOffset);

        cameraMarkerTop!.Position = cameraMarkerTop.Position with { Y = Bounds.Top };
        cameraMarkerBottom!.Position = cameraMarkerBottom.Position with { Y = Bounds.Bottom };
        cameraMarkerLeft!.Position = cameraMarkerLeft.Position with { X = Bounds.Left };
        cameraMarkerRight!.Position = cameraMarkerRight.Position with { X = Bounds.Right };

        if (!Jump.ClipRunsOut(FrameTime)) return;
        if (Flow.MainController.IsPlaying(characterClips!, "character_jump"))
            Flow.MainController.PlayClip(characterClips!, Walk.IsOn ? "character_walk" : "character_wait");
    }

    static void PlaceProbe(SceneObject probe, Vector3 at, Vector2 offset) =>
        probe.Position = new Vector3(at.X + offset.X, at.Y + offset.Y, at.Z);
}
