/*
 * Floods a headless plaza session with seeded random input and checks the state it leaves behind.
 * RandomRun.Start builds the session, queues a random batch of events before each step and lets
 * LoadingWatch and ShotAims look at the scene after it. The first test judges the loading images,
 * the log and the stores; the second clears held input and hands the session to the bot. The
 * temporary data folder belongs to the test and must outlive the run that uses its path. Both
 * watchers find a new level by polling, so they are called after each step.
 */
using System.Numerics;
using System.Text.Json;
using Crowdscope.Engine;
using Crowdscope.Game;
using Xunit.Abstractions;

namespace Crowdscope.Tests;

/// <summary>
/// Random pointer and key events, many to a frame, over the plaza level as the game runs it (its
/// menus, the scopes menu, the settings, the level itself): presses, drags, releases and cancels
/// of three pointers, every key, focus losses and changes of the screen size. Nothing throws, the
/// loading image always lifts and both stores still read; afterwards the autoplay bot should still
/// bring the level to its end. RANDOM_INPUT_EVENTS sets the number of events (scripts/random-input.sh
/// sends a million).
/// </summary>
[Collection("plaza shots")]
public sealed class RandomInputTests
{
    /// <summary>
    /// One minute at 60 frames a second, 3,600 frames; the frame after that marks a load as stuck.
    /// </summary>
    private const int LoadingLimitFrames = 60 * 60;

    private readonly ITestOutputHelper _output;

    public RandomInputTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Random_input_over_every_screen_throws_nothing_lifts_every_loading_image_and_keeps_the_stores_readable()
    {
        using var dir = new TempDirectory();
        var run = RandomRun.Start(dir.Path, Events(), _output);

        Assert.True(run.Watch.Stuck is null, run.Watch.Stuck);
        // Without a load the watch has nothing to judge, and the check above would pass on an
        // empty run.
        Assert.True(run.Watch.Loads > 0, "no level was loaded");
        // Every logged line that is not Info counts as a problem; only the message about a saved
        // level that cannot be restored is let through.
        Assert.DoesNotContain(run.Problems, p => !p.Contains("the saved level cannot be restored", StringComparison.Ordinal));
        foreach (var store in new[] { "prefs.json", "save.json" })
        {
            // A store the run never wrote is absent, which passes. A file cut off in the middle
            // makes Parse throw, and whole JSON of another kind fails on its root.
            var path = Path.Combine(dir.Path, store);
            if (File.Exists(path))
                Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.ValueKind);
        }

