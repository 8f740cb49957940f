using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// The loop's rendering stage in a window. Every live camera, in order, draws its layers into
/// its render texture or into the frame; then the interface is drawn over the frame. The frame is
/// an offscreen picture the size of the window, so a screenshot shows exactly what was drawn.
/// </summary>
public sealed class SceneDrawer : IFrameStage, IDisposable
{
    private readonly SurfaceShaders _shaders;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly ScratchTargets _scratch;
    private readonly CameraPass _cameras;
    private readonly UiDrawer _interface;
    private RenderTexture2D _frame;
    private bool _hasFrame;

    public SceneDrawer(GameLog log)
    {
        _shaders = new SurfaceShaders(log);
        _meshes = new GpuMeshCache(log);
        _textures = new GpuTextureCache();
        _scratch = new ScratchTargets();
        _cameras = new CameraPass(_shaders, _meshes, _textures, _scratch);
        _interface = new UiDrawer(_shaders, _textures);
    }

    /// <summary>The finished picture of the last frame, the size of the screen.</summary>
    public RenderTexture2D Frame => _frame;

    public void Run(Scene scene)
    {
        var screen = scene.Loop.Screen;
        _meshes.BeginFrame();
        _textures.BeginFrame();
        EnsureFrame(screen);
        ClearFrame();
        var world = RenderWorld.Of(scene);
        world.PrepareFrame(screen);
        foreach (var camera in world.SortedCameras())
        {
            var target = camera.TargetTexture is { } texture ? _textures.Get(texture) : _frame;
            _cameras.Draw(world, camera, target);
        }

        _interface.Draw(scene, _frame);
    }

    private void ClearFrame()
    {
        Raylib.BeginTextureMode(_frame);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndTextureMode();
    }

    private void EnsureFrame(ScreenInfo screen)
    {
        var w = Math.Max(1, screen.Width);
        var h = Math.Max(1, screen.Height);
        if (_hasFrame && _frame.Texture.Width == w && _frame.Texture.Height == h)
            return;
        if (_hasFrame)
            Raylib.UnloadRenderTexture(_frame);
        _frame = Raylib.LoadRenderTexture(w, h);
        _hasFrame = true;
    }

    public void Dispose()
    {
        if (_hasFrame)
            Raylib.UnloadRenderTexture(_frame);
        _hasFrame = false;
        _interface.Dispose();
        _scratch.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
