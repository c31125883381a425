using System.Text.Json.Nodes;
using Tessera.Data;
using System.Diagnostics;
using Tessera.Platform.Raylib;
using Tessera.Platform.Storage;
using Tessera.SaveLoop;
using Tessera.Tests.Support;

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
        Assert.Equal([DesktopSettings.FileName, DesktopSettings.FileName + FileLock.Suffix], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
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

    /// <summary>
    /// What a hostile hand can leave in place of the file: each is read
    /// without following, waiting or throwing, reported in one line naming
    /// the fault, and kept aside as it was when the new file is written. A
    /// member named twice makes the file damaged, as in the record: which of
    /// the two the player meant cannot be told.
    /// </summary>
    [Theory]
    [InlineData("a member named twice", "the member \"window\" appears twice in one object")]
    [InlineData("a member named twice inside another", "the member \"jump\" appears twice in one object")]
    [InlineData("half a surrogate pair in a name", "it holds a text that is not valid Unicode")]
    [InlineData("half a surrogate pair in a text", "it holds a text that is not valid Unicode")]
    [InlineData("bytes that are not UTF-8", "it is not UTF-8 text")]
    [InlineData("arrays nested 100 deep", "it is not JSON")]
    [InlineData("100 KB of spaces", "is larger than 64 KiB")]
    [InlineData("a link to /dev/zero", "is a symbolic link")]
    [InlineData("a link to a file elsewhere", "is a symbolic link")]
    [InlineData("a FIFO", "is not a regular file")]
    [InlineData("a folder", "is not a regular file")]
    public void AHostileFileIsReadAsDamagedInOneLineAndKeptAside(string form, string reason)
    {
        Directory.CreateDirectory(folder);
        var elsewhere = Path.Combine(folder, "elsewhere.json");
        File.WriteAllText(elsewhere, """{"window": {"x": 1, "y": 2, "width": 540, "height": 960, "fullscreen": false}}""");
        switch (form)
        {
            case "a member named twice": Write("""{"window": {"x": 1}, "window": {"x": 2}}"""); break;
            case "a member named twice inside another": Write("""{"keys": {"jump": "W", "jump": "A"}}"""); break;
            case "half a surrogate pair in a name": Write("""{"\ud800": 1}"""); break;
            case "half a surrogate pair in a text": Write("""{"keys": {"jump": "\udc00"}}"""); break;
            case "bytes that are not UTF-8": File.WriteAllBytes(FilePath, [.. "{\""u8, 0xFF, 0xFE, .. "\": 1}"u8]); break;
            case "arrays nested 100 deep": Write("{\"a\": " + new string('[', 100) + new string(']', 100) + "}"); break;
            case "100 KB of spaces": Write("{" + new string(' ', 100_000) + "}"); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "a link to a file elsewhere": File.CreateSymbolicLink(FilePath, elsewhere); break;
            case "a FIFO": SpecialFiles.MakeFifo(FilePath); break;
            default: Directory.CreateDirectory(FilePath); break;
        }

        var settings = DesktopSettings.Load(folder);
        Assert.StartsWith($"settings: {FilePath} cannot be read: ", settings.Problem);
        Assert.Contains(reason, settings.Problem);
        Assert.DoesNotContain('\n', settings.Problem!);
        Assert.Null(settings.Window);

        settings.Window = new WindowPlacement(5, 6, 540, 960, false);
        Assert.True(settings.Save(out var problem), problem);
        Assert.Contains(DesktopSettings.FileName + DesktopSettings.DamagedSuffix, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal(new WindowPlacement(5, 6, 540, 960, false), DesktopSettings.Load(folder).Window);
        Assert.Contains("\"x\": 1,", File.ReadAllText(elsewhere));
    }

    /// <summary>A link in place of the lock is never followed: saving fails with one line, reading goes on without it, and nothing is made where it leads.</summary>
    [Fact]
    public void ALinkInPlaceOfTheLockIsRefusedAndNeverFollowed()
    {
        Write("""{"other": true}""");
        var outside = Path.Combine(folder, "outside.lock");
        File.CreateSymbolicLink(FilePath + FileLock.Suffix, outside);

        var settings = DesktopSettings.Load(folder);
        Assert.Null(settings.Problem);
        settings.Window = new WindowPlacement(5, 6, 540, 960, false);
        Assert.False(settings.Save(out var problem));
        Assert.StartsWith($"settings: cannot write {FilePath}: its lock {FilePath + FileLock.Suffix} cannot be made (", problem);
        Assert.Contains("symbolic link", problem);
        Assert.False(File.Exists(outside));
        Assert.Equal("""{"other": true}""", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Two games in two processes, each writing its own member in rounds over
    /// one file: every round reads the file whole and finds its own last
    /// write, and the file ends with both members at their last round.
    /// </summary>
    [Fact]
    public async Task TwoProcessesWritingTheirOwnMembersNeitherTearNorLoseAWrite()
    {
        const int rounds = 300;
        Directory.CreateDirectory(folder);
        var members = new[] { "window-test", "volume-test" };
        var runs = members.Select((member, i) =>
        {
            var start = new ProcessStartInfo(DotnetHost.Path, [typeof(SettingsLoop).Assembly.Location, "settings", folder, member, members[1 - i], rounds.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var process = Process.Start(start)!;
            return (Process: process, Out: process.StandardOutput.ReadToEndAsync(), Errors: process.StandardError.ReadToEndAsync());
        }).ToArray();
        foreach (var run in runs) run.Process.StandardInput.WriteLine("go");
        foreach (var run in runs) run.Process.StandardInput.Flush();

        foreach (var (process, output, errors) in runs)
        {
            using (process)
            {
                // Only a guard against a hang: 300 rounds take a few seconds.
                Assert.True(process.WaitForExit(TimeSpan.FromMinutes(5)), "a settings writer did not end");
                Assert.Equal(("done\n", ""), (await output, await errors));
                Assert.Equal(0, process.ExitCode);
            }
        }
        var written = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.All(members, m => Assert.Equal(rounds, (int)written[m]![SettingsLoop.RoundMember]!));
        Assert.Empty(Directory.GetFiles(folder, DesktopSettings.FileName + FileReplace.TemporaryInfix + "*"));
    }
}
