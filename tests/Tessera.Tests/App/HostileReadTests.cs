using Tessera.App;
using Tessera.Content.Scene;
using Tessera.Platform.Images;
using Tessera.Services;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.App;

/// <summary>
/// What every reader of a file makes of the hostile forms of that file: a
/// FIFO, a socket, a device, a folder, a link, an oversized file and one that
/// grows or shrinks while it is read. Each ends in one line saying why and a
/// defined outcome (a run refused with exit status 2, a list taken as empty),
/// never a hang and never a crash. The files the player names on the command
/// line (a script, the checker's document) are read through a link; the
/// pictures and the game's own lists never are.
/// </summary>
public sealed class HostileReadTests : IDisposable
{
    readonly StoreFolder folder = new();

    public HostileReadTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    /// <summary>What a reader made of the file: the command's exit status (null for a reader inside the game) and the lines it wrote or logged.</summary>
    sealed record Outcome(int? Code, IReadOnlyList<string> Lines);

    /// <summary>
    /// One reader: where its file lies, the most it reads, a file it reads
    /// whole, and what it says of that file reached through a link (null: it
    /// reads it) and of a link that leads nowhere.
    /// </summary>
    sealed record Reader(string FileName, int Limit, byte[] Usable, string? Linked, string Dangling, Func<HostileReadTests, string, Outcome> Read);

    const string LinkRefused = "is a symbolic link";

    static readonly string ShippedStage = Path.Combine(TesseraContent.DefaultContentFolder, "stages", "stage0.png");

    static readonly Dictionary<string, Reader> Readers = new()
    {
        ["a script"] = new("run.script", 16 << 20, "frames 1\n"u8.ToArray(), Linked: null, Dangling: "file not found",
            (t, path) => Launch("--headless", "--data-dir", t.folder.File("data"), "--script", path, "--max-frames", "60")),
        // A document whose warps are missing: read whole, it fails on its own content, which shows it was read.
        ["the checker's document"] = new("dataJson.txt", 4 << 20, """{"Warps": {}}"""u8.ToArray(), Linked: "has no row object \"element0\"", Dangling: "file not found",
            (t, path) => Launch("check-stages", "--stages", t.folder.StagesNumbered(0), "--document", path)),
        ["a stage pack's picture"] = new(Path.Combine("stages", "stage0.png"), PngCodec.MaxFileBytes, File.ReadAllBytes(ShippedStage), LinkRefused, LinkRefused,
            (t, path) => Launch("--headless", "--data-dir", t.folder.File("data"), "--stages", Path.GetDirectoryName(path)!, "--stage", "0", "--max-frames", "600")),
        // The game's own pictures (the logo, the title's backdrop, the shared picture) are read as this.
        ["a picture of the game"] = new("logo.png", PngCodec.MaxFileBytes, File.ReadAllBytes(ShippedStage), LinkRefused, LinkRefused,
            (_, path) =>
            {
                try
                {
                    PngCodec.Load(path);
                    return new(null, []);
                }
                catch (PictureLoadException e) { return new(null, [e.Message]); }
            }),
        ["the reminder list"] = new(Path.Combine("data", ReminderBook.FileName), 1 << 20, """{"reminders": []}"""u8.ToArray(), LinkRefused, LinkRefused,
            (_, path) =>
            {
                var lines = new List<string>();
                Assert.Empty(ReminderBook.Read(Path.GetDirectoryName(path)!, lines.Add));
                return new(null, lines);
            }),
    };

