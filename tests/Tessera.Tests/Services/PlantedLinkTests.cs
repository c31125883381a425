using Tessera.Data;
using Tessera.Screens;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Services;

/// <summary>
/// Links planted at the names the game writes, each leading to a file of the
/// player's outside the game's folders: the game writes a file of its own in
/// the link's place (or beside it), and the file the link led to is never
/// written, whatever the game was doing.
/// </summary>
public sealed class PlantedLinkTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("the share's cache picture")]
    [InlineData("the settings file")]
    [InlineData("the settings file's old temporary name")]
    public void AFileTheLinkLeadsToIsNeverWritten(string where)
    {
        var outside = folder.File("outside.txt");
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(outside, "the player's own file");
        var data = folder.File("data");
        var cache = Path.Combine(data, "cache");
        var config = Path.Combine(data, "config");
        Directory.CreateDirectory(cache);
        Directory.CreateDirectory(config);
        var link = where switch
        {
            "the share's cache picture" => Path.Combine(cache, TitleScreen.ShareImage),
            "the settings file" => Path.Combine(config, DesktopSettings.FileName),
            _ => Path.Combine(config, DesktopSettings.FileName + ".new"),
        };
        File.CreateSymbolicLink(link, outside);

        using (var world = GameWorld.Boot(data))
        {
            world.ToTitle();
            if (where == "the share's cache picture")
            {
                world.Run("tap ShareButton");
                world.StepUntil(() => world.Events.Recorded.Any(e => e.Service == "share"), "the share");
            }
            else
            {
                world.Session.PlayerSettings.MusicVolume = 40;
                world.Session.PlayerSettings.SaveVolumes();
            }
        }

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        if (where == "the share's cache picture")
        {
            Assert.Null(new FileInfo(link).LinkTarget);
            Assert.Equal(File.ReadAllBytes(Path.Combine(Content.Scene.TesseraContent.DefaultContentFolder, "packaged", TitleScreen.ShareImage)), File.ReadAllBytes(link));
        }
        else
        {
            Assert.Equal(40, DesktopSettings.Load(config).Member("volume")!["music"]!.GetValue<int>());
        }
    }
}
