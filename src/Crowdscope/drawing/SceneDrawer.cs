using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>The loop's rendering stage in a window: draws the scene's cameras and then its interface into the frame.</summary>
public sealed class SceneDrawer : IFrameStage, IDisposable
{
    private readonly GameLog _log;
    private RenderTexture2D _frame;
    private bool _hasFrame;

    public SceneDrawer(GameLog log)
    {
        _log = log;
    }

    /// <summary>The finished picture of the last frame, the size of the screen.</summary>
    public RenderTexture2D Frame => _frame;

    public void Run(Scene scene)
    {
        EnsureFrame(scene.Loop.Screen);
        Raylib.BeginTextureMode(_frame);
        Raylib.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
        Raylib.DrawText($"t={scene.Loop.Time.GameTime:0.00}", 20, 20, 40, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
    }

    private void EnsureFrame(ScreenInfo screen)
    {
        if (_hasFrame && _frame.Texture.Width == screen.Width && _frame.Texture.Height == screen.Height)
            return;
        if (_hasFrame)
            Raylib.UnloadRenderTexture(_frame);
        _frame = Raylib.LoadRenderTexture(screen.Width, screen.Height);
        _hasFrame = true;
    }

    public void Dispose()
    {
        if (_hasFrame)
            Raylib.UnloadRenderTexture(_frame);
        _hasFrame = false;
        _ = _log;
    }
}
