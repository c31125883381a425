using Tessera.Flow;
using Tessera.Tests.Support;
using Tessera.Play;

namespace Tessera.Tests.Play;

/// <summary>
/// The shipped stage 0 played with the keyboard as a player would: over the
/// ravine, up the cliff lift, over the wall, then up the lighthouse lift to the
/// gold, or along the cliff top to the warp.
/// </summary>
public class StageZeroTests
{
    static float X(GameWorld game) => game.Session.Play.Character!.Position.X;
    static float Y(GameWorld game) => game.Session.Play.Character!.Position.Y;

    /// <summary>In play on stage 0 with the first hint popup closed, and no centre ad moment to hold the screens.</summary>
    static GameWorld Playing()
    {
        var game = GameWorld.Boot(settings: new Dictionary<string, string> { [GameSettings.StartStage] = "0" });
        game.Until(GameScreen.Play);
        game.Session.DataTable.CentreAdEvery = 1000;
        game.FramesUntil(() => game.Session.Play.Popups.Hint.IsOpen, limit: 120);
        game.PassOverlayGuard();
        game.Run("key escape down", "frames 2", "key escape up", "frames 12");
        return game;
    }

    static void Key(GameWorld game, string key) => game.Run($"key {key} down", "frames 3", $"key {key} up");

    /// <summary>From the start to the top of the wall at column 46, walking right all the way.</summary>
    static void UpToTheCliffTop(GameWorld game)
    {
        game.Run("key right down");
        game.FramesUntil(() => X(game) >= 20.3f, limit: 300);
        Key(game, "space");
        game.FramesUntil(() => X(game) > 26, limit: 120);
        Assert.True(Y(game) > -56, $"the jump did not clear the ravine: ({X(game)}, {Y(game)})");

        // Against the terrace wall on the lift shaft until a lift carries the character up and it hops onto the terrace.
        game.FramesUntil(() => X(game) > 31 && Y(game) > -43, limit: 1200);
        game.FramesUntil(() => X(game) >= 45, limit: 300);
        Key(game, "space");
        game.FramesUntil(() => X(game) >= 47 && Y(game) > -40, limit: 120);
    }

    [Fact]
    public void TheLighthouseLiftLeadsToTheGold()
    {
        using var game = Playing();
        UpToTheCliffTop(game);
        game.Run("key right up");

        // Into the shaft while it is clear at the floor, then wait on the lift source for the next lift.
        bool ShaftClear() => game.Session.Play.Lifts.All(l => l == null || l.Position.X != 52.5f || l.Position.Y > -37.9f)
            && game.Session.Play.LiftSources.Any(s => s != null && s.Birth.X == 52.5f && s.Timer > 1.5f);
        game.FramesUntil(ShaftClear, limit: 600);
        game.Run("key right down");
        game.FramesUntil(() => X(game) >= 52.4f, limit: 120);
        game.Run("key right up");
        game.FramesUntil(() => Y(game) > -38, limit: 600);
        game.FramesUntil(() => Y(game) >= -25.6f, limit: 1200);
        game.Run("key right down");

        game.FramesUntil(() => game.Session.Play.SubState == PlaySubState.GoldFound, limit: 60);
        game.Run("key right up");
        game.FramesUntil(() => game.Session.Play.Popups.Congratulations.IsOpen, limit: 400);
        Assert.True(X(game) > 54 && Y(game) > -26, $"the gold was found at ({X(game)}, {Y(game)})");
    }

    [Fact]
    public void TheCliffTopLeadsToTheWarpAndItsRowToTheHarbourQuay()
    {
        using var game = Playing();
        UpToTheCliffTop(game);

        game.FramesUntil(() => game.Session.Play.SubState == PlaySubState.WarpEntry, limit: 900);
        game.Run("key right up");
        game.FramesUntil(() => game.Session.Play.SubState == PlaySubState.Play, limit: 120);

        // Stage 1's out marker, on the quay before the harbour office.
        var quay = 51 * 64 + 10;
        Assert.Equal((1, quay), (game.Session.Progress.ArrivalStage, game.Session.Progress.ArrivalCell));
        Assert.Equal(1, game.Session.Progress.Stage);
        Assert.Equal(10, X(game));
        game.Run("wait 0.5");
        Assert.Equal(-51 + 0.5f, Y(game), 0);
    }
}
