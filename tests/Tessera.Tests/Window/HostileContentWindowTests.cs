using Tessera.App;
using Tessera.Tests.Services;
using Tessera.Tests.Support;

namespace Tessera.Tests.Window;

/// <summary>
/// The files only a window run reads (the font, the music,
/// the logo that is also the window's icon) replaced in a copy of the build
/// by a FIFO or a link to a device: the window opens, plays and quits, and
/// says in one line what it does without, where reading them by name would
/// wait for ever on the FIFO.
/// </summary>
public sealed class HostileContentWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    readonly string build = Path.Combine(Path.GetTempPath(), "tessera-build-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(build)) Directory.Delete(build, recursive: true);
    }

    [Fact]
    public void AFifoOrALinkInPlaceOfTheWindowsOwnFilesIsDoneWithout()
    {
        var reason = display.SkipReason;
        if (reason != null) Assert.Skip(reason);
        AdWorld.CopyFolder(Path.GetDirectoryName(typeof(Launcher).Assembly.Location)!, build);
        var content = Path.Combine(build, "content");
        Replace(Path.Combine(content, "fonts", "VL-Gothic-Regular.ttf"), SpecialFiles.MakeFifo);
        Replace(Path.Combine(content, "sounds", "bgm0.wav"), SpecialFiles.MakeFifo);
        Replace(Path.Combine(content, "ui", "logo.png"), p => File.CreateSymbolicLink(p, "/dev/zero"));
        // A sound device that plays into nothing, where the machine has ALSA: the clips are then read.
        var home = Directory.CreateDirectory(Path.Combine(build, "home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");

        using var run = TesseraRun.Start(["frames 1000000"],
            environment: new Dictionary<string, string> { ["HOME"] = home }, program: Path.Combine(build, "tessera.dll"), display: display);
        // The title plays the music: its line, or the line that the sound is off, is the last this waits for.
        run.WaitForLine(l => l.StartsWith("sound bgm0: cannot play", StringComparison.Ordinal) || l.StartsWith("sound off", StringComparison.Ordinal));
        run.Terminate();
        run.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains(run.Log, l => l.StartsWith("font ", StringComparison.Ordinal) && l.Contains("is not a regular file", StringComparison.Ordinal));
        Assert.Contains(run.Log, l => l.StartsWith("logo: ", StringComparison.Ordinal) && l.Contains("is a symbolic link", StringComparison.Ordinal));
    }

    static void Replace(string path, Action<string> with)
    {
        File.Delete(path);
        with(path);
    }
}
