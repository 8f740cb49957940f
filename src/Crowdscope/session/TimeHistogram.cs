using HdrHistogram;

namespace Crowdscope;

/// <summary>
/// Times in milliseconds, counted in a histogram of a fixed size (nanosecond buckets to three
/// significant digits, up to an hour), so that a run of any length keeps its percentiles
/// without keeping its samples.
/// </summary>
public sealed class TimeHistogram
{
    private const long HighestNs = 3_600_000_000_000;

    private readonly LongHistogram _counts = new(1, HighestNs, 3);

    public long Count => _counts.TotalCount;

    /// <summary>Counts one time; one below a nanosecond counts as one, one beyond an hour as an hour.</summary>
    public void Add(double ms)
    {
        var ns = double.IsFinite(ms) ? Math.Round(ms * 1e6) : HighestNs;
        _counts.RecordValue((long)Math.Clamp(ns, 1, HighestNs));
    }

    /// <summary>The nearest-rank percentiles of the times counted, each within 0.1 % of the exact one.</summary>
    public Percentiles Percentiles => Count == 0 ? default : new(At(50), At(95), At(99));

    private double At(double percentile) => _counts.GetValueAtPercentile(percentile) / 1e6;
}
