using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Tessera.Checker;
using Tessera.Data;
using Tessera.Platform.Images;

namespace Tessera.App;

/// <summary>
/// <c>tessera check-stages</c> checks the stages side by side, each in a worker
/// process of this same program (the game keeps its state in the process, so
/// one process plays one stage), as many at a time as there are processors.
/// A worker prints its stage's outcome as one JSON line; one that fails says
/// why on standard error and exits 2.
/// </summary>
sealed class StageWorkers
{
    public const string WorkerOption = "--worker-stage";

    readonly string program;
    readonly string[] arguments;
    readonly SemaphoreSlim slots = new(Environment.ProcessorCount);

    StageWorkers(string program, string[] arguments)
    {
        this.program = program;
        this.arguments = arguments;
    }

    /// <summary>Workers of this program; null when the command runs inside another program (as in the tests), which then checks the stages itself.</summary>
    public static StageWorkers? OfThisProgram(string stagesDir, string documentPath, string? heatmapDir)
    {
        if (Assembly.GetEntryAssembly() != typeof(StageWorkers).Assembly || Environment.ProcessPath is not { } self) return null;
        // Run as "dotnet tessera.dll", the program is the runtime's host.
        // (The assembly's file is named from the program's folder: a single-file release has no assembly files.)
        List<string> arguments = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? [Path.Combine(AppContext.BaseDirectory, typeof(StageWorkers).Assembly.GetName().Name + ".dll")] : [];
        arguments.AddRange(["check-stages", "--stages", Path.GetFullPath(stagesDir), "--document", Path.GetFullPath(documentPath)]);
        if (heatmapDir != null) arguments.AddRange(["--heatmap", Path.GetFullPath(heatmapDir)]);
        return new StageWorkers(self, [.. arguments]);
    }

    public async Task<StageOutcome> Check(int stage)
    {
        await slots.WaitAsync();
        try
        {
            var info = new ProcessStartInfo(program, [.. arguments, WorkerOption, stage.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info) ?? throw new StageCheckException($"cannot start the check of stage {stage}");
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            if (process.ExitCode == 0) return StageOutcome.FromJson(await output);
            var reason = (await error).Trim();
            throw new StageCheckException(reason.Length > 0 ? reason : $"the check of stage {stage} ended with exit status {process.ExitCode}");
        }
        finally
        {
            slots.Release();
        }
    }

    /// <summary>The worker's side: checks one stage and prints its outcome.</summary>
    public static int RunOne(string stagesDir, string documentPath, string? heatmapDir, int stage, TextWriter stdout, TextWriter stderr)
    {
        if (stage < 0 || stage >= GameData.StageCount)
        {
            stderr.WriteLine($"{WorkerOption} {stage}: there is no such stage");
            return 2;
        }
        try
        {
            stdout.WriteLine(StageChecker.CheckStage(stagesDir, stage, WarpRows.Load(documentPath), heatmapDir).ToJson());
            return 0;
        }
        catch (Exception e) when (e is StageCheckException or PictureLoadException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
    }
}
