namespace Crowdscope;

/// <summary>
/// When the GPU copies of the engine's meshes, pictures and render textures are freed. A copy
/// nobody drew for ten seconds goes, so meshes made and dropped during play do not pile up. A
/// scene load makes every object of the old scene unreachable at once, and its copies would
/// otherwise wait out those ten seconds beside the new scene's (two of every picture, render
/// texture and mesh, in the driver's memory and, through the cache's keys, in the managed
/// heap): half a second after a load, what the new scene has not drawn yet is freed. A copy
/// the new scene needs later is simply uploaded again.
/// </summary>
public sealed class CopyLifetime
{
    /// <summary>How long a copy nobody draws is kept during a scene.</summary>
    public const long FramesToKeepUnused = 600;

    /// <summary>How long after a scene load the copies only the old scene drew are freed.</summary>
    public const long FramesAfterLoad = 30;

    private const long FramesBetweenSweeps = 60;

    private object? _scene;
    private long _loadedAt = long.MinValue;
    private long _settledAt = long.MinValue;
    private long _nextSweep = FramesBetweenSweeps;

    /// <summary>The number of the current frame (the first is 1).</summary>
    public long Frame { get; private set; }

    /// <summary>Call once a frame with the scene being drawn; true when the copies should be swept now.</summary>
    public bool BeginFrame(object scene)
    {
        Frame++;
        if (!ReferenceEquals(scene, _scene))
        {
            // The first scene has no predecessor whose copies could linger.
            if (_scene is not null)
            {
                _loadedAt = Frame;
                _settledAt = Frame + FramesAfterLoad;
            }

            _scene = scene;
        }

        if (Frame == _settledAt)
            return true;
        if (Frame < _nextSweep)
            return false;
        _nextSweep = Frame + FramesBetweenSweeps;
        return true;
    }

    /// <summary>True when a copy last drawn at <paramref name="lastUsed"/> should be freed in this frame's sweep.</summary>
    public bool IsStale(long lastUsed) =>
        Frame - lastUsed > FramesToKeepUnused
        || (lastUsed < _loadedAt && Frame - _loadedAt >= FramesAfterLoad);
}
