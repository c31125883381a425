using System.Text.Json;
using Tessera.Flow;
using Tessera.Tests.Support;
using static Tessera.Play.StagePlay;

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

    /// <summary>The parts of play's state reach the state line as "StagePlay.Part.field", their enums as the numbers scripts have always read.</summary>
    [Fact]
    public void TheStateLineReportsPlaysPartsUnderTheirNames()
    {
        using var run = StageFixture.Floor().Cell(30, StageFixture.FloorRow - 1, WarpColour).Cell(40, 50, LiftSourceColour).Play();
        run.Settle();

        run.Game.Run("press 270 480", "move 170 480", "frames 5");
        var walking = State(run.Game);
        Assert.Equal((true, 0, false), (Bool(walking, "StagePlay.Walk.on"), Int(walking, "StagePlay.Walk.side"), Bool(walking, "StagePlay.Jump.on")));
        Assert.Equal(((StageFixture.FloorRow - 1) * 64 + 30, 50 * 64 + 40), (Int(walking, "StagePlay.Warps[0].cell"), Int(walking, "StagePlay.LiftSources[0].cell")));
        Assert.False(walking.TryGetProperty("StagePlay.Warps[1].cell", out _));
        Assert.False(Bool(walking, "StagePlay.Menu.open"));

        run.Game.Run("release 170 480", "frames 2", "press 270 480", "release 270 480");
        var jumping = State(run.Game);
        Assert.Equal((true, 0, false), (Bool(jumping, "StagePlay.Jump.on"), Int(jumping, "StagePlay.Jump.kind"), Bool(jumping, "StagePlay.Walk.on")));

        run.Game.Run("tap MenuButton", "frames 2");
        Assert.True(Bool(State(run.Game), "StagePlay.Menu.open"));
    }
}
