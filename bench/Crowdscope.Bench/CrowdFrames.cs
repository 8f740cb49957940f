/*
 * Builds a crowd, steps its loop through untimed and then timed frames, and prints the cost per
 * frame and a digest of the final poses. The digest is taken after the counters are read, so
 * hashing stays out of the figures. Warm-up frames advance the same simulation, so compare digests
 * only between runs with equal walkers, warm-up and frames.
 */
using System.Diagnostics;

namespace Crowdscope.Bench;

/// <summary>A plain stopwatch over many frames of a crowd, to run under a profiler.</summary>
internal static class CrowdFrames
{
    /// <summary>Times <paramref name="frames"/> frames after <paramref name="warmUp"/> untimed ones (the JIT settles in the first few thousand).</summary>
    public static int Run(int walkers, int frames, int warmUp = 0)
    {
        var setup = Stopwatch.StartNew();
        using var crowd = new PlazaCrowd(walkers);
        Console.WriteLine($"{crowd.Characters.Count} characters ready in {setup.Elapsed.TotalMilliseconds:0} ms");
        for (var i = 0; i < warmUp; i++)
            crowd.Loop.Step();
        // Read after the warm-up, so the figures leave out setup and the untimed frames.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadCpuTime.Milliseconds();
        var watch = Stopwatch.StartNew();
        var lap = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            crowd.Loop.Step();
            // The first lap ends after frame 1000, and a tail shorter than 1000 frames prints no
            // line. The counting and printing run inside the timed span, so they add to the
            // totals.
            if ((i + 1) % 1000 == 0 && Environment.GetEnvironmentVariable("CROWD_LAPS") is not null)
            {
                var moving = crowd.Characters.Count(c => c.m_agent is { HasPath: true });
                var pausing = crowd.Characters.Count(c => c.isReachedEndPath);
                Console.WriteLine($"  frames to {i + 1}: {lap.Elapsed.TotalMilliseconds / 1000:0.000} ms a frame; moving {moving}, pausing {pausing}, routines {crowd.Loop.ActiveScene.Routines.Count}, timed {crowd.Loop.ActiveScene.TimedCalls.Count}, warnings {crowd.Loop.Log.Entries.Count(e => e.Level == Crowdscope.Engine.LogLevel.Warning)}");
                // Restarted after printing, which keeps the report's own cost out of the next lap.
                lap.Restart();
            }
        }
        watch.Stop();
        cpu = ThreadCpuTime.Milliseconds() - cpu;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The byte count is an integer division: 2,999 bytes over 3,000 frames print as 0.
        Console.WriteLine($"{frames} frames: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame ({cpu / frames:0.000} ms of this thread's processor time), {allocated / frames} bytes allocated a frame");
        Console.WriteLine($"state digest {Digest(crowd):x16}");
        return 0;
    }

    /// <summary>Every bit of every character's object poses, to tell whether a change kept the run exactly the same.</summary>
    private static ulong Digest(PlazaCrowd crowd)
    {
        // FNV-1a constants, but mixed in 32 bits at a time instead of by byte; the order of the
        // values matters.
        var hash = 14695981039346656037UL;
        void Add(float v)
        {
            // Hashing bits tells 0 from -0, and the uint cast stops a negative int from filling
            // the upper half with ones.
            hash ^= (uint)BitConverter.SingleToInt32Bits(v);
            hash *= 1099511628211UL;
        }

        foreach (var c in crowd.Characters)
        {
            foreach (var o in c.GameObject.SelfAndDescendants())
            {
                var t = o.Transform;
                Add(t.LocalPosition.X);
                Add(t.LocalPosition.Y);
                Add(t.LocalPosition.Z);
                Add(t.LocalRotation.X);
                Add(t.LocalRotation.Y);
                Add(t.LocalRotation.Z);
                Add(t.LocalRotation.W);
            }
        }

        return hash;
    }
}
