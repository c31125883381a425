using Tessera.Platform;
using Tessera.Services.Ads;

namespace Tessera.Services;

/// <summary>
/// The desktop clients behind the wrappers of outside services, one set for
/// each world: the two house-ad networks (each with its own pictures on the
/// content server), the attribution client, the analytics client, the
/// share connector and the engagement client, all writing into the world's
/// event log.
/// </summary>
public sealed class ServiceClients
{
    public ServiceClients(World world)
    {
        Events = new EventLog(world);
        Primary = new HouseAdNetwork(world, "ads-primary", "primary", Events);
        Secondary = new HouseAdNetwork(world, "ads-secondary", "secondary", Events);
        Attribution = new RecordedAttribution(Events);
        Analytics = new RecordedAnalytics(Events);
        Share = new DesktopShare(world, Events);
        Engagement = new RecordedEngagement(world, Events);
    }

    /// <summary>What the game asked of the outside services in this world.</summary>
    public EventLog Events { get; }

    public IAdNetworkClient Primary { get; }
    public IAdNetworkClient Secondary { get; }
    public IAttributionClient Attribution { get; }
    public IAnalyticsClient Analytics { get; }
    public IShareConnector Share { get; }

    /// <summary>The engagement network's client; tests put one in that fails, to see the report tried again.</summary>
    public IEngagementClient Engagement { get; set; }
}
