using System.Text.Json;
using Tessera.Flow;
using Tessera.Tests.Support;

namespace Tessera.Tests.Play;

/// <summary>
/// Play state belongs to the world that plays: the state line reports it under
/// the play controller's name, and a world booted after another one played
/// starts from nothing of it.
/// </summary>
[Collection("World")]
public sealed class PlayStateTests
{
    static JsonElement State(GameWorld game) => JsonDocument.Parse(StateReport.Json(game.World)).RootElement;

    static int Int(JsonElement state, string key) => state.GetProperty(key).GetInt32();

    [Fact]
    public void AWorldBootedAfterAnotherPlayedStartsFromFreshPlayState()
    {
        using (var played = StageFixture.Floor().Play())
        {
            played.Settle();
            played.Game.Run("press 270 480", "move 370 480", "frames 20");
            var walking = State(played.Game);
            Assert.Equal((1, 1, -1), (Int(walking, "PlayCode.walk_on"), Int(walking, "PlayCode.walk_type"), Int(walking, "PlayCode.gold_index")));
            Assert.Contains(played.Play.map_open, open => open);
        }

        using var fresh = GameWorld.Boot();
        var state = State(fresh);

        // Before its first stage build a world holds no warp or gold (0) and no warp it was left standing in (-1).
        Assert.Equal((0, 0, 0, -1, 0), (Int(state, "PlayCode.walk_on"), Int(state, "PlayCode.walk_type"),
            Int(state, "PlayCode.warp_in_index"), Int(state, "PlayCode.warp_idle_index"), Int(state, "PlayCode.gold_index")));
        Assert.False(state.GetProperty("PlayCode.popupHint").GetBoolean());
        Assert.DoesNotContain(fresh.Session.Play.map_open, open => open);
        Assert.All(fresh.Session.Play.objectCube, cell => Assert.Null(cell));
    }
}
