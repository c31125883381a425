using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Services;
using Tessera.Tests.Support;

namespace Tessera.Tests.Services;

/// <summary>
/// The game on its title screen with the ads set up, fetching them from a
/// loopback content server (the game's own ad folder unless another is given),
/// with the pacing counters at the start of a cycle.
/// </summary>
sealed class AdWorld : IDisposable
{
    public const string BANNER = "ads-primary-banner-bottom";
    public const string BOTTOM = "ads-primary-rectangle-bottom";
    public const string CENTRE = "ads-primary-rectangle-centre";
    public const string SECONDARY_BOTTOM = "ads-secondary-rectangle-bottom";
    public const string SECONDARY_CENTRE = "ads-secondary-rectangle-centre";
    public const string INTERSTITIAL = "ads-primary-interstitial";

    readonly LoopbackServer? server;

    AdWorld(LoopbackServer? server, string contentUrl, string? picturesFolder)
    {
        this.server = server;
        Game = GameWorld.Boot(settings: new Dictionary<string, string> { [ConnectionCode.CONTENT_SERVER_SETTING] = contentUrl }, picturesFolder: picturesFolder);
        Game.ToTitle();
        if (Scene.Require("AdMobBannerCode").GetComponent<AdMobBannerCode>()!.view == null) Main.setupAd();
        MainProcessCode.trap_count = 0;
    }

    /// <summary>Boots with ads from <paramref name="serverFolder"/> (a folder with "ads/"), the game's own by default.</summary>
    public static AdWorld Boot(string? serverFolder = null, string? picturesFolder = null)
    {
        var server = serverFolder == null ? LoopbackServer.ForGameContent() : new LoopbackServer(serverFolder);
        return new AdWorld(server, server.BaseAddress, picturesFolder);
    }

    /// <summary>Boots with a content server address where nothing answers.</summary>
    public static AdWorld BootWithoutServer() => new(null, LoopbackServer.Unreachable, null);

    public GameWorld Game { get; }
    public MainProcessCode Main => MainProcessCode.instance!;

    /// <summary>Whether the ad view of that name is drawn now.</summary>
    public bool Visible(string view) => Game.World.Find(view) is { ActiveSelf: true };

    public void WaitVisible(string view) => Game.StepUntil(() => Visible(view), view + " showing");

    /// <summary>Events of one service recorded from the index <paramref name="from"/> on, as "what format/placement".</summary>
    public List<string> Events(string service, int from = 0) =>
        EventLog.Recorded.Skip(from).Where(e => e.Service == service)
            .Select(e => e.What + " " + e.Details.GetValueOrDefault("format", "") + (e.Details.TryGetValue("placement", out var p) ? "/" + p : "")).ToList();

    public int Mark => EventLog.Recorded.Count;

    public void Dispose()
    {
        Game.Dispose();
        server?.Dispose();
    }
}
