/*
 * Defines the check-stages subcommand and turns one stage check into text or JSON plus an exit
 * status. Create declares the options and an action that replaces absent ones with defaults, then
 * hands plain values to Run. Run loads the warp rows first, passes them to StageChecker with the
 * stage folder, and asks the finished report what fell short. Figures go to stdout and failures to
 * stderr, so JSON on stdout stays one clean object even when the check fails.
 */
using System.CommandLine;
using System.Diagnostics;
using Tessera.Checker;
using Tessera.Content.Scene;
using Tessera.Platform.Images;

namespace Tessera.App;

/// <summary>
/// <c>tessera check-stages</c>: plays every stage of a pack with the game's own
/// movement and tells whether each is playable from its entrances. Exit 0 when
/// every stage reaches the share, every gold and warp can be reached, every
/// stage can be reached from stage 0 and no path leaves a picture; 1 naming
/// what fell short; 2 when the pack or the document cannot be read.
/// </summary>
static class CheckStagesCommand
{
    /// <summary>
    /// Feeds both the help text and the fallback in the action, so changing it here keeps the two
    /// in step.
    /// </summary>
    public const double DefaultMinPercent = 98;

    public static Command Create()
    {
        var stages = OptionValues.Folder("--stages", "Check the stage pictures in DIR instead of the game's own.");
        var document = OptionValues.File("--document", "Read the warp table from the content server document FILE instead of the game's own.");
        var json = new Option<bool>("--json") { Description = "Print one JSON object instead of lines of text." };
        var heatmap = OptionValues.Folder("--heatmap", "Write stageN_heatmap.png into DIR: the cells that can and cannot be revealed, over the picture.");
        var minPercent = OptionValues.Percent("--min-percent", $"The share of a stage's counted cells that must be revealable ({DefaultMinPercent} unless given).");
        var command = new Command("check-stages", "Play every stage from its entrances and report what cannot be reached.")
        {
            stages, document, json, heatmap, minPercent,
        };
        command.SetAction(run =>
        {
            var stagesDir = run.GetValue(stages) ?? Path.Combine(TesseraContent.DefaultContentFolder, "stages");
            var documentPath = run.GetValue(document) ?? Path.Combine(TesseraContent.DefaultContentFolder, "server", "Quorvel", "php", "dataJson.txt");
            var (stdout, stderr) = (run.InvocationConfiguration.Output, run.InvocationConfiguration.Error);
            // Only an absent option reads as null, so an explicit --min-percent 0 stays 0 and does
            // not become 98.
            return Run(stagesDir, documentPath, run.GetValue(json), run.GetValue(heatmap), run.GetValue(minPercent) ?? DefaultMinPercent, stdout, stderr);
        });
        return command;
    }

    static int Run(string stagesDir, string documentPath, bool json, string? heatmapDir, double minPercent, TextWriter stdout, TextWriter stderr)
    {
        CheckReport report;
        var clock = Stopwatch.StartNew();
        try
        {
            // Made inside the try and before the checking starts, so a folder that cannot be
            // created ends with status 2 straight away.
            if (heatmapDir != null) Directory.CreateDirectory(heatmapDir);
            var rows = WarpRows.Load(documentPath);
            // With --json the callback is null, which keeps progress lines out of the JSON.
            // Otherwise it prints a line for the stage it is given; 5 gold with 1 unreachable
            // reads as "gold 4/5".
            report = StageChecker.Check(stagesDir, rows, heatmapDir, checkedStage: json ? null : s => stdout.WriteLine(
                $"stage {s.Stage}: {s.Revealable} of {s.Counted} counted cells can be revealed ({s.Percent:0.00}%), " +
                $"gold {s.Gold.Count - s.UnreachableGold.Count}/{s.Gold.Count}, warps {s.Warps.Count - s.UnreachableWarps.Count}/{s.Warps.Count} reached " +
                $"from {s.Entries.Count} entr{(s.Entries.Count == 1 ? "y" : "ies")}, " +
                (s.LeavesPicture.Count == 0 ? "no way out of the picture" : $"{s.LeavesPicture.Count} cells a path leaves the picture from") +
                $" ({s.States} states, {s.Frames} frames, {s.Seconds:0.0} s)"));
        }
        catch (Exception e) when (e is StageCheckException or PictureLoadException or IOException or UnauthorizedAccessException)
        {
            // Only the exception kinds in the filter become status 2; any other passes through to
            // the caller.
            stderr.WriteLine($"tessera check-stages: {e.Message}");
            return 2;
        }

        if (json) stdout.WriteLine(report.ToJson());
        else stdout.WriteLine($"checked in {clock.Elapsed.TotalSeconds:0.0} s");
        // The minimum share is applied only here, so it affects the failure lines and the exit
        // status, not the figures already printed.
        var failures = report.Failures(minPercent);
        foreach (var line in failures) stderr.WriteLine($"tessera check-stages: {line}");
        return failures.Count == 0 ? 0 : 1;
    }
}
