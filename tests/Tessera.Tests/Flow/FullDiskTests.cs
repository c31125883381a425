using Tessera.Tests.Storage;
using Tessera.Tests.Support;
using static Tessera.Flow.MainProcessCode;

namespace Tessera.Tests.Flow;

/// <summary>
/// A disk that refuses every write, stood for by /dev/full (each write fails
/// with "no space left"): the log file and the record's saves fail, the game
/// plays on, and when there is room again the missed log lines and the record
/// are written.
/// </summary>
[Collection("World")]
public class FullDiskTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void AFullDiskCostsNeitherTheRunNorTheLinesNorTheRecord()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        Directory.CreateDirectory(folder.Path);
        var logFile = folder.File("tessera.log");
        File.CreateSymbolicLink(logFile, "/dev/full");
        using var game = GameWorld.Boot(folder.Path);
        game.Frames(1);
        // Saves fail too: a non-empty folder where the save moves the previous copy.
        var blocker = Directory.CreateDirectory(Path.Combine(folder.Backup, "in the way")).Parent!;

        data_copy_complete[5] = 33.5f;
        instance!.saveData();
        game.Run("wait 3");

        Assert.Single(game.Log, l => l.StartsWith($"log: could not write {logFile} (", StringComparison.Ordinal));
        Assert.Single(game.Log, l => l.StartsWith("prefs: could not save the record (", StringComparison.Ordinal));
        Assert.True(game.World.Prefs.IsDirty);

        // Room again.
        File.Delete(logFile);
        blocker.Delete(recursive: true);
        game.Frames(1);
        Log("after the disk has room");

        Assert.Contains("prefs: the record is saved again", game.Log);
        Assert.Equal(33.5f, Tessera.Platform.Storage.PreferenceStore.Read(folder.Path, _ => { }).GetFloat("data_copy_complete[5]"));
        var written = LogFile.Texts(logFile);
        Assert.Equal(game.Log, written);
        Assert.Contains("log: the log file is written again", written);
    }

    static void Log(string line) => Tessera.Platform.Log.Write(line);
}
