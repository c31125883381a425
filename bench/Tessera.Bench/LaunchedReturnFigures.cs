using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Platform.Web;

namespace Tessera.Bench;

/// <summary>
/// The longest frame around ten returns from the map, as a launched build
/// pays it: the development build's program and, when given, another (an
/// unpacked release's), each in its own process, in its window at 540 x 960
/// and 1280 x 720, paced at 60 frames a second as a player runs it, rounds of
/// the two taking turns. The game is asked to time its frames
/// (<c>TESSERA_FRAME_TIMES=1</c>): each state line carries the longest frame
/// since the line before, from the end of its wait for its turn to its
/// picture presented, and the most CPU its main thread spent on one. The
/// script plays from the title into play, then ten times to the map and
/// back; a state line on the map starts each return's count, the next one,
/// 2.5 seconds after the tap that leaves the map (play settled a second
/// before), ends it. The data table comes from a content server of the
/// bench's own with the centre ad, the interstitial and the review prompt
/// never due, so nothing stops the way to the map and back.
/// </summary>
public static class LaunchedReturnFigures
{
    static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];
    const int Rounds = 3;
    const int Returns = 10;
    const double Goal = 8;

    static readonly string PlayState = $"\"{nameof(ScreenFlow)}.currentScreen\":{(int)GameScreen.Play}";
    static readonly string MapState = $"\"{nameof(ScreenFlow)}.currentScreen\":{(int)GameScreen.Map}";

    /// <summary>One launch: the longest frame of each return and the most its main thread spent on one, in milliseconds.</summary>
    sealed record Launch(double[] Longest, double[] MostMain);

    /// <summary>Launches the development build and, when given, <paramref name="other"/>.</summary>
    public static void Measure(ReportTable table, string? other)
    {
        var programs = new List<(string Name, string Path)>();
        if (LaunchFigures.FindGame() is { } development) programs.Add(("the development build", development));
        if (other != null) programs.Add(("the program given", other));
        if (programs.Count == 0)
        {
            table.Add("launched map returns", "skipped: build the game first (dotnet build app -c Release)", "");
            return;
        }
        if (programs.FirstOrDefault(p => !File.Exists(p.Path)) is { Path: { } missing })
        {
            table.Add("launched map returns", $"skipped: no program {missing}", "");
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Add("launched map returns", "skipped: no display", "");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("tessera-returns-").FullName;
        try
        {
            using var server = StaticFileServer.Start(ContentWithoutInterruptions(folder));
            var script = WriteScript(folder);
            var launches = programs.Select(_ => Sizes.Select(_ => new List<Launch>()).ToArray()).ToArray();
            var loadBefore = LoadAverage();
            for (var r = 0; r < Rounds; r++)
            {
                for (var s = 0; s < Sizes.Length; s++)
                {
                    for (var p = 0; p < programs.Count; p++)
                        launches[p][s].Add(Play(programs[p].Path, Sizes[s], script, server.Address, Path.Combine(folder, $"run{r}-{s}-{p}")));
                }
            }
            table.Add("load average through the launched map returns", $"{loadBefore} before, {LoadAverage()} after (1, 5, 15 minutes)", "");
            for (var s = 0; s < Sizes.Length; s++)
            {
                for (var p = 0; p < programs.Count; p++)
                {
                    table.Add($"longest window frame around {Returns} map returns, launched, {programs[p].Name}, {Sizes[s].Width} x {Sizes[s].Height}",
                        Describe(launches[p][s]), $"under {Goal} ms");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The median over the rounds of each launch's longest frame and of its main thread's most, then each return's medians.</summary>
    static string Describe(List<Launch> launches)
    {
        static double Median(IEnumerable<double> values)
        {
            var samples = new Samples();
            foreach (var v in values) samples.Add(v);
            return samples.Median;
        }
        var byReturn = Enumerable.Range(0, Returns)
            .Select(i => $"{Median(launches.Select(l => l.Longest[i])):F1} ({Median(launches.Select(l => l.MostMain[i])):F1})");
        return $"{Median(launches.Select(l => l.Longest.Max())):F2} ms, main thread at most {Median(launches.Select(l => l.MostMain.Max())):F2} ms of a frame " +
            $"(medians of {launches.Count} launches; each return's longest, its main thread's in brackets: {string.Join(", ", byReturn)})";
    }

    /// <summary>The game's own content with the data table's centre ad and interstitial never due and no review prompt before the map.</summary>
    static string ContentWithoutInterruptions(string folder)
    {
        var root = Path.Combine(folder, "server");
        var shipped = Path.Combine(TesseraContent.DefaultContentFolder, "server");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var table = Path.Combine(root, "Quorvel", "php", "dataJson.txt");
        var text = File.ReadAllText(table);
        foreach (var (key, value) in new[] { ("android_trap_center_count", int.MaxValue), ("android_interstitial_count", int.MaxValue), ("android_review_to_map", 0) })
        {
            var member = new Regex($"\"{key}\": \"[^\"]*\"");
            if (!member.IsMatch(text)) throw new InvalidOperationException($"the data table has no {key}");
            text = member.Replace(text, $"\"{key}\": \"{value.ToString(CultureInfo.InvariantCulture)}\"");
        }
        File.WriteAllText(table, text);
        return root;
    }

    static string WriteScript(string folder)
    {
        var lines = new StringBuilder()
            .AppendLine("wait 4")
            .AppendLine("tap ContinueButton")
            // The hint popup opens a second into play: closed.
            .AppendLine("wait 2.5")
            .AppendLine("key escape down").AppendLine("frames 2").AppendLine("key escape up")
            .AppendLine("wait 0.5")
            .AppendLine($"screenshot {Path.Combine(folder, "size.png")}");
        for (var i = 0; i < Returns; i++)
        {
            lines.AppendLine("tap MenuButton").AppendLine("wait 0.5").AppendLine("tap MapButton").AppendLine("wait 1.5").AppendLine("state")
                .AppendLine("tap CloseButton").AppendLine("wait 2.5").AppendLine("state");
        }
        var script = Path.Combine(folder, "returns.txt");
        File.WriteAllText(script, lines.AppendLine("quit").ToString());
        return script;
    }

    /// <summary>One launch at one size in a fresh data folder, its window's size set through the desktop settings it reads at start.</summary>
    static Launch Play(string program, (int Width, int Height) size, string script, Uri content, string folder)
    {
        var config = Path.Combine(folder, "config");
        Directory.CreateDirectory(Path.Combine(config, "tessera"));
        File.WriteAllText(Path.Combine(config, "tessera", "settings.json"),
            $"{{\"window\": {{\"x\": 0, \"y\": 0, \"width\": {size.Width}, \"height\": {size.Height}, \"fullscreen\": false}}}}");
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--script", script, "--data-dir", Path.Combine(folder, "data"), "--content-url", content.ToString().TrimEnd('/') })
            info.ArgumentList.Add(a);
        info.Environment["TESSERA_FRAME_TIMES"] = "1";
        info.Environment["TESSERA_NO_AUDIO"] = "1";
        info.Environment["TESSERA_DESKTOP_REMINDERS"] = "off";
        info.Environment["XDG_CONFIG_HOME"] = config;
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith('{')) lines.Add(line);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors.Result.Trim()}");
        var (width, height) = PictureSize(Path.Combine(Path.GetDirectoryName(script)!, "size.png"));
        if ((width, height) != size) throw new InvalidOperationException($"the window came out {width}x{height}, not {size.Width}x{size.Height} (is the display large enough?)");
        if (lines.Count != 2 * Returns) throw new InvalidOperationException($"{program} printed {lines.Count} state lines, not {2 * Returns}");
        var longest = new double[Returns];
        var mostMain = new double[Returns];
        for (var i = 0; i < Returns; i++)
        {
            if (!lines[2 * i].Contains(MapState, StringComparison.Ordinal)) throw new InvalidOperationException($"return {i + 1}: the map did not open");
            var back = lines[2 * i + 1];
            if (!back.Contains(PlayState, StringComparison.Ordinal)) throw new InvalidOperationException($"return {i + 1}: play did not come back");
            using var state = JsonDocument.Parse(back);
            if (!state.RootElement.TryGetProperty("frame.longestMs", out var frame))
                throw new InvalidOperationException($"{program} does not time its frames (it is older than TESSERA_FRAME_TIMES)");
            longest[i] = frame.GetDouble();
            mostMain[i] = state.RootElement.GetProperty("frame.mostMainMs").GetDouble();
        }
        return new Launch(longest, mostMain);
    }

    /// <summary>The width and height of a PNG, from its header.</summary>
    static (int Width, int Height) PictureSize(string png)
    {
        var header = new byte[24];
        using (var file = File.OpenRead(png)) file.ReadExactly(header);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    static string LoadAverage() => string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
}
