namespace Crowdscope.Engine;

/// <summary>The enabled canvases of a scene, so the interface is found without walking the 3D world.</summary>
internal sealed class UiCanvasRegistry
{
    private readonly List<Canvas> _canvases = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static UiCanvasRegistry Of(Scene scene) => scene.GetOrCreateService(_ => new UiCanvasRegistry());

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);
}
