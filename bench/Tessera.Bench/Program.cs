using BenchmarkDotNet.Running;
using Tessera.Bench;

// dotnet run -c Release --project bench/Tessera.Bench -- report [headless] [window] [launch] [ads] [threads] [returns] [--game PROGRAM]
//     the figures of the game side by side from one run (all, or the parts named) (the window's only
//     under a display: xvfb-run -a -s "-screen 0 1280x1024x24" for a virtual one); the launch of PROGRAM
//     (an unpacked release's tessera) instead of the development build's, and the map returns of PROGRAM
//     beside the development build's
// dotnet run -c Release --project bench/Tessera.Bench -- --job short --filter '*'
//     the BenchmarkDotNet benchmarks
// (floor-window MODE WIDTH HEIGHT ROUNDS FRAMES [PICTURE] is the report's own floor program, rasteriser-play WIDTH HEIGHT
// the game's play for the rasteriser's thread counts, each run as a process of its own)
//
// The game runs without dynamic profile-guided optimisation (see
// Directory.Build.props); the benchmark processes that BenchmarkDotNet starts
// inherit this variable, so they measure the game as it runs.
Environment.SetEnvironmentVariable("DOTNET_TieredPGO", "0");
if (args is [FloorWindow.CommandName, .. var floorArgs]) return FloorWindow.Run(floorArgs);
if (args is [RasteriserThreadFigures.CommandName, .. var playArgs]) return RasteriserThreadFigures.Run(playArgs);
if (args is ["report", .. var parts])
{
    // --game PROGRAM: the launch of that program (a release's, unpacked) instead of the development build's, and its map returns beside the development build's.
    string? launched = null;
    if (Array.IndexOf(parts, "--game") is >= 0 and var at)
    {
        if (at + 1 >= parts.Length)
        {
            Console.Error.WriteLine("report: --game needs the game's program (the tessera in an unpacked release)");
            return 2;
        }
        launched = Path.GetFullPath(parts[at + 1]);
        parts = [.. parts[..at], .. parts[(at + 2)..]];
    }
    string[] known = ["headless", "window", "launch", "ads", "threads", "returns"];
    if (parts.FirstOrDefault(p => !known.Contains(p)) is { } unknown)
    {
        Console.Error.WriteLine($"report: no part \"{unknown}\"; the parts are {string.Join(", ", known)} (none: all of them but threads and returns)");
        return 2;
    }
    bool Wanted(string part) => parts.Length == 0 || parts.Contains(part);
    var table = new ReportTable();
    if (Wanted("headless")) HeadlessFigures.Measure(table);
    var emptyWindowMemory = Wanted("window") || Wanted("launch") ? WindowFigures.Measure(table, screens: Wanted("window")) : null;
    if (Wanted("launch")) LaunchFigures.Measure(table, emptyWindowMemory, launched);
    if (Wanted("ads")) AdMemoryFigures.Measure(table);
    // Minutes of processes of their own: only when named.
    if (parts.Contains("threads")) RasteriserThreadFigures.Measure(table);
    if (parts.Contains("returns")) LaunchedReturnFigures.Measure(table, launched);
    table.Write(Console.Out);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(PlayBenchmarks).Assembly).Run(args);
return 0;
