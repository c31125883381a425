using System.Numerics;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Play;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Screens;

/// <summary>
/// How much of the stage the play view shows sideways: on a landscape window
/// the stage fills it, so the way ahead is seen (at 16:9 at least 20 cells of
/// the character's row), while a 9:16 window shows what it always showed.
/// The cells are counted at the stage plane through the stage camera as it
/// draws (its place, its look at the character, its field of view and its
/// viewport's shape), after a first walk to the right on stage 0, once the
/// camera has drawn back a little over what the walk revealed.
/// </summary>
public sealed class StageViewTests
{
    [Theory]
    [InlineData(1280, 720, 20, 64)]
    [InlineData(1920, 1080, 20, 64)]
    [InlineData(1280, 800, 20, 64)]
    // What the 9:16 column always showed: seven whole cells (and a part of one on each side).
    [InlineData(540, 960, 7, 7)]
    [InlineData(1080, 1920, 7, 7)]
    public void ThePlayViewShowsEnoughOfTheCharactersRow(int width, int height, int least, int most)
    {
        using var world = GameWorld.Boot(width: width, height: height, settings: new Dictionary<string, string> { [GameSettings.StartStage] = "0" });
        world.Until(GameScreen.Play);
        world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
        world.PassOverlayGuard();
        world.Run("tap CloseButton", "frames 30", "key right down", "wait 1.2", "key right up", "wait 1.5");

        var cells = CellsAcross(world);

        Assert.InRange(cells, least, most);
    }

    /// <summary>The whole cells of the character's row, at the stage plane, whose both edges fall inside the stage camera's viewport.</summary>
    static int CellsAcross(GameWorld world)
    {
        var cameraObject = world.World.Find(StartSceneNames.StageCameraPath)!;
        var camera = cameraObject.RequireComponent<Camera>();
        var viewport = camera.Viewport;
        var aspect = viewport.Width * world.Backend.ScreenWidth / (viewport.Height * world.Backend.ScreenHeight);
        var tanHalf = MathF.Tan(camera.FieldOfViewDegrees * MathF.PI / 360);
        var forward = camera.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Camera.Up, forward));
        bool Shown(float x, float y)
        {
            var v = new Vector3(x, y, StagePlay.StageZ) - cameraObject.Position;
            var depth = Vector3.Dot(v, forward);
            return depth > 0 && MathF.Abs(Vector3.Dot(v, right) / depth) <= tanHalf * aspect;
        }
        var row = MathF.Round(world.Session.Play.Character!.Position.Y);
        var centre = (int)MathF.Round(world.Session.Play.Character!.Position.X);
        var cells = 0;
        for (var c = centre - 200; c <= centre + 200; c++)
        {
            if (Shown(c - 0.5f, row) && Shown(c + 0.5f, row)) cells++;
        }
        return cells;
    }
}
