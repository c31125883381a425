using Tessera.Tests.Support;
using Tessera.App;
using Tessera.Platform.Images;
using Tessera.Tests.Storage;

namespace Tessera.Tests.Play;

/// <summary>
/// Stage pictures are read when their stage is first built; a file that is
/// unusable ends the run with one line naming it, logged as well. A pack
/// without stage 0's pictures is refused before the game starts.
/// </summary>
public class StagePictureLoadTests
{
    /// <summary>A stage picture of <paramref name="colours"/> distinct non-black colours (on black), as wide and high as given.</summary>
    static Picture Picture(int width, int height, int colours)
    {
        var p = new Picture(width, height);
        for (var i = 0; i < colours; i++) p.SetPixel(i % width, i / width, new Rgba32((byte)(i + 1), 50, 50, 255));
        return p;
    }

    [Theory]
    [InlineData("stage0.png", 63, 64, 3, "stage0.png: is 63 x 64 pixels; a stage picture must be 64 x 64")]
    [InlineData("stage0_data.png", 64, 63, 3, "stage0_data.png: is 64 x 63 pixels; a stage picture must be 64 x 64")]
    [InlineData("stage0.png", 64, 64, 32, "stage0.png: has 32 distinct colours besides black; a stage picture may have at most 31")]
    [InlineData("stage0_data.png", 0, 0, 0, ": stage0_data.png is missing; a stage pack needs at least the two pictures of stage 0")]
    [InlineData("stage0.png", 64, 64, 31, null)]
    public void AStagePictureIsRefusedUnless64By64WithAtMost31ColoursBesideBlack(string file, int width, int height, int colours, string? error)
    {
        var fixture = StageFixture.Floor();
        var pictures = new Dictionary<string, Picture?>
        {
            ["stage0.png"] = fixture.StagePicture(),
            ["stage0_data.png"] = fixture.DataPicture(),
        };
        pictures[file] = width == 0 ? null : Picture(width, height, colours);
        using var folder = new StoreFolder();
        var stages = Directory.CreateDirectory(folder.File("stages")).FullName;
        foreach (var (name, picture) in pictures)
            if (picture != null) PngCodec.Save(picture, Path.Combine(stages, name));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Launcher.Run(["--headless", "--stage", "0", "--stages", stages, "--data-dir", folder.File("data"), "--max-frames", "600"], stdout, stderr);

        if (error == null)
        {
            Assert.Equal((0, ""), (code, stderr.ToString()));
            return;
        }
        if (width == 0)
        {
            Assert.Equal((2, $"tessera: --stages {stages}{error}\n"), (code, stderr.ToString().Replace("\r\n", "\n")));
            Assert.False(Directory.Exists(folder.File("data")));
            return;
        }
        var expected = Path.Combine(stages, error);
        Assert.Equal((2, $"tessera: {expected}\n"), (code, stderr.ToString().Replace("\r\n", "\n")));
        var pack = Assert.Single(Directory.GetDirectories(folder.File(Path.Combine("data", "packs")), "stages-*"));
        Assert.Contains("stage picture refused: " + expected, LogFile.Texts(Path.Combine(pack, "tessera.log")));
    }
}
