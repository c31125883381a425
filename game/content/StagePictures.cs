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
    public const int MaxColoursBesideBlack = GameData.PaletteSize - 1;

    public static string Folder(World world) =>
        world.Options.Settings.TryGetValue(GameSettings.StagesFolder, out var dir)
            ? dir
            : Path.Combine(world.Options.ContentFolder, "stages");

    /// <summary>Reads the stage's two pictures into the main controller's lists unless they are there already.</summary>
    public static void EnsureLoaded(MainController main, int stage)
    {
        var world = main.Session.World;
        main.ColourPictures[stage] ??= Load(world, $"stage{stage}.png", isStagePicture: true);
        main.DataPictures[stage] ??= Load(world, $"stage{stage}_data.png", isStagePicture: false);
    }

    /// <summary>Both picture files of the stage are there (whether they are usable is told when they are read).</summary>
    public static bool Exists(World world, int stage) =>
        File.Exists(Path.Combine(Folder(world), $"stage{stage}.png")) && File.Exists(Path.Combine(Folder(world), $"stage{stage}_data.png"));

    static Picture Load(World world, string fileName, bool isStagePicture)
    {
        var path = Path.Combine(Folder(world), fileName);
        try
        {
            var picture = PngCodec.Load(path);
            if (picture.Width != GameData.Columns || picture.Height != GameData.Rows)
                throw new PictureLoadException(path, $"is {picture.Width} x {picture.Height} pixels; a stage picture must be {GameData.Columns} x {GameData.Rows}");
            if (isStagePicture && ColoursBesideBlack(picture) is var n and > MaxColoursBesideBlack)
                throw new PictureLoadException(path, $"has {n} distinct colours besides black; a stage picture may have at most {MaxColoursBesideBlack}");
            return picture;
        }
        catch (PictureLoadException e)
        {
            Log.Write("stage picture refused: " + e.Message);
            throw;
        }
    }

    /// <summary>Colours are told apart by red, green and blue, as the stage build's palette does.</summary>
    static int ColoursBesideBlack(Picture picture)
    {
        var colours = new HashSet<int>();
        foreach (var p in picture.GetPixels32())
            if ((p.R | p.G | p.B) != 0) colours.Add(p.R << 16 | p.G << 8 | p.B);
        return colours.Count;
    }
}
