using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Tessera.Bench -- --job short --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Tessera.Bench.PlayBenchmarks).Assembly).Run(args);
