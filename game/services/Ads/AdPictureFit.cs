using Tessera.Platform;
using Tessera.Platform.Images;

namespace Tessera.Services.Ads;

/// <summary>
/// Keeps an ad's picture read at the size it is drawn at in the window: when
/// the window's size changes (a picture loaded while it was tiny would stay
/// blurred once it grows), the picture is read again from its file at the
/// new size, off the main thread, once the size has stayed the same for a
/// moment, so dragging a window's edge reads it once, not every frame.
/// </summary>
sealed class AdPictureFit(Clock clock, bool keepShape)
{
    const float SettleSeconds = 0.25f;

    (int Width, int Height) fitted;
    (int Width, int Height) seen;
    double seenSince;
    Task<Picture>? reading;
    (int Width, int Height) readingFor;

    /// <summary>A new ad arrived, read at <paramref name="size"/>; a reading of the ad before it is left.</summary>
    public void Arrived((int Width, int Height) size)
    {
        fitted = seen = size;
        reading = null;
    }

    /// <summary>Once a frame while <paramref name="ad"/> is drawn, with the size it needs now: the picture read again, when one is ready.</summary>
    public Picture? Step(HouseAd? ad, (int Width, int Height) needed)
    {
        if (ad == null) return null;
        if (reading != null)
        {
            if (!reading.IsCompleted) return null;
            var done = reading;
            reading = null;
            fitted = readingFor;
            if (done.IsCompletedSuccessfully) return done.Result;
            Log.Write($"ad: {ad.Name} could not be read again at {readingFor.Width} x {readingFor.Height} ({done.Exception?.GetBaseException().Message}); it stays as it was");
            return null;
        }
        if (needed == fitted) return null;
        if (needed != seen)
        {
            (seen, seenSince) = (needed, clock.RealTimeSinceStart);
            return null;
        }
        if (clock.RealTimeSinceStart - seenSince < SettleSeconds) return null;
        readingFor = needed;
        reading = ReadAgain(ad, needed);
        return null;
    }

    // A method of its own: a lambda capturing Step's parameter would make its closure at every call of Step, that is every frame.
    Task<Picture> ReadAgain(HouseAd ad, (int Width, int Height) size)
    {
        var (png, name, keep) = (ad.Png, ad.Name, keepShape);
        return Task.Run(() => PngFitDecoder.Decode(png, size.Width, size.Height, keep, name));
    }
}
