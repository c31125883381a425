using System.Text.Json.Nodes;
using Tessera.Data;
using Tessera.Platform.Raylib;

namespace Tessera.Tests.Data;

/// <summary>The desktop settings file: the window's member read and written, every other member kept, a damaged file replaced but kept aside.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(folder, DesktopSettings.FileName);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    void Write(string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, text);
    }

    [Fact]
    public void TheWindowIsRememberedAndTheOtherMembersAreKept()
    {
        Write("""{"volume": {"music": 0.5}, "keys": ["Left", "A"], "window": {"x": 1, "y": 2, "width": 3, "height": 4, "fullscreen": false}}""");

        var settings = DesktopSettings.Load(folder);
        Assert.Null(settings.Problem);
        Assert.Equal(new WindowPlacement(1, 2, 3, 4, false), settings.Window);
        settings.Window = new WindowPlacement(-1900, 40, 417, 743, true);
        Assert.True(settings.Save(out _));

        var written = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal("""{"music":0.5}""", written["volume"]!.ToJsonString());
        Assert.Equal("""["Left","A"]""", written["keys"]!.ToJsonString());
        Assert.Equal(new WindowPlacement(-1900, 40, 417, 743, true), DesktopSettings.Load(folder).Window);
        Assert.Equal([DesktopSettings.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void WithoutAFileNothingIsRememberedAndSavingCreatesTheFolder()
    {
        var settings = DesktopSettings.Load(Path.Combine(folder, "tessera"));
        Assert.Null(settings.Problem);
        Assert.Null(settings.Window);
        settings.Window = new WindowPlacement(5, 6, 540, 960, false);
        Assert.True(settings.Save(out _));
        Assert.Equal(new WindowPlacement(5, 6, 540, 960, false), DesktopSettings.Load(Path.Combine(folder, "tessera")).Window);
    }

    /// <summary>A file that is not a settings object: one line says so, the defaults are used, and the file is kept aside when the new one is written.</summary>
    [Theory]
    [InlineData("{\"window\": {\"x\": 1,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
    public void ADamagedFileFallsBackToTheDefaultsAndIsKeptAside(string text)
    {
        Write(text);

        var settings = DesktopSettings.Load(folder);
        Assert.Null(settings.Window);
        Assert.StartsWith($"settings: {FilePath} cannot be read", settings.Problem);
        settings.Window = new WindowPlacement(5, 6, 540, 960, false);
        Assert.True(settings.Save(out _));

        Assert.Equal(text, File.ReadAllText(FilePath + DesktopSettings.DamagedSuffix));
        var again = DesktopSettings.Load(folder);
        Assert.Null(again.Problem);
        Assert.Equal(new WindowPlacement(5, 6, 540, 960, false), again.Window);
    }

    /// <summary>A window member of the wrong shape is reported and replaced; the rest of the file stays.</summary>
    [Theory]
    [InlineData("""{"window": "big"}""")]
    [InlineData("""{"window": {"x": 1, "y": 2, "width": 3}}""")]
    [InlineData("""{"window": {"x": 1.5, "y": 2, "width": 3, "height": 4, "fullscreen": false}}""")]
    [InlineData("""{"window": {"x": "1", "y": 2, "width": 3, "height": 4, "fullscreen": false}}""")]
    [InlineData("""{"window": {"x": 1, "y": 2, "width": 3, "height": 4, "fullscreen": 1}}""")]
    [InlineData("""{"window": {"x": 1, "y": 2, "width": 99999999999, "height": 4, "fullscreen": false}}""")]
    public void AWindowMemberOfTheWrongShapeIsReportedAndReplaced(string text)
    {
        Write(text.Replace("{\"window\"", "{\"keys\": [1], \"window\""));

        var settings = DesktopSettings.Load(folder);
        Assert.Null(settings.Window);
        Assert.Contains("the window member", settings.Problem);
        settings.Window = new WindowPlacement(5, 6, 540, 960, false);
        Assert.True(settings.Save(out _));
        Assert.Equal("[1]", JsonNode.Parse(File.ReadAllText(FilePath))!["keys"]!.ToJsonString());
        Assert.False(File.Exists(FilePath + DesktopSettings.DamagedSuffix));
    }

    /// <summary>
    /// The window run holds the file from its start to its end while the game
    /// saves the volumes in between: each save writes only what its holder
    /// set, so neither undoes the other.
    /// </summary>
    [Fact]
    public void TwoHoldersOfTheFileEachSaveOnlyTheirOwnMembers()
    {
        Write("""{"window": {"x": 1, "y": 2, "width": 3, "height": 4, "fullscreen": false}, "other": true}""");
        var window = DesktopSettings.Load(folder);

        var game = DesktopSettings.Load(folder);
        game.SetMember("volume", new JsonObject { ["music"] = 40, ["effects"] = 100 });
        Assert.True(game.Save(out _));

        window.Window = new WindowPlacement(7, 8, 540, 960, true);
        Assert.True(window.Save(out _));

        var written = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(40, (int)written["volume"]!["music"]!);
        Assert.True((bool)written["other"]!);
        Assert.Equal(new WindowPlacement(7, 8, 540, 960, true), DesktopSettings.Load(folder).Window);
    }
}
