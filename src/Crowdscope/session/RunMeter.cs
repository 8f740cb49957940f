using System.Diagnostics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Wall-clock figures of a run, taken in the executable (the game itself never reads the clock):
/// the time of every frame and of its update (the frame's step without the drawing), counted in
/// histograms of a fixed size so that a long run does not grow; the peak of the managed heap,
/// garbage included, sampled once a frame; and the live heap, measured after a full collection
/// when asked (once a level).
/// </summary>
public sealed class RunMeter
{
    private readonly TimeHistogram _frameMs = new();
    private readonly TimeHistogram _updateMs = new();
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _step = new();
    private readonly Stopwatch _run = Stopwatch.StartNew();
    private double _drawMs;
    private double _collectMs;

    /// <summary>The most the managed heap held in a frame, garbage not yet collected included.</summary>
    public long PeakManagedBytes { get; private set; }

    public long Frames => _frameMs.Count;

    /// <summary>Milliseconds of the last frame's step without its drawing: the game's own work in that frame.</summary>
    public double LastUpdateMs { get; private set; }

    /// <summary>Wall milliseconds since the meter was made.</summary>
    public double ElapsedMs => _run.Elapsed.TotalMilliseconds;

    /// <summary>Makes the loop's drawing stage report its time, so that it can be told apart from the update.</summary>
    public void Attach(GameLoop loop)
    {
        if (loop.Renderer is { } renderer and not TimedStage)
            loop.Renderer = new TimedStage(renderer, ms => _drawMs += ms);
    }

    public void BeginFrame()
    {
        _frame.Restart();
        _drawMs = 0;
        _collectMs = 0;
    }

    public void BeginStep() => _step.Restart();

    public void EndStep()
    {
        LastUpdateMs = Math.Max(0, _step.Elapsed.TotalMilliseconds - _drawMs);
        _updateMs.Add(LastUpdateMs);
    }

    /// <summary>Ends the frame's timing; the meter's own collections in it are left out of its time.</summary>
    public void EndFrame()
    {
        PeakManagedBytes = Math.Max(PeakManagedBytes, GC.GetTotalMemory(false));
        _frameMs.Add(Math.Max(0, _frame.Elapsed.TotalMilliseconds - _collectMs));
    }

    /// <summary>
    /// The bytes the managed heap holds alive: a full collection runs first (its time is not
    /// counted in the frame's), so garbage not yet collected does not count.
    /// </summary>
    public long MeasureLiveHeap()
    {
        var start = Stopwatch.GetTimestamp();
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        _collectMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return bytes;
    }

    public Percentiles FrameTimes => _frameMs.Percentiles;

    public Percentiles UpdateTimes => _updateMs.Percentiles;

    /// <summary>A frame stage that times what it wraps.</summary>
    private sealed class TimedStage(IFrameStage inner, Action<double> took) : IFrameStage
    {
        public void Run(Scene scene)
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                inner.Run(scene);
            }
            finally
            {
                took(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }
}

/// <summary>The 50th, 95th and 99th percentiles of a set of times, in milliseconds (nearest rank).</summary>
public readonly record struct Percentiles(double P50, double P95, double P99)
{
    public static Percentiles Of(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0)
            return default;
        var sorted = values.Order().ToArray();
        return new Percentiles(Rank(sorted, 0.50), Rank(sorted, 0.95), Rank(sorted, 0.99));
    }

    /// <summary>The value of nearest rank <paramref name="p"/> (0 to 1) among sorted values.</summary>
    public static double Rank(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
