using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Web;
using Tessera.Services;
using Tessera.Tests.Support;

namespace Tessera.Tests.Services;

/// <summary>
/// The game on its title screen with the ads set up, fetching them from a
/// content server (the game's own unless a test makes one), with the pacing
/// counters at the start of a cycle.
/// </summary>
sealed class AdWorld : IDisposable
{
    public const string Banner = "ads-primary-banner-bottom";
    public const string Bottom = "ads-primary-rectangle-bottom";
    public const string Centre = "ads-primary-rectangle-centre";
    public const string SecondaryBottom = "ads-secondary-rectangle-bottom";
    public const string SecondaryCentre = "ads-secondary-rectangle-centre";
    public const string Interstitial = "ads-primary-interstitial";

    readonly StaticFileServer? server;
    readonly string? serverFolder;

    AdWorld(string? serverFolder, string? picturesFolder, bool loseServer = false, int width = 540, int height = 960)
    {
        this.serverFolder = serverFolder;
        server = serverFolder == null ? null : StaticFileServer.Start(serverFolder);
        var settings = server == null ? null : new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Address.ToString().TrimEnd('/') };
        Game = GameWorld.Boot(settings: settings, picturesFolder: picturesFolder, width: width, height: height);
        if (loseServer)
        {
            Game.StepUntil(() => Flow.Next == GameScreen.Title, "the data table download");
            server!.Dispose();
            server = null;
        }
        Game.ToTitle();
    }

    /// <summary>
    /// Boots onto the title, from the game's own content server or, given
    /// <paramref name="ads"/>, from one whose "ads/" folder that writes (the
    /// data table is the shipped one), and sets the ads up.
    /// </summary>
    public static AdWorld Boot(Action<string>? ads = null, string? picturesFolder = null, int width = 540, int height = 960)
    {
        var world = new AdWorld(ads == null ? null : ServerFolder(ads), picturesFolder, width: width, height: height);
        world.SetUp();
        return world;
    }

    /// <summary>Boots with the data table downloaded, then loses the content server before the title sets the ads up.</summary>
    public static AdWorld BootThenLoseServer()
    {
        var world = new AdWorld(ServerFolder(_ => { }), null, loseServer: true);
        world.SetUp();
        return world;
    }

    /// <summary>A content-server folder with the shipped data table and an "ads/" folder that <paramref name="ads"/> fills.</summary>
    static string ServerFolder(Action<string> ads)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-ads-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(ContentServers.ShippedFolder, "Quorvel"), Path.Combine(folder, "Quorvel"));
        var adsFolder = Path.Combine(folder, "ads");
        Directory.CreateDirectory(adsFolder);
        ads(adsFolder);
        return folder;
    }

    /// <summary>The title sets the ads up once a run; a title that has not done so yet gets it done here.</summary>
    void SetUp()
    {
        if (Game.World.Require("PrimaryBanner").GetComponent<PrimaryBanner>()!.View == null) Ads.StartAds();
        Game.StartAdCycleAtZero();
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public GameWorld Game { get; }
    public MainController Main => Game.Main;
    public ScreenFlow Flow => Game.Flow;
    public AdPacing Ads => Game.Ads;

    /// <summary>Whether the ad view of that name is drawn now.</summary>
    public bool Visible(string view) => Game.World.Find(view) is { ActiveSelf: true };

    public void WaitVisible(string view) => Game.StepUntil(() => Visible(view), view + " showing");

    /// <summary>Events of one service recorded from the index <paramref name="from"/> on, as "what format/placement".</summary>
    public List<string> Events(string service, int from = 0) =>
        Game.Events.Recorded.Skip(from).Where(e => e.Service == service)
            .Select(e => e.What + " " + e.Details.GetValueOrDefault("format", "") + (e.Details.TryGetValue("placement", out var p) ? "/" + p : "")).ToList();

    public int Mark => Game.Events.Recorded.Count;

    public void Dispose()
    {
        Game.Dispose();
        server?.Dispose();
        if (serverFolder != null) Directory.Delete(serverFolder, recursive: true);
    }
}
