using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// The loop's rendering stage in a window. Each frame it lays out the interface, brings the
/// merged scenery up to date, builds the frame's passes (every live camera in order, into its
/// render texture or onto the screen) and plays them, then draws the interface over the screen.
/// It draws straight onto the window's back buffer, between the runner's begin and end of the
/// frame, except while the screen shakes: then onto an offscreen frame that the runner lays onto
/// the window moved by the shake. With smooth edges on, the cameras that draw onto the screen
/// draw into a picture of their own first, which is laid onto the screen with its edges smoothed
/// (one pass over the screen, cheaper on a software rasterizer than multisampling every surface).
/// </summary>
public sealed class SceneDrawer : IFrameStage, IDisposable
{
    private readonly SurfaceShaders _shaders;
    private readonly GpuMeshCache _meshes;
    private readonly BodyBatches _bodies;
    private readonly GpuTextureCache _textures;
    private readonly ScratchTargets _scratch;
    private readonly FrameBuilder _builder;
    private readonly FramePlayer _player;
    private readonly StaticScenery _scenery = new();
    private readonly ShownRegions _regions = new();
    private readonly UiDrawer _interface;
    private readonly FrameList _list = new();
    private RenderTexture2D _frame;
    private bool _hasFrame;
    private RenderTexture2D _rough;
    private bool _hasRough;

    /// <summary>
    /// Set to 1, every camera draws its whole view and nothing is merged or batched: the plain way, against
    /// which the tests hold the pictures of the cheap one.
    /// </summary>
    public const string PlainDrawingVariable = "CROWDSCOPE_PLAIN_DRAWING";

    private readonly bool _plain = Environment.GetEnvironmentVariable(PlainDrawingVariable) == "1";

    public SceneDrawer(GameLog log)
    {
        _shaders = new SurfaceShaders(log);
        _meshes = new GpuMeshCache(log);
        _bodies = new BodyBatches(log);
        _textures = new GpuTextureCache();
        _scratch = new ScratchTargets();
        _builder = new FrameBuilder(_meshes, _textures, _scratch, _bodies) { BatchBodies = !_plain };
        _player = new FramePlayer(_shaders);
        _interface = new UiDrawer(_shaders, _textures);
    }

    /// <summary>Smooth the edges of the cameras' pictures (the player's setting; on unless switched off).</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Draw into the offscreen frame instead of the screen (set before the frame, while the screen shakes).</summary>
    public bool Offscreen { get; set; }

    /// <summary>True when the last frame was drawn into <see cref="Frame"/> rather than onto the screen.</summary>
    public bool DrewOffscreen { get; private set; }

    /// <summary>The offscreen picture of the last frame, the size of the screen (only when <see cref="DrewOffscreen"/>).</summary>
    public RenderTexture2D Frame => _frame;

    /// <summary>The last frame's passes and interface, as played.</summary>
    public FrameList LastFrame => _list;

    public StaticScenery Scenery => _scenery;

    /// <summary>What the picture cannot show, drawn over it while visible.</summary>
    public DebugOverlay Overlay { get; } = new();

    /// <summary>The bodies drawn batched, as uploaded.</summary>
    public BodyBatches Bodies => _bodies;

    public void Run(Scene scene)
    {
        var screen = scene.Loop.Screen;
        _meshes.BeginFrame(scene);
        _bodies.BeginFrame(scene);
        _textures.BeginFrame(scene);
        var ui = UiWorld.Of(scene, new ScreenInfo { Width = Math.Max(1, screen.Width), Height = Math.Max(1, screen.Height) });
        var world = RenderWorld.Of(scene);
        world.PrepareFrame(screen);
        if (!_plain)
        {
            _regions.Update(ui);
            _scenery.Update(world);
        }

        _builder.Build(world, _scenery, _regions, screen, _list);
        _list.Interface = ui;
        _list.SmoothEdges = SmoothEdges;

        DrewOffscreen = Offscreen;
        _player.ScreenTarget = Offscreen ? EnsureFrame(_list.ScreenWidth, _list.ScreenHeight) : null;
        Play(_list);
        Overlay.Draw(scene, _list, _player.ScreenTarget);
    }


    /// <summary>Plays a built frame: its passes (smoothed onto the screen when asked), then its interface over the screen.</summary>
    public void Play(FrameList list)
    {
        var screen = _player.ScreenTarget;
        if (list.SmoothEdges)
        {
            _player.ScreenTarget = EnsureTarget(ref _rough, ref _hasRough, list.ScreenWidth, list.ScreenHeight);
            _player.Play(list);
            _player.ScreenTarget = screen;
            Resolve(_rough, screen);
        }
        else
        {
            _player.Play(list);
        }

        if (list.Interface is { } ui)
            _interface.Draw(ui, screen, list.ScreenWidth, list.ScreenHeight, list.SmoothEdges);
    }

    /// <summary>Lays the screen's picture onto the screen (or the offscreen frame) with its edges smoothed.</summary>
    private void Resolve(RenderTexture2D picture, RenderTexture2D? target)
    {
        var w = picture.Texture.Width;
        var h = picture.Texture.Height;
        if (target is { } t)
            Raylib.BeginTextureMode(t);
        Blending.Replace();
        Raylib.BeginShaderMode(_shaders.Smooth.Shader);
        _shaders.Smooth.Set("texel", new Vector2(1f / w, 1f / h));
        // Render textures are stored bottom row first: a negative source height turns them upright.
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Blending.Alpha();
        if (target is not null)
            Raylib.EndTextureMode();
        else
            Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Lays the offscreen frame onto the window, moved by the shake offset (pixels, y up).</summary>
    public void PresentOffscreen(Vector2 offset)
    {
        var w = _frame.Texture.Width;
        var h = _frame.Texture.Height;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Blending.Replace();
        // Render textures are stored bottom row first: a negative source height turns them upright.
        Raylib.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, w, -h), new Rectangle(offset.X, -offset.Y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Blending.Alpha();
    }

    private RenderTexture2D EnsureFrame(int w, int h) => EnsureTarget(ref _frame, ref _hasFrame, w, h);

    /// <summary>An offscreen picture of the given size, made again when the size changed; filtered, for the smoothing's in-between samples.</summary>
    private static RenderTexture2D EnsureTarget(ref RenderTexture2D target, ref bool has, int w, int h)
    {
        if (has && target.Texture.Width == w && target.Texture.Height == h)
            return target;
        if (has)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        has = true;
        return target;
    }

    public void Dispose()
    {
        if (_hasFrame)
            Raylib.UnloadRenderTexture(_frame);
        _hasFrame = false;
        if (_hasRough)
            Raylib.UnloadRenderTexture(_rough);
        _hasRough = false;
        _interface.Dispose();
        _scratch.Dispose();
        _textures.Dispose();
        _bodies.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
