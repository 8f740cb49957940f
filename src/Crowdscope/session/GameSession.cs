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
    }

    public RunOptions Options { get; }

    public int Seed { get; }

    public string DataDir { get; }

    public GameLoop Loop { get; }

    public GameLog Log => Loop.Log;

    /// <summary>True once the run has had all the game time --seconds gave it.</summary>
    public bool TimeIsUp => Options.Seconds is { } s && Loop.Time.GameTime >= s - 1e-9;

    public void LoadFirstScene() => Loop.LoadScene(SceneSources.For(Options));

    public void LogEnd() =>
        Log.Info($"ended after {Loop.Time.GameTime:0.###} s of game time ({Loop.Time.FrameCount} frames)");
}
