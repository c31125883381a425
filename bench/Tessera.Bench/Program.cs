using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Tessera.Bench -- --job short --filter '*'
//
// The game runs without dynamic profile-guided optimisation (see
// Directory.Build.props); the benchmark processes that BenchmarkDotNet starts
// inherit this variable, so they measure the game as it runs.
Environment.SetEnvironmentVariable("DOTNET_TieredPGO", "0");
BenchmarkSwitcher.FromAssembly(typeof(Tessera.Bench.PlayBenchmarks).Assembly).Run(args);
