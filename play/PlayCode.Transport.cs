namespace Tessera.Play;

/// <summary>
/// Warps, lifts, gold and returns: the pieces that carry the character or take
/// control from the player for a moment. The frame step calls each of these
/// where it belongs; their sequences arrive with the transport work, and until
/// then a warp or gold touch only stops the probes and camera from following.
/// </summary>
public sealed partial class PlayCode
{
    /// <summary>Below this height the character has fallen out of the stage.</summary>
    public const float FALL_LIMIT_Y = -80;

    void fallOut() { }

    void stepLiftSources() { }

    void stepLifts() { }

    void startWarp() { }

    void startGold() { }

    void processWarpEntry() { }

    void processWarpTransfer() { }

    void processReturnStart() { }

    void processReturnTransfer() { }

    void processGoldFound() { }

    /// <summary>True when the circles (a, ar) and (b, br) overlap: the centres are closer than the radii together.</summary>
    public bool hitCheck(float ax, float ay, float ar, float bx, float by, float br)
    {
        var dx = ax - bx;
        var dy = ay - by;
        return MathF.Sqrt(dx * dx + dy * dy) < ar + br;
    }
}
