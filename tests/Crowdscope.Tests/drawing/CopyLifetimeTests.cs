/*
 * Checks when CopyLifetime calls a copy stale and on which frames it asks for a sweep. BeginFrame
 * moves the frame count on, takes the scene being drawn and returns whether to sweep now, while
 * IsStale judges a copy by the frame it was last drawn in. No graphics are needed, since a copy is
 * just that frame number.
 */
namespace Crowdscope.Tests;

public sealed class CopyLifetimeTests
{
    /// <summary>Steps <paramref name="lifetime"/> to <paramref name="frame"/> drawing <paramref name="scene"/>; true if a sweep fell on the last frame.</summary>
    private static bool StepTo(CopyLifetime lifetime, long frame, object scene)
    {
        var sweep = false;
        while (lifetime.Frame < frame)
            sweep = lifetime.BeginFrame(scene);
        return sweep;
    }

    [Fact]
    public void Within_one_scene_a_copy_goes_only_after_ten_seconds_unused()
    {
        var lifetime = new CopyLifetime();
        var scene = new object();
        StepTo(lifetime, 100, scene);
        var drawnAt = lifetime.Frame;

        // The limit itself still counts as in use: a copy turns stale one frame later, as the next
        // step shows.
        StepTo(lifetime, drawnAt + CopyLifetime.FramesToKeepUnused, scene);
        Assert.False(lifetime.IsStale(drawnAt));
        StepTo(lifetime, drawnAt + CopyLifetime.FramesToKeepUnused + 1, scene);
        Assert.True(lifetime.IsStale(drawnAt));
    }

    [Fact]
    public void After_a_load_what_only_the_old_scene_drew_goes_in_a_sweep_half_a_second_later()
    {
        var lifetime = new CopyLifetime();
        var old = new object();
        var fresh = new object();
        // Ending at 45 puts the load at frame 46, so the regular sweep at 60 falls inside the wait
        // after the load.
        StepTo(lifetime, 45, old);
        var oldOnly = lifetime.Frame;
        var loadFrame = oldOnly + 1;
        lifetime.BeginFrame(fresh);
        var shared = lifetime.Frame; // drawn by the new scene in its first frame

        // The regular sweep at frame 60 falls in between: it keeps the old copies, and the
        // settling sweep still comes.
        var sweeps = new List<long>();
        while (lifetime.Frame < loadFrame + CopyLifetime.FramesAfterLoad)
        {
            if (lifetime.BeginFrame(fresh))
                sweeps.Add(lifetime.Frame);
            // The last frame is left out because there the old copy must be stale, which is
            // checked after the loop.
            if (lifetime.Frame < loadFrame + CopyLifetime.FramesAfterLoad)
                Assert.False(lifetime.IsStale(oldOnly));
        }

        Assert.Equal([60, loadFrame + CopyLifetime.FramesAfterLoad], sweeps);
        Assert.True(lifetime.IsStale(oldOnly));
        Assert.False(lifetime.IsStale(shared));
    }

    [Fact]
    public void The_first_scene_is_no_load_that_frees_anything()
    {
        var lifetime = new CopyLifetime();
        var scene = new object();
        lifetime.BeginFrame(scene);
        var drawnAt = lifetime.Frame;
        var sweepAt = 0L;
        while (sweepAt == 0)
        {
            if (lifetime.BeginFrame(scene))
                sweepAt = lifetime.Frame;
        }

        // An earlier sweep would mean that the first scene had been taken for a load.
        Assert.Equal(60, sweepAt);
        Assert.False(lifetime.IsStale(drawnAt));
    }
}
