namespace Crowdscope.Engine;

/// <summary>
/// What the backend draws, per scene. Renderers, cameras and screen effects enter it while they
/// are enabled on active objects. Each frame the backend calls <see cref="PrepareFrame"/>, then for
/// every camera of <see cref="SortedCameras"/> draws what <see cref="CollectDraws"/> gives into the
/// camera's target (texture or screen), applies <see cref="GreyscaleFor"/> to that image, and at
/// the end draws the interface over the screen.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<GreyscaleEffect> _effects = new();
    private readonly List<Camera> _sorted = new();

    private RenderWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// The player's view: the first live camera marked main, else the first (by depth) that draws
    /// to the screen, else none.
    /// </summary>
    public Camera? MainCamera =>
        _cameras.FirstOrDefault(c => c.IsMain) ?? SortedCameras().FirstOrDefault(c => c.TargetTexture is null);

    public static RenderWorld Of(Scene scene) => scene.GetOrCreateService(s => new RenderWorld(s));

    /// <summary>True when the camera draws the renderer: it is visible and its layer is in the camera's mask.</summary>
    public static bool CameraDraws(Camera camera, Renderer renderer) =>
        camera.IsActiveAndEnabled && renderer.IsVisible && camera.DrawsLayer(renderer.GameObject.Layer);

    /// <summary>Live cameras by depth, lowest first; equal depths keep the order they were enabled in.</summary>
    public IReadOnlyList<Camera> SortedCameras()
    {
        _sorted.Clear();
        // Insertion sort: stable (equal depths keep their arrival order) and without allocation;
        // a scene has a handful of cameras.
        foreach (var camera in _cameras)
        {
            var i = _sorted.Count;
            while (i > 0 && _sorted[i - 1].Depth > camera.Depth)
                i--;
            _sorted.Insert(i, camera);
        }

        return _sorted;
    }

    /// <summary>Fits the render textures that follow the screen to its size; call before drawing.</summary>
    public void PrepareFrame(ScreenInfo screen)
    {
        foreach (var camera in _cameras)
            camera.TargetTexture?.FitTo(screen);
    }

    /// <summary>Fills the lists with what the camera draws this frame: mesh parts and lines.</summary>
    public void CollectDraws(Camera camera, List<MeshDraw> meshes, List<LineRenderer> lines)
    {
        meshes.Clear();
        lines.Clear();
        foreach (var renderer in _renderers)
        {
            if (!CameraDraws(camera, renderer))
                continue;
            if (renderer is LineRenderer line)
            {
                if (line.PositionCount >= 2)
                    lines.Add(line);
            }
            else
            {
                renderer.CollectDraws(meshes);
            }
        }
    }

    /// <summary>The renderers the camera draws, for code that wants them rather than their parts.</summary>
    public IEnumerable<Renderer> VisibleRenderers(Camera camera) => _renderers.Where(r => CameraDraws(camera, r)).ToArray();

    /// <summary>
    /// How grey the camera's image is made (0 none .. 1 full): the strongest effect on the camera's
    /// own object, and for the main camera also the strongest scene-wide one.
    /// </summary>
    public float GreyscaleFor(Camera camera)
    {
        var amount = 0f;
        var isMain = MainCamera == camera;
        foreach (var effect in _effects)
        {
            if (!effect.IsActiveAndEnabled)
                continue;
            var onCamera = effect.GameObject.GetComponent<Camera>();
            if (onCamera == camera || (onCamera is null && isMain))
                amount = Math.Max(amount, effect.Amount);
        }

        return amount;
    }

    internal void Register(Renderer renderer) => AddOnce(_renderers, renderer);

    internal void Unregister(Renderer renderer) => _renderers.Remove(renderer);

    internal void Register(Camera camera) => AddOnce(_cameras, camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(GreyscaleEffect effect) => AddOnce(_effects, effect);

    internal void Unregister(GreyscaleEffect effect) => _effects.Remove(effect);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
