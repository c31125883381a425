using Tessera.Flow;
using Tessera.Platform.Render;
using Tessera.Tests.Support;

namespace Tessera.Tests.Screens;

/// <summary>
/// Each stage has a name: the map's page shows it, and play shows it under
/// its top row for three seconds after coming back from the map, on a
/// portrait and on a landscape window; a stage pack's stages are named by number.
/// </summary>
public sealed class StageNameTests
{
    static string Text(Platform.Scene.SceneObject root, string path) => root.Require(path).RequireComponent<TextLabel>().Text;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void TheMapNamesEachPageAndPlayNamesTheStageForThreeSecondsAfterIt(int width, int height)
    {
        using var world = GameWorld.Boot(width: width, height: height);
        world.ToTitle();
        world.Flow.Change(GameScreen.Map);
        world.Until(GameScreen.Map);
        Assert.Equal("The lighthouse", Text(world.Session.Map.ScreenRoot!, "anim/base/name"));
        world.Run("tap RightButton");
        Assert.Equal("The harbour at dawn", Text(world.Session.Map.ScreenRoot!, "anim/base/name"));
        world.Run("tap LeftButton", "tap LeftButton");
        Assert.Equal("The clockwork tower", Text(world.Session.Map.ScreenRoot!, "anim/base/name"));

        // The ad moment of the entry may have brought up the centre ad by now; it goes first.
        world.Run("wait 1");
        if (world.Ads.CentreAdOpen) world.Run("tap AdCloseButton");
        world.Run("tap CloseButton");
        world.Until(GameScreen.Play);
        var play = world.Session.Play.ScreenRoot!;
        Assert.True(play.Require("anim/base/stageName").ActiveInHierarchy);
        Assert.Equal("The lighthouse", Text(play, "anim/base/stageName/text"));

        world.Run("wait 2.5");
        Assert.True(play.Require("anim/base/stageName").ActiveInHierarchy);
        world.Run("wait 0.7");
        Assert.False(play.Require("anim/base/stageName").ActiveInHierarchy);
    }

    [Fact]
    public void PlayFromTheTitleShowsNoNameAndAPacksStagesAreNamedByNumber()
    {
        using var run = Play.StageFixture.Floor().Play();
        run.Settle();
        Assert.False(run.Play.ScreenRoot!.Require("anim/base/stageName").ActiveInHierarchy);

        run.Flow.Change(GameScreen.Map);
        run.Game.Until(GameScreen.Map);
        Assert.Equal("Stage 1", Text(run.Game.Session.Map.ScreenRoot!, "anim/base/name"));
    }
}
