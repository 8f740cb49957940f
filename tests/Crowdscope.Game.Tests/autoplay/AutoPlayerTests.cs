using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// The autoplay bot on the plaza level, headless: whatever stands in its way, a level it plays
/// comes to a result, and the run of levels goes on.
/// </summary>
public class AutoPlayerTests
{
    /// <summary>Game seconds a stuck level may take: the minute before the bot gives up, a minute of losing on purpose, the restart and its play.</summary>
    private const int StuckLevelSeconds = 300;

    private static AutoPlayer BotFor(LevelRun run) =>
        new(run.Loop, run.Loop.Services.Get<InputRouter>().Queue, seed: 7, mistakes: 0f);

    /// <summary>Steps the loop with the bot looking after every frame until a level has a result, at most for the seconds given.</summary>
    private static bool PlayUntilResult(LevelRun run, AutoPlayer bot, double seconds, Action? beforeFrame = null)
    {
        var until = run.Time + seconds;
        while (run.Time < until)
        {
            beforeFrame?.Invoke();
            run.Loop.Step();
            bot.AfterFrame();
            if (run.Scene.FindComponent<LevelManager>() is { Result: not LevelResult.None })
                return true;
        }

        return false;
    }

    /// <summary>
    /// Puts a character where the post cannot aim (behind the rifle) and stops it there for good,
    /// as a character that froze off the walkable area stays.
    /// </summary>
    private static void FreezeOutOfReach(LevelRun run, Character character)
    {
        var camera = run.Level.Sniper!.m_cam!.Transform;
        var forward = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        run.Within(() =>
        {
            character.m_canMove = false;
            if (character.m_agent is { } agent)
                agent.Enabled = false;
            character.Transform.Position = new Vector3(camera.Position.X, 0f, camera.Position.Z) - forward * 12f;
        });
    }

    public static TheoryData<string, int, bool> StuckLevels => new()
    {
        // Level 1 cannot be lost: four wrong shots lose it and only three characters carry no clue.
        { "the target alone, in a level that cannot be lost", 1, false },
        // Level 4 is lost by two wrong shots, but no one stands where the post can aim.
        { "everyone, in a level that two wrong shots lose", 4, true },
    };

    [Theory]
    [MemberData(nameof(StuckLevels))]
    public void A_level_with_a_target_out_of_reach_for_good_is_restarted_and_the_restart_comes_to_a_result(string frozen, int level, bool everyone)
    {
        using var run = new LevelRun(seed: 3, prepare: s => s.Level = level).Playable(1800);
        var bot = BotFor(run);
        foreach (var character in everyone ? run.Crowd : run.Targets)
            FreezeOutOfReach(run, character);

        Assert.True(PlayUntilResult(run, bot, StuckLevelSeconds), $"{frozen} out of reach: the level did not end within {StuckLevelSeconds} s");
        Assert.True(run.Level.IsRetry, "the result was not that of the restarted level");
        Assert.Contains(run.Log.Lines(LogLevel.Info), l => l.StartsWith("autoplay: no target could be shot for 60 s (", StringComparison.Ordinal) && l.EndsWith("; the level is restarted", StringComparison.Ordinal));
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void A_press_that_misses_the_shoot_control_because_the_screen_changed_size_is_let_go_and_tried_again()
    {
        using var run = new LevelRun(seed: 3).Playable(1800);
        var bot = BotFor(run);
        var screen = run.Loop.Screen;
        var (width, height) = (screen.Width, screen.Height);
        // The window changes size every frame between the bot's look and the frame that routes its
        // press, as a window being dragged larger and smaller does: the shoot control moves away.
        Assert.False(PlayUntilResult(run, bot, 10, () => screen.Width = screen.Width == width ? width * 3 / 4 : width), "the level ended while the screen changed size");
        (screen.Width, screen.Height) = (width, height);

        Assert.True(PlayUntilResult(run, bot, 60), "the bot did not win the level after the screen settled");
        Assert.Equal(LevelResult.Win, run.Level.Result);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public void The_bots_pointer_stays_on_the_screen_while_it_drags_at_the_aim_limit_for_minutes()
    {
        using var run = new LevelRun(seed: 3, prepare: s => s.Level = 1).Playable(1800);
        // The bot queues into its own queue, so that every event it sends is looked at on the way.
        var own = new InputQueue();
        var routed = run.Loop.Services.Get<InputRouter>().Queue;
        var bot = new AutoPlayer(run.Loop, own, seed: 7, mistakes: 0f);
        foreach (var character in run.Targets)
            FreezeOutOfReach(run, character);

        var off = new List<string>();
        var until = run.Time + 150;
        while (run.Time < until)
        {
            run.Loop.Step();
            bot.AfterFrame();
            foreach (var e in own.TakeAll())
            {
                // Presses go to the middle of a control, wherever it is laid out; drags must not run off.
                if (e.Kind is InputEventKind.PointerMove && !(e.Position.X >= 0 && e.Position.Y >= 0 && e.Position.X <= run.Loop.Screen.Width - 1 && e.Position.Y <= run.Loop.Screen.Height - 1))
                    off.Add(FormattableString.Invariant($"{e.Kind} at ({e.Position.X:0}, {e.Position.Y:0}) at {run.Time:0.0} s"));
                routed.Push(e);
            }
        }

        Assert.True(off.Count == 0, $"{off.Count} pointer events off the screen, the first: {off.FirstOrDefault()}");
        Assert.True(bot.Shots > 0, "the bot never shot");
        Assert.Empty(run.Problems());
    }
}
