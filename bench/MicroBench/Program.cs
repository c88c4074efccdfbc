using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/MicroBench -- --filter '*'   (or --list flat, --job short)
BenchmarkSwitcher.FromAssembly(typeof(MicroBench.StoreSave).Assembly).Run(args);
