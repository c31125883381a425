namespace Tessera.Play;

/// <summary>
/// What the probes found in this frame's physics step: the cube cells beside
/// the character's feet and head, whether something is under its feet, the
/// warp (by its cell), the gold (by its slot) and the lift (by its slot) it
/// touches; −1 where there is none. Cleared after each play step.
/// </summary>
public sealed class ProbeReports
{
    int leftFootCube = -1, rightFootCube = -1, leftHeadCube = -1, rightHeadCube = -1;
    bool floorUnderFeet;
    int warpTouched = -1, goldTouched = -1, liftUnderFeet = -1;

    public int LeftFootCube => leftFootCube;
    public int RightFootCube => rightFootCube;
    public int LeftHeadCube => leftHeadCube;
    public int RightHeadCube => rightHeadCube;
    public bool FloorUnderFeet => floorUnderFeet;
    public int WarpTouched => warpTouched;
    public int GoldTouched => goldTouched;
    public int LiftUnderFeet => liftUnderFeet;

    /// <summary>The cube cell beside the character on a side probe's side and height.</summary>
    public void CubeBeside(ProbeSide side, int cell)
    {
        switch (side)
        {
            case ProbeSide.LeftFoot: leftFootCube = cell; break;
            case ProbeSide.RightFoot: rightFootCube = cell; break;
            case ProbeSide.LeftHead: leftHeadCube = cell; break;
            case ProbeSide.RightHead: rightHeadCube = cell; break;
        }
    }

    /// <summary>The cube cell beside the character's feet (lower) and head (upper) on <paramref name="side"/>.</summary>
    public (int Lower, int Upper) Beside(WalkSide side) =>
        side == WalkSide.Left ? (leftFootCube, leftHeadCube) : (rightFootCube, rightHeadCube);

    public void Floor() => floorUnderFeet = true;

    public void Lift(int slot)
    {
        floorUnderFeet = true;
        liftUnderFeet = slot;
    }

    public void Warp(int cell) => warpTouched = cell;

    public void Gold(int slot) => goldTouched = slot;

    public void Clear()
    {
        leftFootCube = rightFootCube = leftHeadCube = rightHeadCube = -1;
        floorUnderFeet = false;
        warpTouched = goldTouched = liftUnderFeet = -1;
    }
}
