using System.Text.Json;
using Tessera.Flow;
using Tessera.Tests.Support;

namespace Tessera.Tests.Play;

/// <summary>
/// Play state belongs to the world that plays: the state line reports it under
/// the play controller's name, and a world booted after another one played
/// starts from nothing of it.
/// </summary>
public sealed class PlayStateTests
{
    static JsonElement State(GameWorld game) => JsonDocument.Parse(StateReport.Json(game.World)).RootElement;

    static int Int(JsonElement state, string key) => state.GetProperty(key).GetInt32();

    static bool Bool(JsonElement state, string key) => state.GetProperty(key).GetBoolean();

    [Fact]
    public void AWorldBootedAfterAnotherPlayedStartsFromFreshPlayState()
    {
        using (var played = StageFixture.Floor().Play())
        {
            played.Settle();
            played.Game.Run("press 270 480", "move 370 480", "frames 20");
            var walking = State(played.Game);
            Assert.Equal((true, 1, -1), (Bool(walking, "StagePlay.Walk.on"), Int(walking, "StagePlay.Walk.side"), Int(walking, "StagePlay.FoundGold")));
            Assert.Contains(played.Play.Revealed, open => open);
        }

        using var fresh = GameWorld.Boot();
        var state = State(fresh);

        // Before its first stage build a world holds no warp or gold (0) and no warp it was left standing in (-1).
        Assert.Equal((false, 0, 0, -1, 0), (Bool(state, "StagePlay.Walk.on"), Int(state, "StagePlay.Walk.side"),
            Int(state, "StagePlay.EnteredWarp"), Int(state, "StagePlay.IdleWarp"), Int(state, "StagePlay.FoundGold")));
        Assert.False(state.GetProperty("StagePlay.Hint.open").GetBoolean());
        Assert.DoesNotContain(fresh.Session.Play.Revealed, open => open);
        Assert.All(fresh.Session.Play.Cells, cell => Assert.Null(cell));
    }
}
