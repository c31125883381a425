namespace Tessera.Play;

/// <summary>
/// The extent of the stage revealed so far (whole units on the stage plane,
/// y upward) and the camera's pull-back, which grows towards a share of that
/// extent so that more of what was explored comes into view.
/// </summary>
public sealed class CameraBounds
{
    int top, bottom, left, right;
    double pullBack;

    public int Top => top;
    public int Bottom => bottom;
    public int Left => left;
    public int Right => right;

    /// <summary>How far the camera stands back beyond its base distance.</summary>
    public double PullBack => pullBack;

    /// <summary>Widens the extent to take in the point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Widen(int x, int y)
    {
        if (y > top) top = y;
        if (y < bottom) bottom = y;
        if (x < left) left = x;
        if (x > right) right = x;
    }

    public void Set(int boundTop, int boundBottom, int boundLeft, int boundRight)
    {
        top = boundTop;
        bottom = boundBottom;
        left = boundLeft;
        right = boundRight;
    }

    /// <summary>The extent of a single point: a stage never explored, seen from where the character stands.</summary>
    public void At(int x, int y) => Set(y, y, x, x);

    /// <summary>Grows the pull-back at <paramref name="speed"/> units per second, up to <paramref name="limit"/>.</summary>
    public void PullBackToward(double limit, double frameTime, double speed)
    {
        pullBack = pullBack + frameTime * speed;
        if (pullBack > limit) pullBack = limit;
    }

    /// <summary>The camera stands back as far as it goes at once, for a picture of the whole stage.</summary>
    public void PullBackFully(double distance) => pullBack = distance;

    /// <summary>All at 0, as a stage build starts.</summary>
    public void Reset()
    {
        Set(0, 0, 0, 0);
        pullBack = 0;
    }
}
