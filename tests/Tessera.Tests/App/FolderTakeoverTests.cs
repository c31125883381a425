/*
 * Exercises FolderTakeover.Move in two ways: called directly on folders built below a temporary
 * root, and through a child process running the game with HOME pointing into that root. Made fills
 * a folder with files whose text names them, Names lists what a folder holds afterwards, and Play
 * starts the game and returns its exit status and error output. The direct tests pin the returned
 * line, null when there is nothing to report; the process tests pin when the move happens relative
 * to the log and the folder lock. xUnit builds a new instance for each case, so no two cases share
 * a root.
 */
using System.Diagnostics;
using Tessera.App;
using Tessera.Tests.Support;

namespace Tessera.Tests.App;

/// <summary>
/// Files an older version kept elsewhere, taken over once: the log, crash
/// reports and event log from the data folder into the state folder, the
/// Windows settings from the profile's ".config\tessera"; and the game run
/// with a player's environment, where the folders come from.
/// </summary>
public sealed class FolderTakeoverTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tessera-takeover-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Makes missing parents too, and adds to a folder that already exists, so Made("home") can be
    /// followed by a deeper folder inside it. With no names the folder is left empty. The full path
    /// is returned because the expected messages quote it.
    /// </summary>
    string Made(string folder, params string[] names)
    {
        var path = Directory.CreateDirectory(Path.Combine(root, folder)).FullName;
        foreach (var name in names) File.WriteAllText(Path.Combine(path, name), "old " + name + "\n");
        return path;
    }

    /// <summary>
    /// Files and folders alike, sorted because the file system promises no order. A missing folder
    /// reads as an empty one.
    /// </summary>
    static string[] Names(string folder) => Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray() : [];

    [Fact]
    public void TheHistoryMovesOnceAndTheRecordStays()
    {
        var data = Made("data", "prefs.json", "prefs.json.bak", "tessera.lock", "reminders.json", "tessera.log", "tessera.1.log",
            "crash-20260101T000000Z.txt", "events.jsonl", "events.1.jsonl");
        // Not created here: Move has to make it, parents included.
        var state = Path.Combine(root, "state", "tessera");

        var line = FolderTakeover.Move(data, state, FolderTakeover.StatePatterns, "the log and crash reports");

        // The names come in ordinal order, where '1' sorts before any letter: events.1.jsonl
        // precedes events.jsonl, and tessera.1.log precedes tessera.log.
        Assert.Equal($"folders: the log and crash reports moved from {data} to {state} (crash-20260101T000000Z.txt, events.1.jsonl, events.jsonl, tessera.1.log, tessera.log)", line);
        Assert.Equal(["prefs.json", "prefs.json.bak", "reminders.json", "tessera.lock"], Names(data));
        Assert.Equal("old tessera.log\n", File.ReadAllText(Path.Combine(state, "tessera.log")));
        Assert.Null(FolderTakeover.Move(data, state, FolderTakeover.StatePatterns, "the log and crash reports"));
    }

    [Fact]
    public void NothingInTheNewFolderIsReplacedAndNothingIsSaidWhenThereIsNothingToMove()
    {
        var data = Made("data", "tessera.log", "events.jsonl");
        var state = Made("state", "tessera.log");

        var line = FolderTakeover.Move(data, state, FolderTakeover.StatePatterns, "the log and crash reports");

        Assert.Equal($"folders: the log and crash reports moved from {data} to {state} (events.jsonl); left where they were: tessera.log", line);
        Assert.Equal("old tessera.log\n", File.ReadAllText(Path.Combine(state, "tessera.log")));
        Assert.Equal(["tessera.log"], Names(data));
        // The blocked tessera.log is still in the data folder, yet the answer is null: a leftover
        // is mentioned only alongside a file that did move, not on every later start.
        Assert.Null(FolderTakeover.Move(data, state, FolderTakeover.StatePatterns, "the log and crash reports"));
        Assert.Null(FolderTakeover.Move(Path.Combine(root, "none"), state, FolderTakeover.StatePatterns, "the log and crash reports"));
        // The same folder spelled two ways, with a matching file inside: it must not be treated as
        // a move.
        Assert.Null(FolderTakeover.Move(data, data + "/", FolderTakeover.StatePatterns, "the log and crash reports"));
    }

    [Fact]
    public void TheOldSettingsFolderIsTakenOverWholeAndRemoved()
    {
        var old = Made(Path.Combine("profile", ".config", "tessera"), "settings.json", "settings.json.damaged");
        var config = Path.Combine(root, "AppData", "Roaming", "Tessera");

        Assert.NotNull(FolderTakeover.Move(old, config, ["*"], "the settings"));

        Assert.False(Directory.Exists(old));
        Assert.Equal(["settings.json", "settings.json.damaged"], Names(config));
    }

    /// <summary>The game run as a player's desktop starts it: no --data-dir, the folders from the environment given (and nothing else of the machine's).</summary>
    (int Code, string Errors) Play(string workingFolder, params (string Name, string? Value)[] environment)
    {
        var start = new ProcessStartInfo(DotnetHost.Path, [typeof(Launcher).Assembly.Location, "--headless", "--max-frames", "2"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        // The child inherits the test runner's environment, so these go first and the caller's
        // values are set afterwards. A variable left in place would send the game to the real
        // user's folders.
        foreach (var name in new[] { "HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME" }) start.Environment.Remove(name);
        // Keeps whatever the dotnet command writes for itself out of the home folder, whose
        // entries a test lists exactly.
        start.Environment["DOTNET_CLI_HOME"] = root;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both pipes must be drained at once: reading one to its end while the child blocks on the
        // other, full, would hang the test.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, errors.Result);
    }

    [Fact]
    public void AGameThatKeptItsLogWithTheSavesFindsItInTheStateFolderWithOneLine()
    {
        var home = Made("home");
        var data = Made(Path.Combine("home", ".local", "share", "tessera"), "tessera.log", "crash-20260101T000000Z.txt");
        var state = Path.Combine(home, ".local", "state", "tessera");

        Assert.Equal((0, ""), Play(root, ("HOME", home)));

        var log = File.ReadAllLines(Path.Combine(state, "tessera.log"));
        // The old text is still the first line, so the file was moved before the game opened its
        // log, and the game appended to it.
        Assert.Equal("old tessera.log", log[0]);
        Assert.Single(log, l => l.EndsWith($"folders: the log and crash reports moved from {data} to {state} (crash-20260101T000000Z.txt, tessera.log)", StringComparison.Ordinal));
        Assert.Contains("prefs.json", Names(data));
        Assert.DoesNotContain("tessera.log", Names(data));
        Assert.Equal([".local"], Names(home));
        Assert.Equal(["share", "state"], Names(Path.Combine(home, ".local")));

        Assert.Equal((0, ""), Play(root, ("HOME", home)));
        // Skips the lines the first run left, so only what the second run added is searched.
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(state, "tessera.log")).Skip(log.Length), l => l.Contains("folders:", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingIsMovedFromUnderAGameStillRunningOnTheDataFolder()
    {
        var home = Made("home");
        var data = Made(Path.Combine("home", ".local", "share", "tessera"), "tessera.log");

        // The test process itself holds the lock while the child starts, so the child must give up
        // before it moves anything.
        using (Platform.Storage.FolderLock.Take(data))
        {
            var (code, errors) = Play(root, ("HOME", home));

            Assert.Equal(2, code);
            Assert.Contains("is in use by another running tessera", errors);
            Assert.Contains("tessera.log", Names(data));
        }
    }

    [Theory]
    [InlineData("/nonexistent", "HOME is /nonexistent, which does not exist")]
    [InlineData("home", "HOME is \"home\", not an absolute path")]
    public void AnUnusableHomeStopsTheGameWithAMessageAndNothingWrittenHere(string home, string why)
    {
        // Empty, and used as the child's working folder: if the relative "home" or "data" were
        // accepted, the folder made for it would show up here.
        var here = Made("here");

        var (code, errors) = Play(here, ("HOME", home), ("XDG_DATA_HOME", "data"));

        Assert.Equal(2, code);
        Assert.Equal($"tessera: there is no folder for the saved progress: {why} and XDG_DATA_HOME is \"data\", not an absolute path; set HOME to your home folder or XDG_DATA_HOME to an absolute path\n", errors);
        Assert.Empty(Names(here));
    }
}
