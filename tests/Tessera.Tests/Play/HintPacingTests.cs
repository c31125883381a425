using System.Numerics;
using Tessera.Flow;
using Tessera.Play;
using Tessera.Tests.Support;

namespace Tessera.Tests.Play;

/// <summary>
/// The hints at a player's pace with the shipped data table: over ten
/// minutes of play on stage 0, with falls out of the stage and trips to the
/// map (each of which builds the stage again), a hint opens at most once
/// every three minutes of play.
/// </summary>
public class HintPacingTests
{
    const double PlaySeconds = 600;
    const double HintEvery = 180;

    [Theory]
    [InlineData(5, 0)]    // five falls
    [InlineData(5, 5)]    // five falls and five trips to the map
    public void TenMinutesOfPlayWithFallsShowAHintAtMostEveryThreeMinutes(int falls, int mapTrips)
    {
        using var game = GameWorld.Boot(settings: new Dictionary<string, string> { [GameSettings.StartStage] = "0" });
        game.Until(GameScreen.Play);
        // No centre ad or interstitial holds the screens: this counts hints.
        game.Session.DataTable.CentreAdEvery = 1000;
        game.Session.DataTable.InterstitialEvery = 1000;
        var play = game.Session.Play;
        var start = game.World.Clock.GameTime;
        double Now() => game.World.Clock.GameTime - start;

        var opened = new List<double>();
        var (fell, tripped) = (0, 0);
        while (Now() < PlaySeconds)
        {
            game.Run("wait 1");
            if (play.Popups.Hint.IsOpen)
            {
                opened.Add(Now());
                game.PassOverlayGuard();
                game.Run("tap CloseButton", "frames 12");
            }
            var minute = (int)(Now() / 60);
            // A fall every second minute, a trip to the map every other one.
            if (minute % 2 == 1 && fell < falls && fell < (minute + 1) / 2)
            {
                fell++;
                var at = play.Character!.Position;
                play.Character.Position = new Vector3(at.X, -90, at.Z);
                game.FramesUntil(() => game.Session.Play.SubState != PlaySubState.Play);
                game.FramesUntil(() => game.Session.Play.SubState == PlaySubState.Play, limit: 300);
            }
            else if (minute % 2 == 0 && minute > 0 && tripped < mapTrips && tripped < minute / 2)
            {
                tripped++;
                game.Run("tap MenuButton", "frames 20", "tap MapButton", "frames 20");
                if (play.Popups.ReviewCheck.IsOpen)
                {
                    game.PassOverlayGuard();
                    game.Run("tap CloseButton");
                }
                game.Until(GameScreen.Map);
                game.Run("wait 5", "tap CloseButton");
                game.Until(GameScreen.Play);
            }
        }

        Assert.Equal((falls, mapTrips), (fell, tripped));
        Assert.InRange(opened.Count, 1, 1 + (int)(PlaySeconds / HintEvery));
        for (var i = 1; i < opened.Count; i++)
            Assert.True(opened[i] - opened[i - 1] >= HintEvery, $"hints at {string.Join(", ", opened.Select(t => $"{t:0} s"))}");
    }

    /// <summary>The shipped hints speak of a desktop: a mouse, keys and a pad, never a finger.</summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("finger")]
    [InlineData("touch")]
    [InlineData("swipe")]
    public void TheShippedHintsUseDesktopWords(string word)
    {
        var document = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentServers.ShippedFolder, "Quorvel", "php", "dataJson.txt")))!;
        var hints = document["Hints"]!.AsObject().Select(h => h.Value!["HINT"]!.GetValue<string>()).ToArray();
        Assert.NotEmpty(hints);
        Assert.DoesNotContain(hints, h => System.Text.RegularExpressions.Regex.IsMatch(h, $@"\b{word}", System.Text.RegularExpressions.RegexOptions.IgnoreCase));
    }
}
