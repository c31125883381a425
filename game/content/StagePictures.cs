using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Images;

namespace Tessera.Content;

/// <summary>
/// The stage pictures as files: stageN.png (the colour of every cell) and
/// stageN_data.png (what every cell is), 64 x 64 pixels each, in the content's
/// stages folder or in the folder the "stages" run setting names. A stage's
/// pair is read the first time the stage is built and kept in the main
/// controller's picture lists. A missing or unusable file is refused with a
/// message naming it, which is logged and ends the run.
/// </summary>
public static class StagePictures
{
    /// <summary>The palette has 32 entries and entry 0 is black.</summary>
    public const int MAX_COLOURS_BESIDE_BLACK = DataCode.COLOR_MAX - 1;

    public static string folder(World world) =>
        world.Options.Settings.TryGetValue(GameSettings.STAGES_FOLDER, out var dir)
            ? dir
            : Path.Combine(world.Options.ContentFolder, "stages");

    /// <summary>Reads the stage's two pictures into the main controller's lists unless they are there already.</summary>
    public static void ensureLoaded(MainProcessCode main, int stage)
    {
        var world = main.Session.World;
        main.spriteStage[stage] ??= load(world, $"stage{stage}.png", isStagePicture: true);
        main.spriteStageData[stage] ??= load(world, $"stage{stage}_data.png", isStagePicture: false);
    }

    /// <summary>Both picture files of the stage are there (whether they are usable is told when they are read).</summary>
    public static bool exist(World world, int stage) =>
        File.Exists(Path.Combine(folder(world), $"stage{stage}.png")) && File.Exists(Path.Combine(folder(world), $"stage{stage}_data.png"));

    static Picture load(World world, string fileName, bool isStagePicture)
    {
        var path = Path.Combine(folder(world), fileName);
        try
        {
            var picture = PngCodec.Load(path);
            if (picture.Width != DataCode.MAP_X || picture.Height != DataCode.MAP_Y)
                throw new PictureLoadException(path, $"is {picture.Width} x {picture.Height} pixels; a stage picture must be {DataCode.MAP_X} x {DataCode.MAP_Y}");
            if (isStagePicture && coloursBesideBlack(picture) is var n and > MAX_COLOURS_BESIDE_BLACK)
                throw new PictureLoadException(path, $"has {n} distinct colours besides black; a stage picture may have at most {MAX_COLOURS_BESIDE_BLACK}");
            return picture;
        }
        catch (PictureLoadException e)
        {
            Log.Write("stage picture refused: " + e.Message);
            throw;
        }
    }

    /// <summary>Colours are told apart by red, green and blue, as the stage build's palette does.</summary>
    static int coloursBesideBlack(Picture picture)
    {
        var colours = new HashSet<int>();
        foreach (var p in picture.GetPixels32())
            if ((p.R | p.G | p.B) != 0) colours.Add(p.R << 16 | p.G << 8 | p.B);
        return colours.Count;
    }
}
