using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tessera.Content.Scene;
using Tessera.Platform.Images;
using Tessera.Platform.Web;

namespace Tessera.Bench;

/// <summary>
/// The built game in its window through 300 popup cycles on the title screen
/// (the new-game popup opened and closed, each close of the bottom rectangle
/// reloading it every other time), once with the shipped ads and once with
/// rectangle pictures of 4096 x 4096 pixels: the peak resident memory of each
/// run (the process's high-water mark). Large pictures are read down to the
/// size they are drawn at, so the two stay close.
/// </summary>
public static class AdMemoryFigures
{
    const int Cycles = 300;
    const int Huge = 4096;

    public static void Measure(ReportTable table)
    {
        if (LaunchFigures.FindGame() is not { } game || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Add("ad pictures: peak memory over popup cycles", "skipped: needs the built game, Linux and a display", "");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("tessera-ad-memory-").FullName;
        try
        {
            var script = Path.Combine(folder, "cycles.txt");
            var lines = new StringBuilder("wait 4\n");
            for (var i = 0; i < Cycles; i++) lines.Append("tap NewGameButton\nwait 0.25\ntap CloseButton\nwait 0.25\n");
            File.WriteAllText(script, lines.Append("quit\n").ToString());

            var normal = PeakKilobytes(game, Server(folder, "normal", huge: false), script, Path.Combine(folder, "data-normal"));
            var huge = PeakKilobytes(game, Server(folder, "huge", huge: true), script, Path.Combine(folder, "data-huge"));
            table.Add($"ad pictures: peak memory over {Cycles} popup cycles, shipped ads", $"{normal / 1024.0:F0} MB", "");
            table.Add($"ad pictures: the same with {Huge} x {Huge} rectangle pictures", $"{huge / 1024.0:F0} MB ({(double)huge / normal:F2} x)", "within 1.5 x of the shipped ads");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A copy of the shipped server whose data table never holds the screen with a centre ad or an interstitial.</summary>
    static string Server(string folder, string name, bool huge)
    {
        var root = Path.Combine(folder, name);
        Copy(Path.Combine(TesseraContent.DefaultContentFolder, "server"), root);
        var table = Path.Combine(root, "Quorvel", "php", "dataJson.txt");
        var document = JsonNode.Parse(File.ReadAllText(table))!;
        foreach (var key in new[] { "android_trap_center_count", "android_interstitial_count" }) document[key] = int.MaxValue.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(table, document.ToJsonString());
        if (huge)
        {
            var picture = new Picture(Huge, Huge);
            for (var y = 0; y < Huge; y++)
            {
                for (var x = 0; x < Huge; x++)
                    picture.SetPixel(x, y, (x / 512 + y / 512) % 2 == 0 ? new Rgba32(20, 30, 120, 255) : new Rgba32(240, 160, 40, 255));
            }

            var png = PngCodec.Encode(picture);
            foreach (var rectangle in new[] { "rect-stages.png", "rect-map.png" }) File.WriteAllBytes(Path.Combine(root, "ads", "primary", rectangle), png);
        }
        return root;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Runs the script in the game's window against the server folder; the highest resident memory the process reached, in KiB.</summary>
    static long PeakKilobytes(string game, string serverRoot, string script, string data)
    {
        using var server = StaticFileServer.Start(serverRoot);
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--script", script, "--data-dir", data, "--content-url", server.Address.ToString().TrimEnd('/') }) info.ArgumentList.Add(a);
        info.Environment["TESSERA_NO_AUDIO"] = "1";
        info.Environment["TESSERA_DESKTOP_REMINDERS"] = "off";
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peak = 0;
        while (!process.WaitForExit(200))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        return peak;
    }
}
