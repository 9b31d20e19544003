using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Kesta.Bench.Lua -- --filter '*LuaStaticCall*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
