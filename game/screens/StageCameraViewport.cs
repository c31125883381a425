using Tessera.Platform.Render;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Screens;

/// <summary>
/// Fits the camera on this object to the window. A window wider than the
/// aspect ratio width : height gets the whole window, the view keeping its
/// height, so more of the stage shows at the sides: desktop monitors are
/// landscape, and the way ahead is to the sides. A narrower window keeps that
/// ratio in a centred viewport with empty bars above and below. A desktop
/// window can be resized at any time, so the viewport is worked out again
/// whenever the screen size changes.
/// </summary>
public sealed class StageCameraViewport : WindowSizeFit
{
    /// <summary>The shape kept, width over height, on windows narrower than it.</summary>
    const float AspectWidth = 9, AspectHeight = 16;

    public override void OnCreate() => FitNow();

    /// <summary>The viewport for ratio width : height on a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> pixels; the whole screen is (0, 0, 1, 1), origin lower-left.</summary>
    static ViewportRect ViewportFor(float width, float height, int screenWidth, int screenHeight)
    {
        var target = width / height;
        var screen = (float)screenWidth / screenHeight;
        var a = screen / target;
        return a < 1 ? new ViewportRect(0, (1 - a) / 2, 1, a) : ViewportRect.Full;
    }

    protected override void Fit(int width, int height) =>
        GameObject.RequireComponent<Camera>().Viewport = ViewportFor(AspectWidth, AspectHeight, width, height);
}
