using Crowdscope.Engine;
using Crowdscope.Game;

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
        Content = GameServices.Install(Loop, dataDir);
    }

    public RunOptions Options { get; }

    public int Seed { get; }

    public string DataDir { get; }

    public GameLoop Loop { get; }

    public GameLog Log => Loop.Log;

    /// <summary>True once the run has had all the game time --seconds gave it, or its replay is over.</summary>
    public bool TimeIsUp => (Options.Seconds is { } s && Loop.Time.GameTime >= s - 1e-9) || Replayer?.IsOver == true;

    /// <summary>Feeds the --replay recording, when there is one; the player's own input is not fed then.</summary>
    public InputReplayer? Replayer { get; private set; }

    public void StartReplay(InputRecording recording) => Replayer = new InputReplayer(Loop, recording);

    public InputQueue Input => Loop.Services.Get<InputQueue>();

    public Haptics Haptics => Loop.Services.Get<Haptics>();

    public AudioSystem Audio => AudioSystem.For(Loop);

    /// <summary>The game's content (scenes and templates) and the types its files may name.</summary>
    public ContentLibrary Content { get; }

    /// <summary>The scene the run starts with: the file --scene names (read and checked now), else the level scene of the content.</summary>
    public ISceneSource FirstScene { get; private set; } = new DelegateSceneSource("none", _ => { });

    /// <summary>Reads the --scene file (else the content's level scene) and prepares the first scene; false with the reason when it cannot be used.</summary>
    public bool TryReadScene(out string error)
    {
        error = "";
        try
        {
            var file = Options.Scene is null ? null : SceneFile.Load(Options.Scene, Content.Context);
            if (Options.Scene is not null)
                Loop.Services.Get<MeshLibrary>().AddRoot(Path.GetDirectoryName(Path.GetFullPath(Options.Scene))!);
            FirstScene = Options.PrepareScene is { } prepare ? prepare(Content, file) : file ?? Content.LoadScene(ContentBuilder.LevelScene);
            return true;
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
        {
            error = $"Cannot load the scene '{Options.Scene ?? "of the content"}': {e.Message}";
            return false;
        }
    }

    public void LoadFirstScene() => Loop.LoadScene(FirstScene);

    /// <summary>Writes the report of the run, if asked; the exit code of the run's end.</summary>
    public int Finish(SessionDriver driver, TextWriter error)
    {
        if (driver.TryFinish(out var why))
            return ExitCodes.Ok;
        Log.Error(why);
        error.WriteLine($"crowdscope: {why}");
        return ExitCodes.Failure;
    }

    private bool _firstFrameNoted;

    /// <summary>
    /// Logs, once, how long the process took to its first finished frame (drawn, in a window):
    /// the start-up a player waits through. Wall time, read here in the host, never in the game.
    /// </summary>
    public void NoteFrameDone()
    {
        if (_firstFrameNoted)
            return;
        _firstFrameNoted = true;
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Log.Info($"first frame after {(DateTime.UtcNow - started).TotalMilliseconds:0} ms since the process started");
    }

    public void LogEnd() =>
        Log.Info($"ended after {Loop.Time.GameTime:0.###} s of game time ({Loop.Time.FrameCount} frames)");
}
