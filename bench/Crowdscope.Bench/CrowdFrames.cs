using System.Diagnostics;

namespace Crowdscope.Bench;

/// <summary>A plain stopwatch over many frames of a crowd, to run under a profiler.</summary>
internal static class CrowdFrames
{
    public static int Run(int walkers, int frames)
    {
        var setup = Stopwatch.StartNew();
        using var crowd = new PlazaCrowd(walkers);
        Console.WriteLine($"{crowd.Characters.Count} characters ready in {setup.Elapsed.TotalMilliseconds:0} ms");
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            crowd.Loop.Step();
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"{frames} frames: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame, {allocated / frames} bytes allocated a frame");
        Console.WriteLine($"state digest {Digest(crowd):x16}");
        return 0;
    }

    /// <summary>Every bit of every character's object poses, to tell whether a change kept the run exactly the same.</summary>
    private static ulong Digest(PlazaCrowd crowd)
    {
        var hash = 14695981039346656037UL;
        void Add(float v)
        {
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
