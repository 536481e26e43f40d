/*
 * Adds a metres column to the benchmark summary, filled from a separate simulation and not from
 * the timings. The benchmark method's name goes to RopeReleaseStretch, which runs that scene
 * beside its reference on the first request and answers later ones from its cache. A method it has
 * no scene for comes back as NaN and prints as a dash.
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
    /// The style is ignored, so figures stay in metres with three decimals: 0.01234 prints as
    /// 0.012.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        Show(RopeReleaseStretch.ErrorFor(benchmarkCase.Descriptor.WorkloadMethod.Name), "F3");

    // Other benchmarks run in the same summary (--join) have no figure here.
    private static string Show(float value, string format) => float.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
