using System.Text.Json;
using Tessera.Services;

namespace Tessera.Tests.Services;

public sealed class AdEventLogTests
{
    const int Moments = 2500;

    /// <summary>
    /// A long session on the title: the new-game popup opened and cancelled
    /// 2500 times (some two megabytes of events), its centre ads and interstitials closed as they come. The event log
    /// holds every ad request, show and hide of it, one JSON object a line,
    /// and stays within its cap by rotating.
    /// </summary>
    [Fact]
    public void ALongRunOfAdMomentsIsRecordedLineByLineWithinTheCap()
    {
        using var ads = AdWorld.Boot();
        ads.WaitVisible(AdWorld.Banner);
        var centres = 0;
        var interstitials = 0;
        for (var i = 0; i < Moments; i++)
        {
            ads.Game.Run("tap NewGameButton", "frames 15");
            if (ads.Ads.CentreAdOpen)
            {
                centres++;
                ads.Game.Run("wait 1.15", "tap AdCloseButton");
            }
            if (ads.Visible(AdWorld.Interstitial))
            {
                interstitials++;
                ads.Game.PassOverlayGuard();
                ads.Game.Run("tap " + Tessera.Services.Ads.AdLayers.InterstitialCloseButton, "frames 2");
            }
            ads.Game.Run("tap CloseButton", "frames 15");
        }

        Assert.InRange(centres, Moments / 6, Moments / 3);
        // Every tenth normal moment asks for one; it shows when its reload has arrived in time.
        Assert.InRange(interstitials, 1, (Moments - centres) / 10);
        var current = new FileInfo(Path.Combine(ads.Game.DataDir, EventLog.FileName));
        var rotated = new FileInfo(Path.Combine(ads.Game.DataDir, EventLog.RotatedFileName));
        Assert.True(rotated.Exists);
        Assert.InRange(current.Length, 1, EventLog.MaxBytes);
        Assert.InRange(rotated.Length, 1, EventLog.MaxBytes);

        var lines = File.ReadAllLines(current.FullName);
        var whats = lines.Select(l => JsonDocument.Parse(l).RootElement).Select(e => e.GetProperty("service").GetString() + " " + e.GetProperty("what").GetString()).ToHashSet();
        Assert.Superset(new HashSet<string> { "ads-primary show", "ads-primary hide", "ads-primary request", "ads-primary destroy", "ads-primary loaded" }, whats);
        // The run keeps only its latest events in memory, and the file may hold more of them since it last turned over.
        var both = Math.Min(lines.Length, ads.Game.Events.Recorded.Count);
        Assert.True(both >= EventLog.KeptEvents / 2, $"only {both} events to compare");
        Assert.Equal(ads.Game.Events.Recorded.TakeLast(both).Select(EventLog.ToJsonLine), lines.TakeLast(both));
    }
}
