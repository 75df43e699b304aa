using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tilemora.Bench;

/// <summary>What a benchmark is held to: its time as a share of its group's baseline in the same run, and the bytes it allocates per operation.</summary>
internal readonly record struct Target(string Method, double? MaxRatio = null, long? MaxBytes = null)
{
    public override string ToString()
    {
        var parts = new List<string>(2);
        if (MaxRatio is { } ratio) parts.Add(string.Create(CultureInfo.InvariantCulture, $"<= {ratio:0.00}x"));
        if (MaxBytes is { } bytes) parts.Add($"<= {Size(bytes)}");
        return string.Join(", ", parts);
    }

    /// <summary>Bytes as BenchmarkDotNet shows them (1 KB = 1024 B).</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} B",
        < 1 << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.##} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.##} MB"),
    };
}

/// <summary>
/// A column that names each benchmark's target and says whether this run met it, with the
/// ratio taken within the run (so runs on a busy machine still compare).
/// </summary>
internal sealed class TargetColumn(params Target[] targets) : IColumn
{
    public string Id => nameof(TargetColumn);
    public string ColumnName => "Target";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => false;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "The target (time as a share of the group's baseline in this run; bytes allocated per operation) and whether it was met";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        string method = benchmarkCase.Descriptor.WorkloadMethod.Name;
        int i = Array.FindIndex(targets, t => t.Method == method);
        if (i < 0) return "-";
        Target target = targets[i];
        BenchmarkReport? report = summary[benchmarkCase];
        if (report?.ResultStatistics is null) return $"{target}: not run";

        bool met = true;
        var seen = new List<string>(2);
        if (target.MaxRatio is { } maxRatio)
        {
            BenchmarkCase? baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
            double? baseMean = baseline is null ? null : summary[baseline]?.ResultStatistics?.Mean;
            if (baseMean is not { } b) return $"{target}: no baseline";
            double ratio = report.ResultStatistics.Mean / b;
            met &= ratio <= maxRatio;
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{ratio:0.000}x"));
        }
        if (target.MaxBytes is { } maxBytes)
        {
            long bytes = report.GcStats.GetBytesAllocatedPerOperation(benchmarkCase) ?? long.MaxValue;
            met &= bytes <= maxBytes;
            seen.Add(Target.Size(bytes));
        }
        return $"{target}: {(met ? "met" : "MISSED")} ({string.Join(", ", seen)})";
    }

    public override string ToString() => ColumnName;
}
