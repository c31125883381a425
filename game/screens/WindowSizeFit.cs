using Tessera.Platform.Scene;

namespace Tessera.Screens;

/// <summary>
/// A component that fits its object to the window's size: when its subclass
/// first asks, and again in every frame the size has changed since, so a
/// resize or a switch to full screen takes effect before the frame is drawn.
/// </summary>
public abstract class WindowSizeFit : Component
{
    int fittedWidth, fittedHeight;

    public override void OnFrame()
    {
        if (World.Backend.ScreenWidth != fittedWidth || World.Backend.ScreenHeight != fittedHeight) FitNow();
    }

    /// <summary>Fits to the window's size now.</summary>
    protected void FitNow()
    {
        fittedWidth = World.Backend.ScreenWidth;
        fittedHeight = World.Backend.ScreenHeight;
        Fit(fittedWidth, fittedHeight);
    }

    /// <summary>Fits the object to a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    protected abstract void Fit(int width, int height);
}
