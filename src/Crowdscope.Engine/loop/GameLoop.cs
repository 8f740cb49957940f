namespace Crowdscope.Engine;

public sealed class LoopOptions
{
    /// <summary>Seed of the run's one random service.</summary>
    public int Seed { get; init; }

    /// <summary>Frame time used by <see cref="GameLoop.Step()"/>, in seconds.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public GameLog? Log { get; init; }
}

/// <summary>
/// The main loop: one thread runs everything, one frame at a time, in this order: input,
/// "before first frame", "every frame", routines / timed calls / task continuations / tweens,
/// rendering, end of frame (end-of-frame routines, destruction, a requested scene load).
/// </summary>
public sealed class GameLoop
{
    private ISceneSource? _sceneSource;
    private ISceneSource? _requestedScene;
    private Scene? _scene;

    public GameLoop(LoopOptions? options = null)
    {
        options ??= new LoopOptions();
        Options = options;
        Log = options.Log ?? new GameLog();
        Log.AttachFrameSource(() => Time.FrameCount);
        Random = new RandomService(options.Seed);
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Services.Register(Log);
        Services.Register(Random);
        Services.Register(new MeshLibrary(Log));
    }

    public LoopOptions Options { get; }

    public FrameTime Time { get; } = new();

    public ScreenInfo Screen { get; }

    public RandomService Random { get; }

    public GameLog Log { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>Frame step 1: routes pointer and key input (set by the world services).</summary>
    public IFrameStage? Input { get; set; }

    /// <summary>Frame step 5: draws the scene (set by the window backend; headless draws nothing).</summary>
    public IFrameStage? Renderer { get; set; }

    /// <summary>Called once per frame before anything else runs, with the frame's number (for hosts and tests).</summary>
    public event Action<long>? FrameStarting;

    /// <summary>Raised when a scene load begins, before the old scene ends and the new one is made.</summary>
    public event Action? SceneLoading;

    /// <summary>Raised after a scene was loaded and populated.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene => _scene ?? throw new InvalidOperationException("No scene is loaded.");

    public bool HasScene => _scene is not null;

    /// <summary>Set once the game asks to end (the player's Quit); the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame; every store is already on disk.</summary>
    public void RequestQuit() => QuitRequested = true;

    internal bool IsInEndOfFrame { get; private set; }

    /// <summary>Loads a scene: at once when none is loaded, else at the end of the current frame.</summary>
    public void LoadScene(ISceneSource source)
    {
        if (_scene is null)
            SwitchTo(source);
        else
            _requestedScene = source;
    }

    /// <summary>Reloads the active scene at the end of the frame.</summary>
    public void ReloadScene()
    {
        if (_sceneSource is not null)
            _requestedScene = _sceneSource;
    }

    /// <summary>
    /// Makes the active scene's loop context current until disposed, so that game code called
    /// from outside a frame (a host, a test) has its task continuations run by the loop.
    /// </summary>
    public IDisposable EnterContext()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(ActiveScene.Tasks.Context);
        return new ContextScope(previous);
    }

    private sealed class ContextScope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }

    /// <summary>Runs one frame with the fixed step.</summary>
    public void Step() => Step(Options.FixedStep);

    public void Step(float deltaTime)
    {
        var scene = ActiveScene;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(scene.Tasks.Context);
        try
        {
            Time.FrameCount++;
            Time.DeltaTime = deltaTime;
            Time.GameTime += deltaTime;
            FrameStarting?.Invoke(Time.FrameCount);
            RunStage(Input, scene, "input");
            scene.RunStarts();
            scene.RunUpdates();
            scene.RunTimedWork(deltaTime);
            RunStage(Renderer, scene, "rendering");
            IsInEndOfFrame = true;
            scene.RunEndOfFrame();
            IsInEndOfFrame = false;
            if (_requestedScene is not null)
            {
                var next = _requestedScene;
                _requestedScene = null;
                SwitchTo(next);
            }
        }
        finally
        {
            IsInEndOfFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs frames with the fixed step.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs fixed-step frames until at least this much game time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Time.GameTime + seconds - 1e-9;
        while (Time.GameTime < end)
            Step();
    }

    /// <summary>Runs fixed-step frames until the condition holds or the frame budget is spent; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    /// <summary>Logs an exception from game code: that step fails, the game goes on.</summary>
    public void ReportException(string where, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"{where} failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
    }

    private void SwitchTo(ISceneSource source)
    {
        SceneLoading?.Invoke();
        _scene?.TearDown();
        var scene = new Scene(this, source.Name);
        _scene = scene;
        _sceneSource = source;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(scene.Tasks.Context);
        try
        {
            source.Populate(scene);
        }
        catch (Exception e)
        {
            ReportException($"loading scene '{source.Name}'", e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        SceneLoaded?.Invoke(scene);
    }

    private void RunStage(IFrameStage? stage, Scene scene, string what)
    {
        if (stage is null)
            return;
        try
        {
            stage.Run(scene);
        }
        catch (Exception e)
        {
            ReportException(what, e);
        }
    }
}
