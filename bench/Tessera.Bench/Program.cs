using BenchmarkDotNet.Running;
using Tessera.Bench;

// dotnet run -c Release --project bench/Tessera.Bench -- report
//     the figures of the game side by side from one run (the window's only
//     under a display: xvfb-run -a -s "-screen 0 1280x1024x24" for a virtual one)
// dotnet run -c Release --project bench/Tessera.Bench -- --job short --filter '*'
//     the BenchmarkDotNet benchmarks
// (empty-window WIDTH HEIGHT ROUNDS FRAMES is the report's own empty window, run as a process of its own)
//
// The game runs without dynamic profile-guided optimisation (see
// Directory.Build.props); the benchmark processes that BenchmarkDotNet starts
// inherit this variable, so they measure the game as it runs.
Environment.SetEnvironmentVariable("DOTNET_TieredPGO", "0");
if (args is [EmptyWindow.CommandName, .. var sizeAndFrames]) return EmptyWindow.Run(sizeAndFrames);
if (args is ["report"])
{
    var table = new ReportTable();
    HeadlessFigures.Measure(table);
    var emptyWindowMemory = WindowFigures.Measure(table);
    LaunchFigures.Measure(table, emptyWindowMemory);
    AdMemoryFigures.Measure(table);
    table.Write(Console.Out);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(PlayBenchmarks).Assembly).Run(args);
return 0;
