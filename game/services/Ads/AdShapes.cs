namespace Tessera.Services.Ads;

/// <summary>What kind of picture an ad shows.</summary>
public enum AdFormat { Banner, Rectangle, Interstitial }

/// <summary>Where a banner-type view sits: on the bottom edge of the screen or in its middle.</summary>
public enum AdPlacement { Bottom, Centre }

/// <summary>An ad's size in the ad networks' pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>
/// How ads sit among the game's own drawing. They scale with the interface:
/// at the 540 x 960 window an ad pixel is a window pixel (the interface shows
/// 10 units over 960 pixels). Banner and bottom rectangle are drawn above the
/// stage and the popups of the screens, below the main controller's overlays;
/// the centre rectangle sits between the centre-ad overlay's panel and its
/// buttons; the interstitial covers everything.
/// </summary>
public static class AdLayers
{
    public const float PixelsPerUnit = 96;
    public const int BottomOrder = 300;
    public const int CentreOrder = 853;
    public const int InterstitialOrder = 1100;

    /// <summary>How many window pixels a size in interface units covers now in <paramref name="world"/>'s window (at least one each way).</summary>
    public static (int Width, int Height) WindowPixels(Platform.World world, System.Numerics.Vector2 units)
    {
        var camera = AdTap.UiCamera(world);
        var perUnit = camera == null || camera.OrthographicSize <= 0 ? PixelsPerUnit : world.Backend.ScreenHeight / (2 * camera.OrthographicSize);
        return (Math.Max(1, (int)MathF.Ceiling(units.X * perUnit)), Math.Max(1, (int)MathF.Ceiling(units.Y * perUnit)));
    }

    /// <summary>The name of the interstitial's own close button (Escape taps it like a popup's close button).</summary>
    public const string InterstitialCloseButton = "InterstitialCloseButton";
}
