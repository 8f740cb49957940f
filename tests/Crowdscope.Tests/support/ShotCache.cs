using System.Collections.Concurrent;

namespace Crowdscope.Tests;

/// <summary>
/// Runs of the executable that each write one picture, taken once per test run and handed to every
/// test that asks for the same run. Different runs go ahead at the same time; a second ask for a
/// run under way waits for it.
/// </summary>
public sealed class ShotCache : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly ConcurrentDictionary<string, Lazy<(ProcessResult Result, string Path)>> _runs = new();
    private int _count;

    /// <summary>The run known by <paramref name="key"/>; <paramref name="run"/> gets a fresh picture path and a fresh data directory.</summary>
    public (ProcessResult Result, string Path) Take(string key, string prefix, Func<string, string, ProcessResult> run) =>
        _runs.GetOrAdd(key, _ => new Lazy<(ProcessResult, string)>(() =>
        {
            var index = Interlocked.Increment(ref _count);
            var path = _dir.File($"{prefix}-{index}.png");
            var data = _dir.File($"data-{index}");
            Directory.CreateDirectory(data);
            return (run(path, data), path);
        })).Value;

    /// <summary>Both runs at once, each in its own window slot.</summary>
    public static (T First, T Second) Both<T>(Func<T> first, Func<T> second)
    {
        var other = Task.Run(second);
        var one = first();
        return (one, other.GetAwaiter().GetResult());
    }

    public void Dispose() => _dir.Dispose();
}
