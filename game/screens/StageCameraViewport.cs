using Tessera.Platform;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Screens;

/// <summary>
/// Keeps the camera on this object to a centred viewport of a fixed aspect
/// ratio, with empty bars on the two sides that are too long. A desktop
/// window can be resized at any time, so the viewport is worked out again
/// whenever the screen size changes.
/// </summary>
public sealed class StageCameraViewport : Component
{
    public float AspectWidth = 9;
    public float AspectHeight = 16;

    int appliedWidth, appliedHeight;

    public override void OnCreate() => Apply();

    public override void OnFrame()
    {
        if (Screen.Width != appliedWidth || Screen.Height != appliedHeight) Apply();
    }

    /// <summary>The centred viewport of ratio width : height on the current screen; the whole screen is (0, 0, 1, 1), origin lower-left.</summary>
    public static ViewportRect ViewportFor(float width, float height)
    {
        var target = width / height;
        var screen = (float)Screen.Width / Screen.Height;
        var a = screen / target;
        if (a < 1) return new ViewportRect(0, (1 - a) / 2, 1, a);
        var b = 1 / a;
        return new ViewportRect((1 - b) / 2, 0, b, 1);
    }

    void Apply()
    {
        appliedWidth = Screen.Width;
        appliedHeight = Screen.Height;
        GameObject.RequireComponent<Camera>().Viewport = ViewportFor(AspectWidth, AspectHeight);
    }
}
