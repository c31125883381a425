using Tessera.Platform;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>
/// The desktop clients behind the wrappers of outside services, fresh for
/// every run: the two house-ad networks (each with its own pictures on the
/// content server), the attribution client, the analytics client, the
/// share connector and the engagement client.
/// </summary>
public static class ServiceClients
{
    public static IAdNetworkClient Primary { get; private set; } = null!;
    public static IAdNetworkClient Secondary { get; private set; } = null!;
    public static IAttributionClient Attribution { get; private set; } = null!;
    public static IAnalyticsClient Analytics { get; private set; } = null!;
    public static IShareConnector Share { get; private set; } = null!;

    /// <summary>The engagement network's client; tests put one in that fails, to see the report tried again.</summary>
    public static IEngagementClient Engagement { get; set; } = null!;

    [ResetOnBoot]
    public static void classInit()
    {
        Primary = new HouseAdNetwork("ads-primary", "primary");
        Secondary = new HouseAdNetwork("ads-secondary", "secondary");
        Attribution = new RecordedAttribution();
        Analytics = new RecordedAnalytics();
        Share = new DesktopShare();
        Engagement = new RecordedEngagement();
    }
}
