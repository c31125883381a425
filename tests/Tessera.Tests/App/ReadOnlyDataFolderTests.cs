using Tessera.App;
using Tessera.Flow;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.App;

/// <summary>
/// A data folder that cannot be written (here a read-only mount of it, since
/// the tests run as root, for whom permissions do not count): the game says
/// so in one line naming the folder and plays from the record as it is,
/// saving nothing and changing nothing there; "another game is running" is
/// said only when one is. Mounting needs root.
/// </summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    string Data => folder.File("data");

    /// <summary>The folder after one short launch (its record, log and lock), remounted read-only; null (the test skips) where mounting is not allowed.</summary>
    SmallDisk? ReadOnly(bool withLock)
    {
        using (var first = GameWorld.Boot(Data))
        {
            first.Frames(30);
            first.Quit();
        }
        if (!withLock) File.Delete(Path.Combine(Data, FolderLock.FileName));
        var bound = SmallDisk.Mount(Data, "--bind", Data);
        if (bound == null) return null;
        if (SmallDisk.Mount(Data, "-o", "remount,bind,ro") == null)
        {
            bound.Dispose();
            return null;
        }
        return bound;
    }

    Dictionary<string, byte[]> Files() => Directory.GetFiles(Data).ToDictionary(f => f, File.ReadAllBytes);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGamePlaysWithoutSavingAndSaysSoInOneLine(bool withLock)
    {
        using var mount = ReadOnly(withLock);
        Assert.SkipWhen(mount == null, "mounting a folder read-only needs root");
        var before = Files();

        using (var game = GameWorld.Boot(Data))
        {
            game.ToTitle();
            game.Run("tap SoundOnButton", "wait 1", "suspend", "resume", "wait 1");

            Assert.True(game.World.SavesNothing);
            Assert.Equal($"data: the data folder {Data} cannot be written; playing without saving (the record there stays as it is)",
                Assert.Single(game.Log, l => l.StartsWith("data: ", StringComparison.Ordinal)));
            Assert.DoesNotContain(game.Log, l => l.Contains("could not", StringComparison.Ordinal) || l.Contains("cannot be written (", StringComparison.Ordinal));
            Assert.Equal(GameScreen.Title, game.Flow.Current);
            Assert.True(game.World.Prefs.IsDirty);
            game.Quit();
        }
        Assert.Equal(before, Files());
    }

    [Fact]
    public void AnotherGameOnAReadOnlyFolderIsStillFound()
    {
        using var mount = ReadOnly(withLock: true);
        Assert.SkipWhen(mount == null, "mounting a folder read-only needs root");
        using var other = new FileStream(Path.Combine(Data, FolderLock.FileName), FileMode.Open, FileAccess.Read, FileShare.None);

        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--headless", "--data-dir", Data, "--max-frames", "2"], new StringWriter(), stderr));
        Assert.StartsWith($"tessera: the data folder {Data} is in use by another running tessera", stderr.ToString());
    }

    [Fact]
    public void AFolderThatCannotBeMadeStopsTheGameWithThatReason()
    {
        using var mount = ReadOnly(withLock: true);
        Assert.SkipWhen(mount == null, "mounting a folder read-only needs root");
        var inside = Path.Combine(Data, "new");

        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--headless", "--data-dir", inside, "--max-frames", "2"], new StringWriter(), stderr));
        Assert.StartsWith($"tessera: the data folder {inside} cannot be made (", stderr.ToString());
        Assert.DoesNotContain("another running", stderr.ToString());
    }
}
