using System.Text.Json;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Web;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// What a script reads of the flow on the state line: the screens, the boot
/// screen's and play's steps, the download's status and the centre ad, each
/// as the number (or flag) it has always been, at each point of a launch.
/// </summary>
public sealed class FlowStateLineTests
{
    static JsonElement State(GameWorld game) => JsonDocument.Parse(StateReport.Json(game.World)).RootElement;

    /// <summary>The screen, the pending change, the boot screen's step, play's step and the download's status.</summary>
    static (int, int, int, int, int) Flow(GameWorld game)
    {
        var s = State(game);
        return (s.GetProperty("ScreenFlow.currentScreen").GetInt32(), s.GetProperty("ScreenFlow.nextScreen").GetInt32(),
            s.GetProperty("BootScreen.step").GetInt32(), s.GetProperty("StagePlay.subState").GetInt32(), s.GetProperty("DataTableDownload.status").GetInt32());
    }

    [Fact]
    public void ALaunchIntoPlayReadsAsTheScreensNumbersAndEachScreensStep()
    {
        using var world = GameWorld.Boot();
        var seen = new List<(string, (int, int, int, int, int))>();

        seen.Add(("before the first frame", Flow(world)));
        world.Frames(1);
        seen.Add(("the boot screen's wait", Flow(world)));
        world.FramesUntil(() => world.Session.Download.Status == DownloadStatus.Running, limit: 400);
        seen.Add(("the download", Flow(world)));
        world.FramesUntil(() => world.Flow.Next != GameScreen.None, limit: 3000);
        seen.Add(("leaving the boot screen", Flow(world)));
        world.ToTitle();
        world.Run("tap ContinueButton");
        seen.Add(("continue pressed", Flow(world)));
        world.Until(GameScreen.Play);
        seen.Add(("play", Flow(world)));

        Assert.Equal(
        [
            ("before the first frame", (0, 0, 0, 0, 0)),
            ("the boot screen's wait", (1000, 0, 0, 0, 0)),
            ("the download", (1000, 0, 1, 0, 1000)),
            ("leaving the boot screen", (1000, 2000, 2, 0, 0)),
            ("continue pressed", (2000, 3000, 2, 0, 0)),
            ("play", (3000, 0, 2, 0, 0)),
        ], seen);
    }

    [Fact]
    public void AFailedDownloadReadsAsTheBootScreensErrorStep()
    {
        // A server with nothing on it answers the data table's address with 404.
        var empty = Directory.CreateTempSubdirectory("tessera-empty-server-");
        try
        {
            using var server = StaticFileServer.Start(empty.FullName);
            using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Address.ToString().TrimEnd('/') });

            world.FramesUntil(() => world.Session.Boot.Failed, limit: 2000);

            Assert.Equal((1000, 0, 3, 0, 0), Flow(world));
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheCentreAdReadsOpenUntilItsCloseButton()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        Assert.False(State(world).GetProperty("AdPacing.centreAdOpen").GetBoolean());

        world.OpenCentreAd();
        world.Frames(1);
        world.PassOverlayGuard();
        Assert.True(State(world).GetProperty("AdPacing.centreAdOpen").GetBoolean());

        world.Run("tap AdCloseButton");
        Assert.False(State(world).GetProperty("AdPacing.centreAdOpen").GetBoolean());
        Assert.False(State(world).GetProperty("AdPacing.momentOpen").GetBoolean());
    }
}
