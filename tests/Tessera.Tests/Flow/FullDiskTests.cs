using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// A disk that refuses every write, stood for by /dev/full mounted over the
/// log file (each write fails with "no space left"; a link to it would be
/// refused, never followed): the log file and the record's saves fail, the
/// game plays on, and when there is room again the missed log lines and the
/// record are written. Mounting needs root.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AFullDiskCostsNeitherTheRunNorTheLinesNorTheRecord()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full");
        Directory.CreateDirectory(folder.Path);
        var logFile = folder.File("tessera.log");
        File.WriteAllText(logFile, "");
        using var full = SmallDisk.Mount(logFile, "--bind", "/dev/full");
        Assert.SkipWhen(full == null, "mounting /dev/full over a file needs root");
        using var game = GameWorld.Boot(folder.Path);
        game.ToTitle();
        // Saves fail too: a non-empty folder where the save moves the previous copy.
        var blocker = Directory.CreateDirectory(Path.Combine(folder.Backup, "in the way")).Parent!;

        game.Run("tap SoundOnButton", "wait 3"); // the sound switch is saved at once

        Assert.Single(game.Log, l => l.StartsWith($"log: could not write {logFile} (", StringComparison.Ordinal));
        Assert.Single(game.Log, l => l.StartsWith("prefs: could not save the record (", StringComparison.Ordinal));
        Assert.True(game.World.Prefs.IsDirty);

        // Room again.
        full!.Dispose();
        File.Delete(logFile);
        blocker.Delete(recursive: true);
        game.Frames(1);
        Log("after the disk has room");

        Assert.Contains("prefs: the record is saved again", game.Log);
        Assert.Equal(0f, Platform.Storage.PreferenceStore.Read(folder.Path, _ => { }).GetFloat("data_volume"));
        var written = LogFile.Texts(logFile);
        Assert.Equal(game.Log, written);
        Assert.Contains("log: the log file is written again", written);
    }

    static void Log(string line) => Platform.Log.Write(line);

    [Fact]
    public void TheLogFileIsCappedWithOnePreviousFileKept()
    {
        Directory.CreateDirectory(folder.Path);
        var logFile = folder.File("tessera.log");
        var previous = folder.File("tessera.1.log");
        File.WriteAllText(previous, "an older run\n");
        File.WriteAllText(logFile, new string('o', (int)Platform.LogSink.MaxBytes - 100) + "\n");
        using var game = GameWorld.Boot(folder.Path);
        game.Frames(1);

        for (var i = 0; i < 2000; i++) Log($"line {i} " + new string('x', 900));

        Assert.InRange(new FileInfo(logFile).Length, 1, Platform.LogSink.MaxBytes);
        Assert.InRange(new FileInfo(previous).Length, 1, Platform.LogSink.MaxBytes);
        Assert.False(File.Exists(folder.File("tessera.2.log")));
        // Nothing is lost between the two: the previous file ends where the current one begins.
        var last = LogFile.Text(File.ReadLines(previous).Last());
        var first = LogFile.Text(File.ReadLines(logFile).First());
        Assert.Equal(int.Parse(last.Split(' ')[1]) + 1, int.Parse(first.Split(' ')[1]));
        Assert.EndsWith("line 1999 " + new string('x', 900), File.ReadLines(logFile).Last());
    }
}
