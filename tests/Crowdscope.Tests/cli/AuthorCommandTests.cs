/*
 * Runs the author commands in process through CrowdscopeCommand.Run and checks their exit code,
 * their output and the files they leave. Tests that change a file work in a TempDirectory, on a
 * copy of a shipped scene or on a small template. The check tests read the shipped scenes in
 * place. Failures are also checked for wording: the reason must appear, without exception names or
 * stack lines.
 */
using Crowdscope.Game;

namespace Crowdscope.Tests;

public sealed class AuthorCommandTests
{
    /// <summary>
    /// Found by searching from the test program's folder, so the tests do not depend on the current
    /// directory. Copy from here before running a command that writes.
    /// </summary>
    private static readonly string Content = ContentFolder.FindSource(AppContext.BaseDirectory)!;

    [Fact]
    public void Generate_unique_name_rewrites_a_slot_id_and_says_what_it_changed()
    {
        using var dir = new TempDirectory();
        var scene = dir.File("Plaza.scene.json");
        File.Copy(Path.Combine(Content, "scenes", "Plaza.scene.json"), scene);
        var output = new StringWriter();

        var code = Run(["author", "generate-unique-name", scene, "--object", "SniperPosts/PostNorthRoof/Slot0", "--seed", "5"], output, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("SniperPosts/PostNorthRoof/Slot0: CharacterHolder.ID ", line);
        // The expected id is worked out from a new random service with the same seed, 5. This
        // holds only while the command draws the id before any other use of its random numbers.
        Assert.EndsWith($" -> {UniqueNames.HolderId(new Engine.RandomService(5))}", line.TrimEnd());
    }

    [Fact]
    public void Generate_unique_name_cuts_a_huge_name_in_what_it_prints()
    {
        using var dir = new TempDirectory();
        var template = dir.File("item.template.json");
        var huge = new string('n', 5_000_000);
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are. The huge text goes in twice, as the object's name and as its old
        // unique name.
        File.WriteAllText(template, $$"""{ "object": { "name": "{{huge}}", "components": [ { "type": "Item", "_UniqueName": "{{huge}}" } ] } }""");
        var output = new StringWriter();

        var code = Run(["author", "generate-unique-name", template, "--seed", "5"], output, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.InRange(line.Length, 1, 400);
        // Splitting on a text gives one piece more than its occurrences, hence the minus 1. Both
        // the object's name and the old unique name must be cut, which makes two marks on one
        // short line.
        Assert.Equal(2, line.Split("(5,000,000 characters)").Length - 1);
        // The file keeps the object's name and gets a fresh unique name.
        Assert.Equal(1, File.ReadAllText(template).Split(huge).Length - 1);
    }

    [Theory]
    [InlineData("no-such-file.scene.json", "cannot")]
    [InlineData("Plaza.scene.json --object Nowhere", "no such object")]
    public void Generate_unique_name_fails_with_the_reason_and_exit_1(string args, string reason)
    {
        using var dir = new TempDirectory();
        File.Copy(Path.Combine(Content, "scenes", "Plaza.scene.json"), dir.File("Plaza.scene.json"));
        var error = new StringWriter();
        var parts = args.Split(' ');
        // Only the first part is a file name, so it alone is moved into the temporary folder. The
        // scene copied there lets the second row get past reading and fail on the object, while
        // the first row names a file that is not there.
        parts[0] = dir.File(parts[0]);

        var code = Run(["author", "generate-unique-name", .. parts], new StringWriter(), error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(reason, error.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("generate-unique-name x.scene.json --seed abc")]
    [InlineData("build-content --seed 1.5")]
    public void A_bad_seed_says_what_is_wrong_and_exits_2(string args)
    {
        var error = new StringWriter();

        var code = Run(["author", .. args.Split(' ')], new StringWriter(), error);

        // The test makes no x.scene.json, yet the first row must end as a usage error, so the seed
        // has to be checked before the scene is read.
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("is not a whole number (for --seed)", error.ToString());
        Assert.DoesNotContain("System.", error.ToString());
    }

    [Fact]
    public void Generate_unique_name_on_a_file_that_is_not_utf8_fails_with_the_place_and_exit_1()
    {
        using var dir = new TempDirectory();
        var scene = dir.File("Plaza.scene.json");
        var bytes = File.ReadAllBytes(Path.Combine(Content, "scenes", "Plaza.scene.json")).ToList();
        // Finds the first colon from byte 6 on, then the next quote, and steps past it to the
        // first byte inside that string value. The byte 0xFF never occurs in valid UTF-8, so
        // inserting it there spoils the text but leaves the JSON punctuation whole.
        var name = bytes.IndexOf((byte)'"', bytes.IndexOf((byte)':', System.Text.Encoding.UTF8.GetBytes("\"name\"").Length)) + 1;
        bytes.Insert(name, 0xFF);
        File.WriteAllBytes(scene, bytes.ToArray());
        var error = new StringWriter();

        var code = Run(["author", "generate-unique-name", scene], new StringWriter(), error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains($"{scene}: the file is not UTF-8 text: invalid byte 0xFF", error.ToString());
        Assert.DoesNotContain(" at Crowdscope.", error.ToString());
    }

    [Fact]
    public void Build_content_writes_every_file_to_the_folder_given()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();

        var code = Run(["author", "build-content", "--out", dir.Path], output, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(File.Exists(Path.Combine(dir.Path, "scenes", "Plaza.scene.json")));
        Assert.Contains("wrote ", output.ToString());
    }

    /// <summary>
    /// The cases come from the folder itself, so a scene added to it is checked without a change
    /// here. Only file names are passed on, which keeps the test names short and free of local
    /// paths.
    /// </summary>
    public static TheoryData<string> ShippedScenes()
    {
        var scenes = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "scenes"), "*.scene.json").Order())
            scenes.Add(Path.GetFileName(file));
        return scenes;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void Check_passes_on_every_shipped_scene_with_a_summary(string scene)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Run(["author", "check", Path.Combine(Content, "scenes", scene)], output, error);

        // Uses True with a message rather than Equal, so that a failing scene shows what the check
        // printed.
        Assert.True(code == ExitCodes.Ok, output.ToString() + error);
        var summary = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(" spawn slots: every spawn point is on the walkable area", summary);
    }

    [Fact]
    public void Check_without_a_scene_checks_the_plaza_and_one_it_cannot_read_fails_with_the_reason()
    {
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Run(["author", "check"], output, new StringWriter()));
        Assert.StartsWith("Plaza: 5 posts, 40 spawn slots", output.ToString());

        using var dir = new TempDirectory();
        var error = new StringWriter();
        Assert.Equal(ExitCodes.Failure, Run(["author", "check", dir.File("missing.scene.json")], new StringWriter(), error));
        Assert.Contains("cannot read the file", error.ToString());
        Assert.DoesNotContain(" at Crowdscope.", error.ToString());
    }

    /// <summary>
    /// The second argument is what would start the game. It throws, so an author command that
    /// reached it would fail the test instead of opening a game.
    /// </summary>
    private static int Run(string[] args, StringWriter output, StringWriter error) =>
        CrowdscopeCommand.Run(args, _ => throw new InvalidOperationException("the game must not start"), output, error);
}
