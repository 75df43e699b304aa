using System.Globalization;
using Tilemora.TestKit;

namespace Tilemora.Bench;

/// <summary>
/// The save reader's long fuzz run, the same fuzzer the tests run on a few fixed seeds:
/// <c>dotnet run -c Release --project bench/Tilemora.Bench -- fuzz 1000000 [SEED ...]</c>
/// runs that many inputs for each seed (one fresh seed when none is given) and prints one
/// report; <c>fuzz show SEED INDEX</c> makes one input again and prints what it is and does.
/// Exits 1 when anything escaped, hung, allocated past the bound or failed its round trip.
/// </summary>
internal static class FuzzCommand
{
    private static readonly TimeSpan InputLimit = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        if (args.Length == 4 && args[1] == "show" && ulong.TryParse(args[2], CultureInfo.InvariantCulture, out ulong seed)
            && long.TryParse(args[3], CultureInfo.InvariantCulture, out long index))
            return Show(seed, index);
        if (args.Length < 2 || !long.TryParse(args[1], CultureInfo.InvariantCulture, out long count) || count < 1
            || !TryParseSeeds(args[2..], out List<ulong> seeds))
        {
            Console.Error.WriteLine("usage: fuzz COUNT [SEED ...]   (COUNT inputs for each seed)");
            Console.Error.WriteLine("       fuzz show SEED INDEX");
            return 2;
        }
        if (seeds.Count == 0) seeds.Add((ulong)Random.Shared.NextInt64(1, int.MaxValue));

        var fuzzer = new SaveFuzzer(SaveFuzzCorpus.Build());
        Console.Error.WriteLine($"fuzzing the save reader: {count:N0} inputs for each of seeds {string.Join(", ", seeds)}");
        FuzzReport report = FuzzRun.Execute(fuzzer, seeds, count, InputLimit,
            r => Console.Error.WriteLine($"  {r.Inputs:N0} inputs, {r.Accepted:N0} accepted, {r.Escaped:N0} escaped"),
            TimeSpan.FromSeconds(15));
        Console.Write(report.Format(fuzzer));
        return report.Clean ? 0 : 1;
    }

    private static int Show(ulong seed, long index)
    {
        var fuzzer = new SaveFuzzer(SaveFuzzCorpus.Build());
        byte[] input = fuzzer.Generate(seed, index);
        FuzzResult result = fuzzer.Try(input);
        Console.WriteLine($"seed {seed}, index {index}: {fuzzer.Trace(seed, index)}");
        Console.WriteLine($"{input.Length:N0} bytes: {Convert.ToHexString(input)}");
        Console.WriteLine($"{result.Outcome}, {result.AllocatedBytes:N0} bytes allocated"
                          + (result.Exception is { } e ? $"\n{e}" : "")
                          + (result.RoundTripFault is { } fault ? $"\nround trip: {fault}" : ""));
        return 0;
    }

    private static bool TryParseSeeds(string[] args, out List<ulong> seeds)
    {
        seeds = [];
        foreach (string arg in args)
        {
            if (!ulong.TryParse(arg, CultureInfo.InvariantCulture, out ulong seed)) return false;
            seeds.Add(seed);
        }
        return true;
    }
}
