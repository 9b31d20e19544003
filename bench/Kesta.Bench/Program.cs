using BenchmarkDotNet.Running;

// Every benchmark class of this assembly is reachable by filter: dotnet run -c Release -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
