namespace Tessera.Flow;

/// <summary>
/// Ad moments: the screens report when a popup opens (showTrap) and closes
/// (hideTrap). The pacing rules and the ad wrappers arrive with the ad
/// services; until then the moments are only counted as open or closed.
/// </summary>
public sealed partial class MainProcessCode
{
    public static bool trap_flag;
    public static bool trap_center_flag;
    public static int trap_count;
    public static int trap_reflesh_count;
    public static int rectangle_use;
    public static bool interstitial_closed;
    public static int interstitial_count;

    static void resetAdPacing()
    {
        trap_flag = trap_center_flag = false;
        trap_count = trap_reflesh_count = rectangle_use = interstitial_count = 0;
        interstitial_closed = false;
    }

    public void setupAd() { }

    public void showTrap()
    {
        if (trap_flag) return;
        trap_flag = true;
    }

    public void invokeShowTrap() { }

    public void hideTrap()
    {
        if (!trap_flag) return;
        trap_flag = false;
    }

    public void setInterstitialClosed(bool flag) => interstitial_closed = flag;

    public void reloadInterstitial() { }

    public void checkRectanglePercentAndShow(int type) { }

    public void closeRectangle(int type, bool reload) { }
}
