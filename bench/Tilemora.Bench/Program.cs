using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is offered; pick with --filter, for example
//   dotnet run -c Release --project bench/Tilemora.Bench -- --filter '*Frame*'
// "startup [runs]" compares the window's start-up with an empty MonoGame window instead;
// "art-startup [runs]" measures the art's first making in fresh processes;
// "session [pairs]" plays a session at the window beside the empty window (drag CPU, slow frames, JIT in play);
// "fresh clears|saves [runs]" measures the first clears or the save frames in fresh processes;
// "devloop [pairs]" times a no-op build and `dotnet run` beside the empty window's;
// "memory [runs] [other-game.dll]" measures the window's peak resident memory beside the empty window's;
// "table" runs every benchmark and prints one table of figures and targets.
if (args.Length > 0 && args[0] is "art-startup" or "art-once") return Tilemora.Bench.ArtStartup.Run(args);
if (args.Length > 0 && args[0] == "startup") return Tilemora.Bench.StartupComparison.Run(args);
if (args.Length > 0 && args[0] is Tilemora.Bench.FreshProcess.ClearsMode or Tilemora.Bench.FreshProcess.HeadlessMode or Tilemora.Bench.FreshProcess.SavesMode) return Tilemora.Bench.FreshProcess.RunChild(args);
if (args.Length > 0 && args[0] == "fresh") return Tilemora.Bench.FreshProcess.RunCommand(args);
if (args.Length > 0 && args[0] == "session") return Tilemora.Bench.SessionFigures.Run(args);
if (args.Length > 0 && args[0] == "devloop") return Tilemora.Bench.DevLoop.Run(args);
if (args.Length > 0 && args[0] == "memory") return Tilemora.Bench.WindowUsage.Run(args);
if (args.Length > 0 && args[0] == "table") return Tilemora.Bench.BenchTable.Run(args);
if (args.Length > 0 && args[0] == "fuzz") return Tilemora.Bench.FuzzCommand.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
