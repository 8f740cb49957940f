using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>One run of the game, the same in a window and headless: the loop, its seed, its data directory and its scene.</summary>
public sealed class GameSession
{
    public const float FixedStep = 1f / 60f;

    public GameSession(RunOptions options, int seed, string dataDir, GameLog log)
    {
        Options = options;
        Seed = seed;
        DataDir = dataDir;
        var size = options.Size ?? ScreenSize.Default;
        Loop = new GameLoop(new LoopOptions
        {
            Seed = seed,
            FixedStep = FixedStep,
            ScreenWidth = size.Width,
            ScreenHeight = size.Height,
            Log = log,
        });
        InstallServices();
    }

    public RunOptions Options { get; }

    public int Seed { get; }

    public string DataDir { get; }

    public GameLoop Loop { get; }

    public GameLog Log => Loop.Log;

    /// <summary>True once the run has had all the game time --seconds gave it.</summary>
    public bool TimeIsUp => Options.Seconds is { } s && Loop.Time.GameTime >= s - 1e-9;

    public InputQueue Input => Loop.Services.Get<InputQueue>();

    public Haptics Haptics => Loop.Services.Get<Haptics>();

    public AudioSystem Audio => AudioSystem.For(Loop);

    /// <summary>The platform services the game reaches through the loop: input, stores, SDK, haptics, audio.</summary>
    private void InstallServices()
    {
        var services = Loop.Services;
        InputRouter.Install(Loop);
        services.Register(new PreferenceStore(DataDir, Log));
        services.Register(new SaveStore(DataDir, Log));
        services.Register(new PublishingSdk(Loop, DataDir));
        services.Register(new Haptics());
        AudioSystem.For(Loop);
    }

    public void LoadFirstScene() => Loop.LoadScene(SceneSources.For(Options));

    public void LogEnd() =>
        Log.Info($"ended after {Loop.Time.GameTime:0.###} s of game time ({Loop.Time.FrameCount} frames)");
}
