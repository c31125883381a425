using System.Globalization;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Backend;
using Tessera.Platform.Render;
using Tessera.Play;

namespace Tessera.Bench;

/// <summary>
/// The game booted straight into play on one stage, in a fresh data folder,
/// on the back end given: the stage built, the hint delay passed. The frame
/// pace is lifted, so a frame takes only as long as its work.
/// </summary>
public sealed class StageSession : IDisposable
{
    readonly string dataFolder = Directory.CreateTempSubdirectory("tessera-bench-").FullName;

    public StageSession(IBackend backend, int stage = 0)
    {
        Stage = stage;
        World = World.Boot(new WorldOptions
        {
            DataFolder = dataFolder,
            ContentFolder = TesseraContent.DefaultContentFolder,
            RandomSeed = 1,
            Settings = new Dictionary<string, string> { [GameSettings.START_STAGE] = stage.ToString(CultureInfo.InvariantCulture) },
        }, backend, new TesseraContent());
        World.Step(); // the play screen opens and builds the stage
        Play = MainProcessCode.playCode!;
        Frames(120); // past the hint delay
        World.Clock.TargetFrameRate = 0;
    }

    public int Stage { get; }
    public World World { get; }
    public PlayCode Play { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) World.Step();
    }

    /// <summary>A stage change: the slots emptied, one frame for the engine to drop the destroyed objects, the stage built again.</summary>
    public void EmptyTheStage()
    {
        Play.destroyGame();
        World.Step();
    }

    /// <summary>
    /// Reveals the given share of the cells, picked in a fixed random order, and
    /// widens the camera bounds to the whole stage with the camera fully pulled
    /// back, as after exploring every corner.
    /// </summary>
    public void Reveal(double share)
    {
        var order = Enumerable.Range(0, PlayCode.objectCube.Length).ToArray();
        new Random(7).Shuffle(order);
        var count = (int)Math.Round(share * order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            var k = order[i];
            if (PlayCode.objectCube[k] is not { } cell) continue;
            PlayCode.map_open[k] = i < count;
            cell.RequireComponent<BoxRenderer>().Enabled = i < count;
        }
        PlayCode.camera_marker_up = 0;
        PlayCode.camera_marker_down = -(DataCode.MAP_Y - 1);
        PlayCode.camera_marker_left = 0;
        PlayCode.camera_marker_right = DataCode.MAP_X - 1;
        PlayCode.camera_distance = PlayCode.CAMERA_DISTANCE_MAX;
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }
}
