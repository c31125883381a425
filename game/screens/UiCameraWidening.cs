using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Screens;

/// <summary>
/// Widens the orthographic camera on this object on screens narrower than a
/// 640 x 1136 screen, so that nothing at the sides is cut off: the visible
/// width stays that of a size-5 view at that ratio. Wider screens keep the
/// size set in the scene. The view follows a resize of the window.
/// </summary>
public sealed class UiCameraWidening : WindowSizeFit
{
    /// <summary>Width over height of the reference screen, 640 x 1136.</summary>
    public const float ReferenceRatio = 0.5633803f;
    const float ReferenceSize = 5;

    float sceneSize;

    public override void OnBegin()
    {
        sceneSize = GameObject.RequireComponent<Camera>().OrthographicSize;
        FitNow();
    }

    protected override void Fit(int width, int height)
    {
        var camera = GameObject.RequireComponent<Camera>();
        var s = (float)width / height;
        if (s < ReferenceRatio)
        {
            var k = s / ReferenceRatio;
            camera.OrthographicSize = ReferenceSize / k;
        }
        else
        {
            camera.OrthographicSize = sceneSize;
        }
    }
}
