/*
 * Follows `author showcase` from its options to a played scene. The command does not build the
 * scene itself: it passes a RunOptions whose PrepareScene delegate makes a CrowdShowcaseScene once
 * content is at hand. The option tests capture those RunOptions and call the delegate themselves
 * to read the scene's settings. The last test lets GameRun play the scene headless and follows the
 * script through its log lines.
 */
using Crowdscope.Engine;
using Crowdscope.Game;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Tests;

public sealed class ShowcaseCommandTests
{
    [Theory]
    [InlineData("--scope Head", "'Head' is not a vision scope")]
    [InlineData("--scope xray", "'xray' is not a vision scope")]
    [InlineData("--post -1", "'-1' is not a post number")]
    [InlineData("--follow two", "'two' is not a slot number")]
    [InlineData("--shot-at -3", "--shot-at must be zero or more seconds")]
    [InlineData("--death-at soon", "'soon' is not a number of seconds (for --death-at)")]
    [InlineData("--fov 0", "between 1 and 120 degrees")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--scene /no/such/level.scene.json", "does not exist")]
    public void A_bad_showcase_option_exits_2_with_a_message_and_the_usage(string args, string message)
    {
        var ran = false;
        var error = new StringWriter();
        // The command's name comes first and the row's text is split at spaces after it, so
        // "--post -1" reaches the parser as an option and a separate value that starts with a
        // dash.
        var code = CrowdscopeCommand.Run(["author", "showcase", .. args.Split(' ')], _ => { ran = true; return 0; }, new StringWriter(), error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.False(ran);
        Assert.Contains(message, error.ToString());
        Assert.Contains("Usage:", error.ToString());
    }

    [Fact]
    public void The_showcase_options_and_the_run_options_reach_the_run_and_its_scene()
    {
        RunOptions? got = null;
        // The scope is in lower case to show that case is ignored, and the death time is 0 to show
        // that zero is kept as a real time and not taken for a missing option.
        string[] args =
        [
            "author", "showcase", "--scope", "tattoo", "--post", "3", "--follow", "2", "--shot-at", "4.5", "--death-at", "0",
            "--fov", "14", "--seed", "5", "--seconds", "8", "--screenshot", "s.png", "--screenshot-at", "7", "--size", "800x450",
        ];

        Assert.Equal(0, CrowdscopeCommand.Run(args, o => { got = o; return 0; }, new StringWriter(), new StringWriter()));

        Assert.NotNull(got?.PrepareScene);
        // A delegate made by the command cannot equal one made here, so PrepareScene is cleared on
        // the copy before the two records are compared by value.
        Assert.Equal(
            new RunOptions { Seed = 5, Seconds = 8, Screenshot = "s.png", ScreenshotAt = 7, Size = new ScreenSize(800, 450) },
            got with { PrepareScene = null });
        // Calling the delegate is what builds the scene. The showcase options show up only in its
        // settings, since the run options above do not carry them.
        var scene = Assert.IsType<CrowdShowcaseScene>(got.PrepareScene(Content(), null));
        Assert.Equal(
            new CrowdShowcaseSettings { Scope = ScopeType.Tattoo, PostIndex = 3, FollowSlot = 2, ShotAt = 4.5f, DeathAt = 0f, FieldOfView = 14f },
            scene.Settings);
    }

    [Fact]
    public void Without_options_the_showcase_shows_post_0_through_the_item_scope_with_a_shot_at_6_and_a_death_at_9()
    {
        RunOptions? got = null;
        Assert.Equal(0, CrowdscopeCommand.Run(["author", "showcase"], o => { got = o; return 0; }, new StringWriter(), new StringWriter()));

        var scene = Assert.IsType<CrowdShowcaseScene>(got!.PrepareScene!(Content(), null));
        Assert.Equal(new CrowdShowcaseSettings(), scene.Settings);
        // The line above compares defaults with defaults, and would still pass if those changed.
        // This one spells out the numbers; the follow slot is -1 when no --follow is given.
        Assert.Equal((0, ScopeType.Item, 6f, 9f, -1), (scene.Settings.PostIndex, scene.Settings.Scope, scene.Settings.ShotAt, scene.Settings.DeathAt, scene.Settings.FollowSlot));
        Assert.Equal(ContentBuilder.LevelScene, scene.Name);
    }

    [Fact]
    public void The_author_command_holds_the_content_tools_and_the_showcase()
    {
        var output = new StringWriter();
        // The callback would return 1, so 0 means that the help text was printed and no run
        // started.
        Assert.Equal(0, CrowdscopeCommand.Run(["author", "--help"], _ => 1, output, new StringWriter()));
        Assert.Contains("generate-unique-name", output.ToString());
        Assert.Contains("build-content", output.ToString());
        Assert.Contains("showcase", output.ToString());
    }

    [Fact]
    public void A_headless_showcase_plays_its_script_on_the_plaza()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var error = new StringWriter();
        // No shot or death time is given, so the defaults of 6 s and 9 s apply, and a run of 10 s
        // is just long enough to reach both.
        string[] args = ["author", "showcase", "--scope", "Alien", "--post", "1", "--headless", "--seconds", "10", "--seed", "7", "--data-dir", dir.Path];

        // Here the callback plays the game for real. The run logs to `output`, while the command's
        // own output goes to a writer that is not read.
        var code = CrowdscopeCommand.Run(args, o => GameRun.Execute(o, output, error), new StringWriter(), error);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var log = output.ToString();
        Assert.Contains("showcase: Alien vision at post 1 'PostEastBalcony' with 6 slots; shot at 6 s, death at 9 s", log);
        // Each event logs a line of its own when it happens, so these checks show that the script
        // was played and not merely announced.
        Assert.Contains("showcase: the shot lands at", log);
        Assert.Contains(" dies at ", log);
        Assert.DoesNotContain("error:", log);
    }

    /// <summary>
    /// Loads the game's default content with its component types, which PrepareScene needs in order
    /// to build the level.
    /// </summary>
    private static ContentLibrary Content() => new(GameServices.DefaultContentDirectory, GameServices.ComponentTypes());
}
