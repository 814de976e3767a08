using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Tarn.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
