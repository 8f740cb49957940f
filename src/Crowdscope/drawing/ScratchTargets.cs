using Raylib_cs;

namespace Crowdscope;

/// <summary>Spare render targets by size, for a camera image that is filtered or blended before it reaches its target.</summary>
public sealed class ScratchTargets : IDisposable
{
    private readonly Dictionary<(int, int), RenderTexture2D> _targets = new();

    public RenderTexture2D Get(int width, int height)
    {
        if (!_targets.TryGetValue((width, height), out var target))
        {
            // Sizes change with the window; keep only a few.
            if (_targets.Count >= 4)
                Dispose();
            target = Raylib.LoadRenderTexture(width, height);
            _targets[(width, height)] = target;
        }

        return target;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values)
            Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}
