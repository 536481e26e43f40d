/*
 * Adds a percentage column to the benchmark summary, looked up by benchmark method name. The first
 * lookup of a name, from here or from the error column, runs the whole simulation and caches
 * stretch and error together, so the other column then costs only a dictionary read.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Strandbridge.Bench.Ropes;

/// <summary>Shows each case's worst segment stretch from <see cref="RopeReleaseStretch"/> next to its timing.</summary>
public sealed class RopeStretchColumn : IColumn
{
    public string Id => nameof(RopeStretchColumn);

    public string ColumnName => "Max stretch";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"Largest (segment length - rest) / rest over {RopeReleaseStretch.Steps} steps after a horizontal release";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// P2 multiplies by 100, so a stretch of 0.0123 prints as 1.23 %. A new benchmark method shows
    /// a dash until RopeReleaseStretch gets a case for it.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        Show(RopeReleaseStretch.For(benchmarkCase.Descriptor.WorkloadMethod.Name), "P2");

    // Other benchmarks run in the same summary (--join) have no figure here.
    private static string Show(float value, string format) => float.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
