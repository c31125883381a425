/*
 * Runs the command inside the test process through Launcher.Run, with string writers in place of
 * the console, and checks the exit status, both outputs and the files left in a temporary data
 * folder. Tessera passes its arguments on untouched, while Headless puts a valid headless run
 * around them and writes the script, if any, into the data folder. Each case gets its own folder,
 * so its first run finds no record and a second run in the same test continues from the first.
 */
using Tessera.Tests.Support;
using System.Text.Json;
using Tessera.App;
using Tessera.Flow;
using Tessera.Platform.Storage;
using Tessera.Tests.Flow;
using Tessera.Tests.Storage;

namespace Tessera.Tests.App;

/// <summary>The tessera command: headless runs, their scripts and limits, and the record printed by prefs.</summary>
public sealed class LauncherTests : IDisposable
{
    readonly StoreFolder folder = new();

    /// <summary>
    /// Headless writes run.script here before the launcher starts, so the folder must already
    /// exist.
    /// </summary>
    public LauncherTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    static (int Code, string Out, string Err) Tessera(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    (int Code, string Out, string Err) Headless(string? script, params string[] more)
    {
        // The caller's options go last, behind valid ones, so in a refusal test the option under
        // test is the only thing wrong. A null script leaves --script out altogether.
        var args = new List<string> { "--headless", "--data-dir", folder.Path };
        if (script != null)
        {
            File.WriteAllText(folder.File("run.script"), script);
            args.AddRange(["--script", folder.File("run.script")]);
        }
        return Tessera([.. args, .. more]);
    }

    /// <summary>
    /// The log is appended to across runs, so this returns the marks of every run so far: two after
    /// the first run, four after the second.
    /// </summary>
    string[] SaveLines() => LogFile.Texts(folder.File("tessera.log")).Where(l => l.StartsWith("===", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AFirstRunWritesTheWholeRecordWhichPrefsPrintsInOrderAndASecondRunContinues()
    {
        Assert.Equal(0, Headless(null, "--max-frames", "3").Code);
        Assert.Equal(["=== RESET DATA ===", "=== SAVE DATA ==="], SaveLines());

        var (code, json, err) = Tessera("prefs", "--data-dir", folder.Path);

        Assert.Equal(0, code);
        Assert.Equal("", err);
        var record = JsonDocument.Parse(json).RootElement.EnumerateObject().ToList();
        // JSON properties are enumerated in document order, so this checks the order as well as
        // the names.
        Assert.Equal(SavedProgressTests.RecordKeys.Select(k => k.Key), record.Select(p => p.Name));
        foreach (var p in record)
        {
            var kind = SavedProgressTests.RecordKeys.Single(k => k.Key == p.Name).Kind;
            // The first matching arm wins, so the two named keys must stay above the defaults by
            // kind. Raw text is compared because it tells 0 from 0.0. Values of other kinds are
            // matched against themselves, leaving just their name and place checked here.
            var expected = (p.Name, kind) switch
            {
                ("check", _) => "1",
                ("data_volume", _) => "1.0",
                (_, PrefKind.Int) => "0",
                (_, PrefKind.Float) => "0.0",
                _ => p.Value.GetRawText(),
            };
            Assert.Equal(expected, p.Value.GetRawText());
        }
        Assert.Equal(5468, record.Single(p => p.Name == "data_map").Value.GetString()!.Length);

        Assert.Equal(0, Headless(null, "--max-frames", "3").Code);
        Assert.Equal(["=== RESET DATA ===", "=== SAVE DATA ===", "=== CONTINUE DATA ===", "=== SAVE DATA ==="], SaveLines());
    }

    [Fact]
    public void AScriptPrintsOneStateLinePerStateCommand()
    {
        // No frame limit is given: the run ends with its script. The # line yields neither output
        // nor an error.
        var (code, output, err) = Headless("frames 1\n# onto the title screen\nwait 3\nstate\nstate\n");

        Assert.Equal(0, code);
        Assert.Equal("", err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        var state = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal((int)GameScreen.Title, state.GetProperty("ScreenFlow.currentScreen").GetInt32());
        Assert.Equal(0, state.GetProperty("Pointer.phase").GetInt32());
        Assert.Equal(2, state.GetProperty("Pointer.worldDown").GetArrayLength());
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frame-time", "0" }, "--frame-time")]
    [InlineData(new[] { "--max-frames", "ten" }, "\"ten\"")]
    [InlineData(new[] { "--screen", "540" }, "--screen")]
    [InlineData(new[] { "--script", "no-such.script" }, "no-such.script")]
    [InlineData(new[] { "--stages", "" }, "--stages needs a folder")]
    [InlineData(new[] { "--stage", "8" }, "\"8\"")]
    [InlineData(new[] { "--content-url", "file:///etc" }, "--content-url")]
    [InlineData(new[] { "@options.txt" }, "@options.txt")]
    public void ABadOptionEndsWithAOneLineReason(string[] option, string named)
    {
        // Each case expects the message to name the option or quote the bad value, as in "ten" for
        // --max-frames.
        var (code, output, err) = Headless(null, option);

        Assert.NotEqual(0, code);
        Assert.Equal("", output);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--headless", "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "prefs", "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "prefs", "--headless" }, "--headless")]
    public void AMissingOrEmptyValueOrAMisplacedOptionEndsWithAOneLineReason(string[] args, string named)
    {
        // Calls Tessera directly, since Headless would supply the good --data-dir that these cases
        // need to be without.
        var (code, output, err) = Tessera(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(named, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("--frame-time", "0.5")]
    [InlineData("--max-frames", "10")]
    [InlineData("--screen", "540x960")]
    public void HeadlessOptionsOfAWindowRunAreRefused(string option, string value)
    {
        // The values are well formed, so the refusal can come only from the missing --headless.
        var (code, output, err) = Tessera(option, value, "--data-dir", folder.Path);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains($"{option} goes with --headless", err);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("prefs", "--help")]
    public void HelpPrintsUsageToStandardOutput(params string[] args)
    {
        var (code, output, err) = Tessera(args);

        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Contains("Usage:", output);
        Assert.Contains("--data-dir", output);
    }

    [Theory]
    [InlineData("frames 1\njump 3\n", "run.script:2:", "jump")]
    [InlineData("frames two\n", "run.script:1:", "frames two")]
    [InlineData("press 10\n", "run.script:1:", "press 10")]
    [InlineData("frames 1\n# no such button\ntap NoSuchButton\n", "line 3", "NoSuchButton")]
    public void ABadScriptLineEndsWithAOneLineReasonNamingTheLine(string script, string where, string what)
    {
        var (code, _, err) = Headless(script);

        Assert.NotEqual(0, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(where, line);
        Assert.Contains(what, line);
    }

    [Fact]
    public void TheVersionIsTheGamesOwnWithItsCommitAndEachRunsLogStartsWithItEveryLineWithItsTime()
    {
        var (code, output, _) = Tessera("--version");
        Assert.Equal(0, code);
        Assert.Equal(GameVersion.Text, output.Trim());
        // The commit part is optional, so a build that carries none passes too.
        Assert.Matches(@"^0\.3\.0(\+[0-9a-f]{7,40})?$", GameVersion.Text);

        // Log times stop at milliseconds, so a line written just after this moment can read
        // slightly earlier: 10.9 ms is logged as 10. The extra millisecond on either side absorbs
        // that.
        var before = DateTimeOffset.Now.AddMilliseconds(-1);
        Assert.Equal(0, Headless(null, "--max-frames", "200").Code);
        var after = DateTimeOffset.Now.AddMilliseconds(1);

        var lines = File.ReadAllLines(folder.File("tessera.log"));
        Assert.Equal($"tessera {GameVersion.Text} (headless)", LogFile.Text(lines[0]));
        // The time is everything before the first space, and a line without one fails to parse,
        // which is how every line is covered. The offset in the format makes each an exact
        // instant.
        var times = lines.Select(l => DateTimeOffset.ParseExact(l[..l.IndexOf(' ')], "yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(times, t => Assert.InRange(t, before, after));
        // Compared with its own sorted copy: times may repeat but never go back.
        Assert.Equal(times.Order(), times);
    }

    /// <summary>
    /// With no script only the limit can end the run. With one, the limit of 10 falls inside its 20
    /// frames, so state is never reached, nothing is printed, and the exit status is still 0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("frames 20\nstate\n")]
    public void MaxFramesEndsARun(string? script)
    {
        var (code, output, err) = Headless(script, "--max-frames", "10");

        Assert.Equal(0, code);
        Assert.Equal("", output);
        Assert.Equal("", err);
    }
}
