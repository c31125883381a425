using System.Text.Json;
using Tessera.Flow;
using Tessera.Services;

namespace Tessera.Tests.Services;

[Collection("World")]
public sealed class AdEventLogTests
{
    const int MOMENTS = 2500;

    /// <summary>
    /// A long session on the title: the new-game popup opened and cancelled
    /// 2500 times (some two megabytes of events), its centre ads and interstitials closed as they come. The event log
    /// holds every ad request, show and hide of it, one JSON object a line,
    /// and stays within its cap by rotating.
    /// </summary>
    [Fact]
    public void A_long_run_of_ad_moments_is_recorded_line_by_line_within_the_cap()
    {
        using var ads = AdWorld.Boot();
        ads.WaitVisible(AdWorld.BANNER);
        var centres = 0;
        var interstitials = 0;
        for (var i = 0; i < MOMENTS; i++)
        {
            ads.Game.Run("tap INPUT_BUTTON_START", "frames 15");
            if (ads.Main.trap_center_flag)
            {
                centres++;
                ads.Game.Run("wait 0.55", "tap INPUT_BUTTON_AD_CLOSE");
            }
            if (ads.Visible(AdWorld.INTERSTITIAL))
            {
                interstitials++;
                ads.Game.Run("tap " + Tessera.Services.Ads.AdLayers.INTERSTITIAL_CLOSE, "frames 2");
            }
            ads.Game.Run("tap INPUT_BUTTON_CLOSE", "frames 15");
        }

        Assert.InRange(centres, MOMENTS / 6, MOMENTS / 3);
        // Every tenth normal moment asks for one; it shows when its reload has arrived in time.
        Assert.InRange(interstitials, 1, (MOMENTS - centres) / 10);
        var current = new FileInfo(Path.Combine(ads.Game.DataDir, EventLog.FILE_NAME));
        var rotated = new FileInfo(Path.Combine(ads.Game.DataDir, EventLog.ROTATED_FILE_NAME));
        Assert.True(rotated.Exists);
        Assert.InRange(current.Length, 1, EventLog.MAX_BYTES);
        Assert.InRange(rotated.Length, 1, EventLog.MAX_BYTES);

        var lines = File.ReadAllLines(current.FullName);
        var whats = lines.Select(l => JsonDocument.Parse(l).RootElement).Select(e => e.GetProperty("service").GetString() + " " + e.GetProperty("what").GetString()).ToHashSet();
        Assert.Superset(new HashSet<string> { "ads-primary show", "ads-primary hide", "ads-primary request", "ads-primary destroy", "ads-primary loaded" }, whats);
        // The run keeps only its latest events in memory, and the file may hold more of them since it last turned over.
        var both = Math.Min(lines.Length, ads.Game.Events.Recorded.Count);
        Assert.True(both >= EventLog.KEPT_EVENTS / 2, $"only {both} events to compare");
        Assert.Equal(ads.Game.Events.Recorded.TakeLast(both).Select(EventLog.ToJsonLine), lines.TakeLast(both));
    }
}