        Assert.Empty(Directory.EnumerateFiles(dir.Path, "*.corrupt*"));
    }

    [Fact]
    public void After_random_input_the_bot_still_brings_the_level_to_its_end()
    {
        using var dir = new TempDirectory();
        var run = RandomRun.Start(dir.Path, Events(), _output);
        // Random play may already have ended levels, so the bot has to add one result to this
        // count.
        var before = run.Driver.Levels.Entries.Count;
        ReleaseEverything(run.Session);
        var bot = new AutoPlayer(run.Session.Loop, run.Session.Input, run.Session.Seed, 0f, SessionDriver.BotPointer);
        // The limit is 10,800 frames, three minutes of game time at 60 a second; a new result ends
        // the loop sooner.
        for (var f = 0; f < 60 * 180 && run.Driver.Levels.Entries.Count == before; f++)
        {
            run.Driver.Step();
            bot.AfterFrame();
            run.Watch.AfterFrame();
        }

        Assert.True(run.Driver.Levels.Entries.Count > before, $"the level did not end after the random input; {CameraPose(run.Session)}");
    }

    /// <summary>
    /// A missing, unreadable, zero or negative value gives 100,000. At 20 events a frame on average
    /// that is about 5,000 frames, or 83 seconds of game time.
    /// </summary>
    private static int Events() =>
        int.TryParse(Environment.GetEnvironmentVariable("RANDOM_INPUT_EVENTS"), out var n) && n > 0 ? n : 100_000;

    private static string CameraPose(GameSession session) =>
        string.Join("; ", session.Loop.ActiveScene.FindComponents<Camera>().Where(c => c.IsMain)
            .Select(c => $"{c.GameObject.Name} turned {EulerMath.ToEuler(c.Transform.LocalRotation)} under {c.Transform.Parent?.GameObject.Name}"));

    /// <summary>The plaza level played by random input only.</summary>
    private sealed record RandomRun(GameSession Session, SessionDriver Driver, LoadingWatch Watch, List<string> Problems)
    {
        public static RandomRun Start(string dataDir, int events, ITestOutputHelper output)
        {
            var log = new GameLog();
            var problems = new List<string>();
            // Hooked up before the session exists, so that problems logged while it is built and
            // its scene is read are collected too.
            log.Written += e =>
            {
                if (e.Level != LogLevel.Info)
                    problems.Add($"[{e.Frame}] {e.Level}: {e.Message}");
            };
            var session = new GameSession(new RunOptions { Headless = true, Seed = 5 }, 5, dataDir, log);
            session.Loop.Renderer = new RenderWorldStage();
            Assert.True(session.TryReadScene(out var sceneError), sceneError);
            var driver = new SessionDriver(session);
            driver.Attach();
            session.LoadFirstScene();
            var random = new Random(5);
            var watch = new LoadingWatch(session.Loop);
            var aims = new ShotAims(session.Loop);
            var sent = 0;
            var frames = 0;
            while (sent < events)
            {
                // A frame gets 0 to 40 events, so some frames pass with no input. The cap makes
                // the sum end exactly on the wanted number: with 5 left and 30 drawn, 5 are sent.
                sent += SendRandomFrame(session, random, Math.Min(events - sent, random.Next(0, 41)));
                driver.Step();
                watch.AfterFrame();
                aims.AfterFrame();
                frames++;
            }

            var level = session.Loop.ActiveScene.FindComponent<LevelManager>();
            output.WriteLine($"{sent} random events over {frames} frames ({frames / 60.0:0} s of game time): {watch.Loads} level load(s), "
                + $"longest loading {watch.LongestFrames} frames, {driver.Levels.Entries.Count} level result(s), {level?.Shots} shot(s); "
                + $"{problems.Count} warning(s) or error(s); {CameraPose(session)}");
            output.WriteLine($"shots: {aims}");
            return new RandomRun(session, driver, watch, problems);
        }
    }

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>Queues the events of one frame; a screen change comes first, as the host applies it between frames.</summary>
    private static int SendRandomFrame(GameSession session, Random random, int count)
    {
        var screen = session.Loop.Screen;
        var input = session.Input;
        for (var i = 0; i < count; i++)
        {
            // The roll is a percentage: 35 moves, 20 presses, 20 releases, 5 cancels, 8 key downs,
            // 8 key ups, 2 focus losses and 2 new screen sizes, from 320x240 to 2560x1440. Presses
            // and releases are drawn without regard to what is held, so releases without a press
            // and repeated presses occur.
            var roll = random.Next(100);
            var pointer = random.Next(3);
            // Up to 40 pixels beyond the edges: on a 1280 wide screen x runs from -40 to 1319. The
            // size is read anew for each event, so a change earlier in the batch already counts.
            var at = new Vector2(random.Next(-40, screen.Width + 40), random.Next(-40, screen.Height + 40));
            if (roll < 35)
                input.PointerMove(pointer, at);
            else if (roll < 55)
                input.PointerDown(pointer, at);
            else if (roll < 75)
                input.PointerUp(pointer, at);
            else if (roll < 80)
                input.PointerCancel(pointer);
            else if (roll < 88)
                input.KeyDown(Keys[random.Next(Keys.Length)]);
            else if (roll < 96)
                input.KeyUp(Keys[random.Next(Keys.Length)]);
            else if (roll < 98)
                input.Push(InputEvent.FocusLost());
            else
                (screen.Width, screen.Height) = (random.Next(320, 2561), random.Next(240, 1441));
        }

        return count;
    }

    /// <summary>
    /// Clears held pointers, held keys and an odd screen size, which would otherwise mix into the
    /// bot's play. The three pointers match the range drawn in SendRandomFrame. The last step lets
    /// the loop take the queued events before the bot is created.
    /// </summary>
    private static void ReleaseEverything(GameSession session)
    {
        for (var pointer = 0; pointer < 3; pointer++)
            session.Input.PointerCancel(pointer);
        foreach (var key in Keys)
            session.Input.KeyUp(key);
        session.Input.Push(InputEvent.FocusLost());
        (session.Loop.Screen.Width, session.Loop.Screen.Height) = (ScreenSize.Default.Width, ScreenSize.Default.Height);
        session.Loop.Step();
    }

    /// <summary>
    /// Where the shots went: the main camera's aim at each one (the shot's line), how far it
    /// turned over them all, and what the line met first: a living character, the ground or
    /// anything else. Tells random aiming that misses from aim that never moves.
    /// </summary>
    private sealed class ShotAims(GameLoop loop)
    {
        private readonly Dictionary<string, int> _met = new();
        private LevelManager? _level;
        private float _minPitch = float.MaxValue, _maxPitch = float.MinValue, _minYaw = float.MaxValue, _maxYaw = float.MinValue;
        private int _shots;

        /// <summary>
        /// Hooks Note to the sniper at most once per LevelManager instance. The early return keeps
        /// a level already seen from being hooked again, which would count its shots twice.
        /// </summary>
        public void AfterFrame()
        {
            var level = loop.HasScene ? loop.ActiveScene.FindComponent<LevelManager>() : null;
            if (ReferenceEquals(level, _level))
                return;
            _level = level;
            if (level?.Sniper is { } sniper)
                sniper.OnShootBtnRelease += Note;
        }

        // Raised as a shot starts, before it is traced: the camera holds the shot's line.
        private void Note()
        {
            if (loop.ActiveScene.FindComponents<Camera>().FirstOrDefault(c => c.IsMain)?.Transform is not { } camera)
                return;
            _shots++;
            var aim = EulerMath.ToEuler(camera.Rotation);
            (_minPitch, _maxPitch) = (Math.Min(_minPitch, aim.X), Math.Max(_maxPitch, aim.X));
            (_minYaw, _maxYaw) = (Math.Min(_minYaw, aim.Y), Math.Max(_maxYaw, aim.Y));
            var hits = PhysicsWorld.Of(loop.ActiveScene).RaycastAll(new Ray(camera.Position, camera.Forward), float.PositiveInfinity, ~(1 << PhysicsWorld.IgnoreRaycastLayer));
            // A living character anywhere along the line wins, even behind scenery or ground. Only
            // without one does the first entry of the hits decide: a line that meets the ground
            // and then a living character counts as the character.
            var met = hits.Any(h => h.Transform.GameObject.GetComponent<Character>() is { IsAlive: true }) ? "a living character"
                : hits.Length == 0 ? "nothing"
                : hits[0].Transform.GameObject.Layer == Layers.Ground ? "the ground first" : "scenery first";
            _met[met] = _met.GetValueOrDefault(met) + 1;
        }

        public override string ToString() =>
            _shots == 0 ? "none" : $"{_shots} with the aim between pitch {_minPitch:0.0} and {_maxPitch:0.0}, yaw {_minYaw:0.0} and {_maxYaw:0.0} degrees; "
                + string.Join(", ", _met.OrderByDescending(m => m.Value).Select(m => $"{m.Value} met {m.Key}"));
    }

    /// <summary>Counts the frames each level shows its loading image; one that never lifts is stuck.</summary>
    private sealed class LoadingWatch
    {
        private readonly GameLoop _loop;
        private LevelManager? _level;
        /// <summary>
        /// Summed over the current level, not only over one unbroken stretch: it goes back to zero
        /// when the LevelManager changes, not when the image lifts.
        /// </summary>
        private int _loadingFrames;

        public LoadingWatch(GameLoop loop) => _loop = loop;

        public int Loads { get; private set; }

        public int LongestFrames { get; private set; }

        public string? Stuck { get; private set; }

        public void AfterFrame()
        {
            var level = _loop.HasScene ? _loop.ActiveScene.FindComponent<LevelManager>() : null;
            if (!ReferenceEquals(level, _level))
            {
                _level = level;
                _loadingFrames = 0;
                Loads++;
            }

            if (level is null || !level.IsLoading)
                return;
            _loadingFrames++;
            LongestFrames = Math.Max(LongestFrames, _loadingFrames);
            // Keeps the first message, so later frames and loads do not overwrite it.
            if (_loadingFrames > LoadingLimitFrames)
                Stuck ??= $"the loading image of load {Loads} stayed up for {_loadingFrames} frames (frame {_loop.Time.FrameCount})";
        }
    }
}
