/*
 * Adds a BenchmarkDotNet summary column whose values come from RopeReleaseStretch, not from the
 * measured timings.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Strandbridge.Bench.Ropes;

/// <summary>Shows how far each case's particles got from the same engine's run at 64 substeps.</summary>
public sealed class RopeReferenceErrorColumn : IColumn
{
    public string Id => nameof(RopeReferenceErrorColumn);

    /// <summary>
    /// The figures here are fixed text while the legend reads its constants, so a change to those
    /// constants needs this heading changed as well.
    /// </summary>
    public string ColumnName => "Error vs 64 substeps, 1 s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"Largest distance (m) of a particle from the same engine at {RopeReleaseStretch.ReferenceSubsteps} substeps over the first {RopeReleaseStretch.ErrorSteps} steps";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// The benchmark's method name is the lookup key, so renaming a method affects the lookup.
    /// Three decimals in the invariant culture keep the output the same on every machine's locale.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        RopeReleaseStretch.ErrorFor(benchmarkCase.Descriptor.WorkloadMethod.Name).ToString("F3", CultureInfo.InvariantCulture);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
