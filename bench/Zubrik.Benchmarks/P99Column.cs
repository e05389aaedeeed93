/*
 * Adds a P99 column to a BenchmarkDotNet summary table: the properties describe the column, and
 * both GetValue overloads end in one calculation on the case's result statistics, printed in
 * microseconds.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Zubrik.Benchmarks;

/// <summary>The 99th percentile of the measurements (BenchmarkDotNet's own columns stop at P95).</summary>
internal sealed class P99Column(string legend) : IColumn
{
    public string Id => "P99";
    public string ColumnName => "P99";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => legend;
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case without a report or without statistics gives null here, and the cell then shows
        // NA. BenchmarkDotNet keeps times in nanoseconds, so a percentile of 12345 is divided by
        // 1000 and printed as 12.345 μs.
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        return statistics is null
            ? "NA"
            : (statistics.Percentiles.Percentile(99) / 1000).ToString("0.000", CultureInfo.InvariantCulture) + " μs";
    }
}
