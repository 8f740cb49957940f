using System.Diagnostics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Wall-clock figures of a run, taken in the executable (the game itself never reads the clock):
/// the time of every frame and of its update (the frame's step without the drawing), and the
/// peak of managed memory, sampled once a frame.
/// </summary>
public sealed class RunMeter
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _updateMs = new();
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _step = new();
    private readonly Stopwatch _run = Stopwatch.StartNew();
    private double _drawMs;

    public long PeakManagedBytes { get; private set; }

    public int Frames => _frameMs.Count;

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
    }

    public void BeginStep() => _step.Restart();

    public void EndStep() => _updateMs.Add(Math.Max(0, _step.Elapsed.TotalMilliseconds - _drawMs));

    public void EndFrame()
    {
        _frameMs.Add(_frame.Elapsed.TotalMilliseconds);
        PeakManagedBytes = Math.Max(PeakManagedBytes, GC.GetTotalMemory(false));
    }

    public Percentiles FrameTimes => Percentiles.Of(_frameMs);

    public Percentiles UpdateTimes => Percentiles.Of(_updateMs);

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

    private static double Rank(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
