using System.Text.Json;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// The level scene of the committed content, headless, with the game's services on a data
/// directory of its own: fixed 1/60 s steps and a fixed seed. The stores can be filled before the
/// scene loads; every store write is recorded by key, in order. Two runs on one data directory
/// are two starts of the game.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly TempDirectory? _ownData;

    public LevelRun(int seed = 1, Action<GameStores>? prepare = null, string? dataDir = null, Action<Scene>? beforeStart = null)
    {
        if (dataDir is null)
        {
            _ownData = new TempDirectory();
            dataDir = _ownData.Path;
        }

        DataDir = dataDir;
        Loop = new GameLoop(new LoopOptions { Seed = seed, FixedStep = 1f / 60f });
        Content = GameServices.Install(Loop, dataDir, GameContent.Root);
        Stores = GameStores.From(Loop.Services);
        prepare?.Invoke(Stores);
        Stores.Preferences.ValueWritten += key => Writes.Add(key);
        Stores.Save.ValueWritten += key => Writes.Add(key);
        Loop.LoadScene(Content.LoadScene(ContentBuilder.LevelScene));
        beforeStart?.Invoke(Loop.ActiveScene);
    }

    public string DataDir { get; }

    public GameLoop Loop { get; }

    public ContentLibrary Content { get; }

    public GameStores Stores { get; }

    /// <summary>Keys of every store write since the scene was asked for, in order.</summary>
    public List<string> Writes { get; } = new();

    public Scene Scene => Loop.ActiveScene;

    public LevelManager Level => Scene.FindComponent<LevelManager>() ?? throw new InvalidOperationException("no level in the scene");

    public GameLog Log => Loop.Log;

    /// <summary>Game time since the run began.</summary>
    public double Time => Loop.Time.GameTime;

    /// <summary>Steps until the loading image lifted; fails when it does not within the budget.</summary>
    public LevelRun Playable(int maxFrames = 900)
    {
        Assert.True(Loop.RunUntil(() => Level.IsPlaying, maxFrames), $"the level did not become playable in {maxFrames} frames");
        return this;
    }

    /// <summary>The level's crowd, in slot order.</summary>
    public List<Character> Crowd => Level.Holders.Select(h => h.CurrentCharacter!).ToList();

    /// <summary>The characters carrying a target clue still to be shot.</summary>
    public List<Character> Targets => Crowd.Where(c => c.Items.Any(Level.m_targetItems.Contains)).ToList();

    public List<Character> Others => Crowd.Where(c => !c.Items.Any(Level.m_targetItems.Contains)).ToList();

    /// <summary>Kills a character as a shot does (from outside the frame, on the loop's context).</summary>
    public void Kill(Character c)
    {
        using (Loop.EnterContext())
            c.Die();
    }

    public void Within(Action action)
    {
        using (Loop.EnterContext())
            action();
    }

    /// <summary>The notices sent to the publishing SDK so far: event name and level number.</summary>
    public List<(string Event, long Level)> Notices()
    {
        var path = Loop.Services.Get<PublishingSdk>().EventsPath;
        if (!File.Exists(path))
            return new();
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            return (doc.RootElement.GetProperty("event").GetString()!, doc.RootElement.GetProperty("level").GetInt64());
        }).ToList();
    }

    public List<string> TargetLogLines() =>
        Log.Lines(LogLevel.Info).Where(l => l.StartsWith("FindCharactersNTargets: ", StringComparison.Ordinal)).ToList();

    public List<string> Problems() =>
        Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();

    public void Dispose() => _ownData?.Dispose();
}