    static readonly string[] Forms =
    [
        "a FIFO", "a socket", "a link to /dev/zero", "a folder", "a link to a file elsewhere", "a link that leads nowhere",
        "one byte over the limit", "a file that grows while it is read", "a file that shrinks while it is read",
    ];

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var reader in Readers.Keys)
            foreach (var form in Forms) cases.Add(reader, form);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AHostileFileGetsOneLineAndADefinedOutcome(string readerName, string form)
    {
        var reader = Readers[readerName];
        var path = folder.File(reader.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (readerName == "a stage pack's picture") folder.StagesNumbered(0);
        File.Delete(path);
        var elsewhere = folder.File("elsewhere");
        File.WriteAllBytes(elsewhere, reader.Usable);

        using var cleanUp = new CancellationTokenSource();
        IDisposable? socket = null;
        Task? changing = null;
        switch (form)
        {
            case "a FIFO": SpecialFiles.MakeFifo(path); break;
            case "a socket": socket = SpecialFiles.MakeSocket(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to a file elsewhere": File.CreateSymbolicLink(path, elsewhere); break;
            case "a link that leads nowhere": File.CreateSymbolicLink(path, folder.File("nothing")); break;
            case "one byte over the limit":
                using (var file = File.Create(path)) file.SetLength(reader.Limit + 1L);
                break;
            case "a file that grows while it is read": changing = Grow(path, reader.Limit, cleanUp.Token); break;
            case "a file that shrinks while it is read": changing = Shrink(path, reader.Limit, cleanUp.Token); break;
        }

        Outcome outcome;
        try { outcome = reader.Read(this, path); }
        finally
        {
            cleanUp.Cancel();
            changing?.Wait(TestContext.Current.CancellationToken);
            socket?.Dispose();
        }

        var expected = Expected(reader, form);
        if (expected == null)
        {
            Assert.Empty(outcome.Lines);
            Assert.True(outcome.Code is null or 0, $"exit status {outcome.Code}");
            return;
        }
        Assert.True(outcome.Lines.Count == 1 && outcome.Code is null or 2, $"exit status {outcome.Code}, lines: {string.Join(" | ", outcome.Lines)}");
        Assert.Contains(expected, outcome.Lines[0], StringComparison.Ordinal);
    }

    /// <summary>What the one line says; null when the file is read as it should be.</summary>
    static string? Expected(Reader reader, string form) => form switch
    {
        "a FIFO" or "a socket" or "a folder" => "is not a regular file",
        // Followed or not, a device is no file to read.
        "a link to /dev/zero" => reader.Linked == LinkRefused ? LinkRefused : "is not a regular file",
        "a link to a file elsewhere" => reader.Linked,
        "a link that leads nowhere" => reader.Dangling,
        "one byte over the limit" => "is larger than",
        // Either the limit is reached or what was there at the end is no file of its kind: one line either way.
        _ => "",
    };

    /// <summary>Keeps appending NUL bytes (no file of any kind here) from before the read until the test is done or the file is past its reader's limit.</summary>
    static Task Grow(string path, int limit, CancellationToken done)
    {
        var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
        var chunk = new byte[64 << 10];
        file.Write(chunk);
        file.Flush();
        return Task.Run(() =>
        {
            using (file)
            {
                while (!done.IsCancellationRequested && file.Length <= limit) file.Write(chunk);
            }
        }, TestContext.Current.CancellationToken);
    }

    /// <summary>Keeps cutting the file back to one NUL byte and filling it to half its reader's limit again, from before the read until the test is done.</summary>
    static Task Shrink(string path, int limit, CancellationToken done)
    {
        var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
        file.SetLength(limit / 2);
        file.Flush();
        return Task.Run(() =>
        {
            using (file)
            {
                while (!done.IsCancellationRequested)
                {
                    file.SetLength(1);
                    file.SetLength(limit / 2);
                }
            }
        }, TestContext.Current.CancellationToken);
    }

    static Outcome Launch(params string[] args)
    {
        var stderr = new StringWriter();
        var code = Launcher.Run(args, new StringWriter(), stderr);
        return new(code, stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void APackReachedThroughALinkToItsFolderPlays()
    {
        var link = folder.File("pack");
        Directory.CreateSymbolicLink(link, folder.StagesNumbered(0));

        var outcome = Launch("--headless", "--data-dir", folder.File("data"), "--stages", link, "--stage", "0", "--max-frames", "60");

        Assert.Empty(outcome.Lines);
        Assert.Equal(0, outcome.Code);
    }
}
