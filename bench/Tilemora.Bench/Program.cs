using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is offered; pick with --filter, for example
//   dotnet run -c Release --project bench/Tilemora.Bench -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
