namespace Tessera.Screens;

/// <summary>
/// The shape of the interface on the current window, in the interface
/// camera's world units: always at least 10 units high, as wide as the window
/// allows (never narrower than a 640 x 1136 screen, where the camera widens).
/// </summary>
public static class InterfaceShape
{
    /// <summary>Half the width of the 9:16 column the portrait screens are drawn for.</summary>
    public const float PortraitHalfWidth = 5 * 9f / 16;

    /// <summary>Half the width of the narrowest window that gets the landscape screens, one of 4:3.</summary>
    public const float LandscapeHalfWidth = 5 * 4f / 3;

    /// <summary>Half the visible width of the interface camera on a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static float HalfWidth(int width, int height) => 5 * MathF.Max((float)width / Math.Max(1, height), UiCameraWidening.ReferenceRatio);

    /// <summary>A window of 4:3 or wider gets the screens laid out side by side.</summary>
    public static bool IsLandscape(int width, int height) => HalfWidth(width, height) >= LandscapeHalfWidth - 1e-4f;
}
