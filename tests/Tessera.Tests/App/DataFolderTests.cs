using Tessera.Tests.Support;
using System.Text.Json;
using Tessera.App;
using Tessera.Tests.Storage;
using Tessera.Platform.Storage;

namespace Tessera.Tests.App;

/// <summary>
/// Who may use a data folder: one running game at a time, a stage pack in a
/// record of its own, and tessera prefs reading beside a running game without
/// changing anything.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Runs one command and returns its exit code and both outputs. Line endings are made uniform
    /// in the error text only, so a test that compares whole standard output has to do that itself.
    /// The name hides the Tessera namespace inside this class, which is why a full type name here
    /// needs the global:: prefix.
    /// </summary>
    static (int Code, string Out, string Err) Tessera(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString().Replace("\r\n", "\n"));
    }

    /// <summary>
    /// Only a path: nothing creates this folder in advance. Tests that place files in it before the
    /// first run must create it, and the refused-pack test relies on it being absent.
    /// </summary>
    string Data => folder.File("data");

    static JsonElement Record(string json) => JsonDocument.Parse(json).RootElement;

    [Fact]
    public void ASecondGameOnTheFolderIsRefusedWhilePrefsStillReadsAndTheFolderIsFreeOnceTheFirstEnds()
    {
        // This run leaves a valid prefs.json, which the byte comparison and the prefs command
        // below need.
        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--max-frames", "2").Code);
        // One process runs one game, so the other running game is stood for by its lock.
        using (FolderLock.Take(Data))
        {
            var before = File.ReadAllBytes(Path.Combine(Data, "prefs.json"));

            var second = Tessera("--headless", "--data-dir", Data, "--max-frames", "2");

            // Comparing the whole tuple also proves that the refused run printed nothing to
            // standard output.
            Assert.Equal((2, "", $"tessera: the data folder {Data} is in use by another running tessera; close that one first (tessera prefs can still print the record)\n"), second);
            var prefs = Tessera("prefs", "--data-dir", Data);
            Assert.Equal((0, ""), (prefs.Code, prefs.Err));
            Assert.Equal(1, Record(prefs.Out).GetProperty("check").GetInt32());
            // The bytes were read before both commands, so this covers the refused game and prefs
            // together.
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(Data, "prefs.json")));
        }

        // The lock was released at the end of the using block, so the same command that was
        // refused now succeeds.
        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--max-frames", "2").Code);
    }

    [Fact]
    public void PrefsChangesNothingOnDiskEvenWhenTheRecordIsDamaged()
    {
        Directory.CreateDirectory(Data);
        // The JSON stops in the middle of a string, and no prefs.json.bak exists, so neither copy
        // can be loaded.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"format\": \"tessera-pr");
        // Sorted because the file system promises no order. Names alone are compared, so this
        // catches files that are added, removed or renamed, for instance a damaged record set
        // aside.
        var before = Directory.GetFileSystemEntries(Data).Order().ToArray();

        var (code, output, errors) = Tessera("prefs", "--data-dir", Data);

        Assert.Equal((0, "{}\n"), (code, output.Replace("\r\n", "\n")));
        Assert.Equal("prefs: main record is cut short or is not JSON and the previous copy is missing; starting with an empty record\n", errors);
        Assert.Equal(before, Directory.GetFileSystemEntries(Data).Order().ToArray());
    }

    [Theory]
    [InlineData("prefs.json", "main record is a folder, not a file; loaded the previous copy")]
    [InlineData("prefs.json.bak", "the previous copy is a folder, not a file")]
    public void PrefsPrintsTheGoodCopyWhenAFolderHasTheOthersName(string name, string line)
    {
        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--max-frames", "2").Code);
        // Both names now hold the same good record, so whichever one the row replaces with a
        // folder, the other can still be read. Replacing prefs.json forces the previous copy to be
        // loaded. Replacing prefs.json.bak leaves the main record in use and only adds a line
        // about the copy.
        File.Copy(Path.Combine(Data, "prefs.json"), Path.Combine(Data, "prefs.json.bak"), overwrite: true);
        File.Delete(Path.Combine(Data, name));
        Directory.CreateDirectory(Path.Combine(Data, name));

        var (code, output, errors) = Tessera("prefs", "--data-dir", Data);

        Assert.Equal((0, $"prefs: {line}\n"), (code, errors));
        Assert.Equal(1, Record(output).GetProperty("check").GetInt32());
        // The obstructing folder must still be there: prefs reports it but does not clear it away.
        Assert.True(Directory.Exists(Path.Combine(Data, name)));
    }

    [Fact]
    public void AStagePackKeepsItsOwnRecordAndTheMainGameContinuesWhereItWas()
    {
        // The main game: saved on stage 0.
        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--stage", "0", "--max-frames", "600").Code);
        var main = File.ReadAllBytes(Path.Combine(Data, "prefs.json"));
        // A pack of its own stages 0 and 3, played on stage 3.
        var pack = Path.Combine(folder.Path, "My Pack");
        // Renames the prepared stage folder, so the pack gets a name with a space in it, which the
        // check of the record folder's name relies on.
        Directory.Move(folder.StagesNumbered(0, 3), pack);

        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--stages", pack, "--stage", "3", "--max-frames", "600").Code);

        Assert.Equal(main, File.ReadAllBytes(Path.Combine(Data, "prefs.json")));
        var packFolder = Assert.Single(Directory.GetDirectories(Path.Combine(Data, "packs")));
        // The space becomes an underscore, and ten hexadecimal digits follow the name.
        Assert.Matches("^My_Pack-[0-9a-f]{10}$", Path.GetFileName(packFolder));
        Assert.True(File.Exists(Path.Combine(packFolder, "prefs.json")));
        // With --stages, prefs reads the pack's record and finds stage 3. Without it, the next
        // line reads the main record and finds stage 0, so the two were kept apart.
        Assert.Equal(3, Record(Tessera("prefs", "--data-dir", Data, "--stages", pack).Out).GetProperty("data_stage").GetInt32());
        Assert.Equal(0, Record(Tessera("prefs", "--data-dir", Data).Out).GetProperty("data_stage").GetInt32());

        // Continue on the main game plays its own stage 0.
        File.WriteAllText(folder.File("continue.script"), "wait 3\ntap ContinueButton\nwait 1\n");
        var (code, _, errors) = Tessera("--headless", "--data-dir", Data, "--script", folder.File("continue.script"));
        Assert.Equal((0, ""), (code, errors));
        // The log keeps the lines of earlier runs, so the last "setGame" line is the one this run
        // wrote.
        Assert.Equal("setGame stage is : 0", LogFile.Texts(Path.Combine(Data, "tessera.log")).Last(l => l.StartsWith("setGame", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("tessera.log", "log: could not write ")]
    [InlineData("events.jsonl", "event log: could not write events.jsonl (")]
    [InlineData("reminders.json", "reminders.json cannot be read (")]
    public void ALinkInPlaceOfAFileOfTheDataFolderIsRefusedWithOneLineAndNeverFollowed(string name, string line)
    {
        Directory.CreateDirectory(Data);
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "kept"), "kept");
        File.CreateSymbolicLink(Path.Combine(Data, name), Path.Combine(outside, "kept"));
        File.CreateSymbolicLink(Path.Combine(Data, name + ".new"), Path.Combine(outside, "made"));

        using (var game = GameWorld.Boot(Data))
        {
            game.Run("wait 3", "suspend", "resume", "wait 0.5");

            Assert.Single(game.Log, l => l.Contains(line, StringComparison.Ordinal) && l.Contains("is a symbolic link", StringComparison.Ordinal));
            Assert.Equal(global::Tessera.Flow.GameScreen.Title, game.Flow.Current);
            game.Quit();
        }
        Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "kept")));
        Assert.Equal(["kept"], Directory.GetFiles(outside).Select(Path.GetFileName));
        Assert.Equal(1, Record(Tessera("prefs", "--data-dir", Data).Out).GetProperty("check").GetInt32());
    }

    [Fact]
    public void ALinkInPlaceOfTheLockStopsTheGameBeforeItStartsWithOneLine()
    {
        Directory.CreateDirectory(Data);
        // The link dangles on purpose: opening the lock through it would create elsewhere.lock,
        // and the last assertion looks for that file.
        File.CreateSymbolicLink(Path.Combine(Data, FolderLock.FileName), folder.File("elsewhere.lock"));

        var (code, _, errors) = Tessera("--headless", "--data-dir", Data, "--max-frames", "2");

        Assert.Equal(2, code);
        Assert.Equal($"tessera: {Path.Combine(Data, FolderLock.FileName)} is a symbolic link; the game does not follow links in place of its own files\n", errors);
        Assert.False(File.Exists(folder.File("elsewhere.lock")));
    }

    /// <summary>
    /// Pairs that a record folder named from the pack's folder name alone could confuse. "a b"
    /// turns into "a_b" once its space is replaced, and the two "stages" folders differ only in
    /// their parent.
    /// </summary>
    [Theory]
    [InlineData("a b", "a_b")]
    [InlineData("名前", "日本")]
    [InlineData("one/stages", "two/stages")]
    public void TwoDifferentPackFoldersNeverShareARecord(string first, string second)
    {
        var stages = folder.StagesNumbered(0);
        foreach (var pack in new[] { first, second })
        {
            var path = folder.File(pack);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Both packs are copies of the same stages, so their contents cannot be what tells the
            // records apart.
            CopyFolder(stages, path);
            Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--stages", path, "--stage", "0", "--max-frames", "300").Code);
        }

        var packs = Directory.GetDirectories(Path.Combine(Data, "packs")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(2, packs.Length);
        Assert.All(packs, p => Assert.True(File.Exists(Path.Combine(Data, "packs", p!, "prefs.json"))));
        // The same folder named another way is the same pack.
        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--stages", folder.File(first) + Path.DirectorySeparatorChar, "--max-frames", "2").Code);
        // The trailing separator must not count as a different path, so there are still two record
        // folders and not three.
        Assert.Equal(2, Directory.GetDirectories(Path.Combine(Data, "packs")).Length);
    }

    /// <summary>
    /// A pack played when its progress was kept in "packs/NAME" plays on from
    /// there: the old folder becomes the new one, with one line in the log. A
    /// new folder that is already there is left as it is, and so is the old one.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void APackPlayedUnderItsOldFolderNamePlaysOnFromThere(bool newFolderThere, int stageAfter)
    {
        var pack = Path.Combine(folder.Path, "My Pack");
        Directory.Move(folder.StagesNumbered(0, 3), pack);
        // The pack's progress as it was kept before: saved on stage 3, in packs/My_Pack.
        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--stages", pack, "--stage", "3", "--max-frames", "300").Code);
        var played = Assert.Single(Directory.GetDirectories(Path.Combine(Data, "packs")));
        var old = Path.Combine(Data, "packs", "My_Pack");
        CopyFolder(played, old);
        // A file that is no part of the record. Finding it in the new folder later shows that the
        // old folder was taken over whole.
        File.WriteAllText(Path.Combine(old, "note.txt"), "kept");
        // When the new folder is to stay, it is played again on stage 0, so its record differs
        // from the old folder's stage 3 and the final stage number tells which one was used.
        // Otherwise it is deleted and only packs/My_Pack is left.
        if (newFolderThere) Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--stages", pack, "--stage", "0", "--max-frames", "300").Code);
        else Directory.Delete(played, recursive: true);
        var newRecord = newFolderThere ? File.ReadAllBytes(Path.Combine(played, "prefs.json")) : null;

        var (code, _, errors) = Tessera("--headless", "--data-dir", Data, "--stages", pack, "--max-frames", "2");

        Assert.Equal((0, ""), (code, errors));
        // Reads the log afresh at each call, so the count after the last run can be compared with
        // the one before it.
        string[] Carried() => File.ReadLines(Path.Combine(played, "tessera.log")).Where(l => l.Contains("stage pack: ", StringComparison.Ordinal)).ToArray();
        var line = $"stage pack: progress moved from packs/My_Pack to packs/{Path.GetFileName(played)}";
        // The time at the start of the log line is cut off before comparing. No line at all is
        // expected when the new folder was already there.
        Assert.Equal(newFolderThere ? [] : [line], Carried().Select(l => l[l.IndexOf("stage pack: ", StringComparison.Ordinal)..]));
        Assert.Equal(newFolderThere, Directory.Exists(old));
        Assert.Equal(!newFolderThere, File.Exists(Path.Combine(played, "note.txt")));
        if (newRecord != null) Assert.Equal(newRecord, File.ReadAllBytes(Path.Combine(played, "prefs.json")));
        Assert.Equal(stageAfter, Record(Tessera("prefs", "--data-dir", Data, "--stages", pack).Out).GetProperty("data_stage").GetInt32());
        // Once taken over, never again.
        var before = Carried().Length;
        // For the moved pack the count stays at 1, and for the one left alone at 0.
        Assert.Equal(0, Tessera("--headless", "--data-dir", Data, "--stages", pack, "--max-frames", "2").Code);
        Assert.Equal(before, Carried().Length);
    }

    /// <summary>
    /// Where the old folder cannot be renamed into place (here it is on
    /// another file system), its files are copied, the old ones left; a FIFO
    /// or a link there (to a file or to a folder) is no progress and is
    /// neither read nor followed, so the copy neither waits nor walks off.
    /// </summary>
    [Fact]
    public void AnOldPackFolderThatCannotBeMovedIsCopied()
    {
        var old = Path.Combine("/dev/shm", "tessera-pack-" + Guid.NewGuid().ToString("N"));
        Assert.SkipUnless(Directory.Exists("/dev/shm"), "no second file system at /dev/shm");
        Directory.CreateDirectory(Path.Combine(old, "kept"));
        try
        {
            File.WriteAllText(Path.Combine(old, "prefs.json"), "record");
            File.WriteAllText(Path.Combine(old, "kept", "prefs.json.1"), "previous");
            SpecialFiles.MakeFifo(Path.Combine(old, "pipe"));
            File.CreateSymbolicLink(Path.Combine(old, "linked.json"), Path.Combine(old, "prefs.json"));
            Directory.CreateSymbolicLink(Path.Combine(old, "everything"), "/");
            var target = Path.Combine(Data, "packs", "My_Pack-0123456789");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);

            var line = OldPackFolder.CarryOver(old, target);

            var expected = $"stage pack: progress copied from packs/{Path.GetFileName(old)} to packs/My_Pack-0123456789 (it could not be moved: ";
            Assert.True(line?.StartsWith(expected, StringComparison.Ordinal), line);
            Assert.Equal("record", File.ReadAllText(Path.Combine(target, "prefs.json")));
            Assert.Equal("previous", File.ReadAllText(Path.Combine(target, "kept", "prefs.json.1")));
            Assert.Equal(["kept", "prefs.json"], Directory.GetFileSystemEntries(target).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.True(File.Exists(Path.Combine(old, "prefs.json")));
            Assert.Null(OldPackFolder.CarryOver(old, target));
        }
        finally
        {
            Directory.Delete(old, recursive: true);
        }
    }

    /// <summary>
    /// Copies only the files directly in the folder and leaves subfolders out. File.Copy throws if
    /// a file of that name is already in the target.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("stage0.png")]
    public void APackThatCannotBePlayedIsRefusedAndNothingIsCreatedForIt(string only)
    {
        var pack = Directory.CreateDirectory(folder.File("broken")).FullName;
        // The empty row leaves the pack with no pictures. The other gives it one of the two that
        // stage 0 needs, so having some pictures is not enough.
        if (only.Length > 0) File.Copy(Path.Combine(folder.StagesNumbered(0), only), Path.Combine(pack, only));

        var (code, _, errors) = Tessera("--headless", "--data-dir", Data, "--stages", pack, "--max-frames", "2");

        Assert.Equal(2, code);
        Assert.StartsWith($"tessera: --stages {pack}: stage0", errors);
        Assert.EndsWith(" is missing; a stage pack needs at least the two pictures of stage 0\n", errors);
        // The pack is checked before the data folder is made, so a refused run leaves no trace of
        // itself.
        Assert.False(Directory.Exists(Data));
    }
}
