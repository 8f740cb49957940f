/*
 * Drives CrowdscopeCommand.Run with a delegate in place of the game, so the parsing and checking
 * of arguments can be tested without starting a run. A bad command line must stop before the
 * delegate and come out as ExitCodes.Usage with text on the error writer. A good one must reach
 * the delegate as a RunOptions, which the tests capture and compare as a whole. The smaller tests
 * call CrowdscopeCommand.Create, RunOptions, SeedSource and ScreenSize directly. No test depends
 * on another, as each makes its own writers and options.
 */
namespace Crowdscope.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed x", "'x' is not a whole number")]
    [InlineData("--seed 99999999999", "not a whole number")]
    [InlineData("--seconds -1", "--seconds must be more than zero")]
    [InlineData("--seconds 0", "--seconds must be more than zero")]
    [InlineData("--seconds abc", "'abc' is not a number of seconds")]
    [InlineData("--seconds NaN", "not a number of seconds")]
    [InlineData("--screenshot-at -2 --screenshot a.png", "--screenshot-at must be zero or more")]
    [InlineData("--size 10", "'10' is not a size")]
    [InlineData("--size 0x100", "between 1 and")]
    [InlineData("--size 1280x-7", "is not a size")]
    [InlineData("--screenshot-at 3", "--screenshot-at needs --screenshot")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--screenshot a.png --screenshot-at 5 --seconds 4", "after the end of the run")]
    [InlineData("--scene /no/such/scene.json", "does not exist")]
    [InlineData("--seed", "--seed")]
    [InlineData("--autoplay --autoplay-mistakes 1.5", "not a share from 0 to 1")]
    [InlineData("--autoplay --autoplay-mistakes -0.1", "not a share from 0 to 1")]
    [InlineData("--autoplay --autoplay-mistakes half", "not a share from 0 to 1")]
    [InlineData("--autoplay-mistakes 0.5", "--autoplay-mistakes needs --autoplay")]
    [InlineData("--levels 0", "1 or more")]
    [InlineData("--levels 2.5", "1 or more")]
    [InlineData("--levels -3", "1 or more")]
    [InlineData("--report", "--report")]
    [InlineData("--report /", "is a directory")]
    [InlineData("--data-dir ", "--data-dir needs a directory, not an empty value")]
    [InlineData("--record run.jsonl --replay ./run.jsonl", "name the same file")]
    [InlineData("--autoplay --replay run.jsonl", "--autoplay cannot be used with --replay")]
    [InlineData("--autoplay-human --replay run.jsonl", "--autoplay-human cannot be used with --replay")]
    [InlineData("--autoplay --autoplay-human", "choose one")]
    [InlineData("--autoplay-human --autoplay-mistakes 2", "not a share from 0 to 1")]
    public void A_bad_option_or_value_exits_2_with_a_message_and_the_usage(string args, string message)
    {
        var ran = false;
        var output = new StringWriter();
        var error = new StringWriter();
        // Split keeps empty entries, so the row "--data-dir " becomes the two arguments
        // "--data-dir" and "", which is how an empty value is given. For the same reason a row
        // cannot carry a value that contains a space. The delegate returns 0, so the usage code
        // below cannot have come from it.
        var code = CrowdscopeCommand.Run(args.Split(' '), _ => { ran = true; return 0; }, output, error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.False(ran, "the game must not start on a bad command line");
        Assert.Contains(message, error.ToString());
        // The usage text must follow the message on the error writer, not on the normal output.
        Assert.Contains("Usage:", error.ToString());
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--seconds")]
    [InlineData("--size")]
    public void A_bad_value_of_a_hundred_thousand_digits_is_quoted_cut_short(string option)
    {
        var error = new StringWriter();
        // One digit and 100,000 zeros; the "x" added below makes 100,002 characters, the count the
        // message must give. That "x" also makes the value wrong for each option: no whole number,
        // no number of seconds, and a size without its height.
        var huge = "1" + new string('0', 100_000);

        var code = CrowdscopeCommand.Run([option, huge + "x"], _ => 0, new StringWriter(), error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("(100,002 characters)", error.ToString());
        // The message may quote the start of the value, but a run of 1000 zeros would mean that
        // far too much of it was copied.
        Assert.DoesNotContain(new string('0', 1000), error.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_run()
    {
        using var dir = new TempDirectory();
        var scene = dir.File("level.json");
        // The scene must exist, because a missing one is refused while the arguments are checked.
        // Its content does not matter here: the delegate never loads it.
        File.WriteAllText(scene, "{}");
        RunOptions? got = null;
        // The set avoids combinations that are refused: --headless is left out because it excludes
        // --screenshot, and --record and --replay name different files. The screenshot time of
        // 1.25 also lies before the end of the run at 2.5.
        var args = new[]
        {
            "--data-dir", dir.Path, "--seed", "-42", "--seconds", "2.5", "--screenshot", "s.png", "--screenshot-at", "1.25",
            "--size", "640x360", "--fullscreen", "--scene", scene, "--log", "run.log", "--record", "in.jsonl", "--replay", "old.jsonl",
        };

        var code = CrowdscopeCommand.Run(args, o => { got = o; return 0; }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        // Comparing whole objects also catches an option that lands in the wrong property or
        // changes one that was not asked for.
        Assert.Equal(
            new RunOptions
            {
                DataDir = dir.Path,
                Seed = -42,
                Seconds = 2.5,
                Screenshot = "s.png",
                ScreenshotAt = 1.25,
                Size = new ScreenSize(640, 360),
                Fullscreen = true,
                Scene = scene,
                LogFile = "run.log",
                Record = "in.jsonl",
                Replay = "old.jsonl",
            },
            got);
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--autoplay-human")]
    public void The_autoplay_options_reach_the_run(string bot)
    {
        RunOptions? got = null;
        var args = new[] { "--headless", bot, "--autoplay-mistakes", "0.25", "--levels", "7", "--report", "r.json" };
        Assert.Equal(0, CrowdscopeCommand.Run(args, o => { got = o; return 0; }, new StringWriter(), new StringWriter()));
        // Exactly one of the two flags may be set, since the bots exclude each other;
        // --autoplay-mistakes is accepted with either.
        var human = bot == "--autoplay-human";
        Assert.Equal(new RunOptions { Headless = true, Autoplay = !human, AutoplayHuman = human, AutoplayMistakes = 0.25, Levels = 7, Report = "r.json" }, got);
    }

    [Fact]
    public void Nothing_given_means_a_window_with_the_level_and_a_fresh_seed()
    {
        RunOptions? got = null;
        Assert.Equal(0, CrowdscopeCommand.Run([], o => { got = o; return 0; }, new StringWriter(), new StringWriter()));
        // With no arguments each property must keep the default of a new RunOptions, so a changed
        // default needs no edit here.
        Assert.Equal(new RunOptions(), got);
        // Null asks SeedSource to pick a seed itself, while a given seed comes back unchanged.
        Assert.NotEqual(SeedSource.Choose(null), SeedSource.Choose(7));
        Assert.Equal(7, SeedSource.Choose(7));
    }

    /// <summary>
    /// The rows follow the order of the fallbacks: with 2.0 and 4.0 both given the explicit 2.0
    /// wins, and with neither the result is 1.0.
    /// </summary>
    [Theory]
    [InlineData(null, 4.0, 4.0)]
    [InlineData(null, null, 1.0)]
    [InlineData(2.0, 4.0, 2.0)]
    public void The_screenshot_is_taken_when_asked_else_at_the_end_of_a_timed_run_else_after_a_second(double? at, double? seconds, double expected) =>
        Assert.Equal(expected, new RunOptions { Screenshot = "a.png", ScreenshotAt = at, Seconds = seconds }.EffectiveScreenshotAt);

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var output = new StringWriter();
        // The delegate returns 1, so an exit code of 0 shows that help was answered without using
        // the result of a run.
        var code = CrowdscopeCommand.Run(["--help"], _ => 1, output, new StringWriter());
        Assert.Equal(0, code);
        // The names are listed by hand, so a new option has to be added here for its help to be
        // checked.
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--seconds", "--screenshot", "--screenshot-at", "--size", "--fullscreen", "--scene", "--log", "--autoplay", "--autoplay-human", "--autoplay-mistakes", "--levels", "--report" })
            Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void Subcommands_join_the_root_and_share_its_error_handling()
    {
        var root = CrowdscopeCommand.Create(_ => 0);
        var tool = new System.CommandLine.Command("tool");
        // 5 differs from the 0 of the root's delegate, so getting it back proves that the
        // subcommand's own action ran and that its result became the exit code.
        tool.SetAction(_ => 5);
        root.Subcommands.Add(tool);
        Assert.Equal(5, root.Parse(["tool"]).Invoke());
        // Parsing alone is enough to find the unknown option; nothing is invoked here.
        Assert.NotEmpty(root.Parse(["tool", "--nope"]).Errors);
    }

    /// <summary>
    /// The second row covers surrounding spaces and a capital X, and the last one the smallest size
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 800X600 ", 800, 600)]
    [InlineData("1x1", 1, 1)]
    public void Sizes_read_as_width_by_height(string text, int w, int h)
    {
        Assert.True(ScreenSize.TryParse(text, out var size, out _));
        Assert.Equal(new ScreenSize(w, h), size);
    }
}
