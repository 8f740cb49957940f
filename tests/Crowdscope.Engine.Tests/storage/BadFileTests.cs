using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class BadFileTests
{
    private static int Warnings(GameLog log) => log.Lines(LogLevel.Warning).Count();

    public static TheoryData<string, string, int?> BadFiles => new()
    {
        // file content, description, the readable "Level" value expected (null: nothing readable)
        { "not json at all", "garbage", null },
        { string.Empty, "empty", null },
        { "[1, 2, 3]", "not an object", null },
        { "{\"Level\": 7, \"Coins\": 50, \"Sou", "cut short in a key", 7 },
        { "{\"Level\": 7, \"Coins\": 50, \"Sound\": [1, 2", "cut short in a value", 7 },
        { "{\"Level\": 7, \"Coins\": 50, \"Sound\" 0}", "broken after two values", 7 },
        { "{\"Level\": 7, \"Coins\": 50} trailing", "garbage after the object", 7 },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_its_readable_values_stay_and_one_warning_is_logged(string content, string what, int? level)
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("prefs.json"), content);
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);

        Assert.Equal(level ?? 1, prefs.GetInt("Level", 1));
        Assert.Equal(level is null ? 0 : 50, prefs.GetInt("Coins", 0));
        Assert.Equal(1, prefs.GetInt("Sound", 1));
        Assert.True(Warnings(log) == 1, what);
        Assert.Equal(content, File.ReadAllText(temp.File("prefs.json.corrupt")));

        // The readable values were written back, so a restart keeps them and meets no bad file.
        var restartLog = new GameLog();
        var restarted = new PreferenceStore(temp.Path, restartLog);
        Assert.Equal(level ?? 1, restarted.GetInt("Level", 1));
        Assert.Equal(level is null ? 0 : 50, restarted.GetInt("Coins", 0));
        Assert.Empty(restartLog.Entries);
    }

    [Fact]
    public void A_wrong_typed_value_reads_as_the_default_and_the_other_values_are_kept()
    {
        using var temp = new TempDirectory();
        const string content = "{\"LoadLastScene\": true, \"SniperPosIndex\": \"two\", \"CharHolderIndexes\": {\"12\": \"c_1_2\"}}";
        File.WriteAllText(temp.File("save.json"), content);
        var log = new GameLog();
        var save = new SaveStore(temp.Path, log);
        save.Initialize();

        Assert.Equal(0, save.LoadInt("SniperPosIndex"));
        Assert.Equal(0, save.LoadInt("SniperPosIndex"));
        Assert.True(save.LoadBool("LoadLastScene"));
        Assert.Equal("c_1_2", save.LoadMap<string>("CharHolderIndexes")[12]);
        Assert.Equal(1, Warnings(log));
        Assert.Contains("\"two\"", File.ReadAllText(temp.File("save.json.corrupt")));

        var restartLog = new GameLog();
        var restarted = new SaveStore(temp.Path, restartLog);
        Assert.True(restarted.LoadBool("LoadLastScene"));
        Assert.Equal("c_1_2", restarted.LoadMap<string>("CharHolderIndexes")[12]);
        Assert.Equal(0, restarted.LoadInt("SniperPosIndex"));
        Assert.Empty(restartLog.Entries);
    }

    [Theory]
    [InlineData("{\"m\": {\"x\": \"not an int key\"}}")]
    [InlineData("{\"m\": [\"a\", \"b\"]}")]
    [InlineData("{\"m\": {\"1\": 5}}")]
    [InlineData("{\"m\": 3}")]
    public void A_map_of_the_wrong_shape_reads_as_an_empty_map(string content)
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("save.json"), content);
        var log = new GameLog();

        Assert.Empty(new SaveStore(temp.Path, log).LoadMap<string>("m"));
        Assert.Equal(1, Warnings(log));
        Assert.True(File.Exists(temp.File("save.json.corrupt")));
    }

    [Fact]
    public void Null_entries_of_a_map_are_left_out_and_the_rest_kept()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("save.json"), "{\"m\": {\"1\": null, \"2\": \"b\"}}");
        var log = new GameLog();

        var map = new SaveStore(temp.Path, log).LoadMap<string>("m");

        Assert.Equal(new Dictionary<int, string> { [2] = "b" }, map);
        Assert.Single(log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void An_int_key_read_as_a_float_is_fine_but_a_float_read_as_an_int_is_not()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("prefs.json"), "{\"whole\": 3, \"half\": 2.5}");
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);

        Assert.Equal(3f, prefs.GetFloat("whole", 0f));
        Assert.Empty(log.Entries);
        Assert.Equal(-1, prefs.GetInt("half", -1));
        Assert.Equal(1, Warnings(log));
    }

    [Fact]
    public void An_earlier_corrupt_copy_is_never_replaced()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("save.json.corrupt"), "first");
        File.WriteAllText(temp.File("save.json.corrupt.1"), "second");
        File.WriteAllText(temp.File("save.json"), "third");

        new SaveStore(temp.Path, new GameLog()).Initialize();

        Assert.Equal("first", File.ReadAllText(temp.File("save.json.corrupt")));
        Assert.Equal("second", File.ReadAllText(temp.File("save.json.corrupt.1")));
        Assert.Equal("third", File.ReadAllText(temp.File("save.json.corrupt.2")));
    }

    [Fact]
    public void A_second_bad_value_found_later_is_already_in_the_kept_copy()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("save.json"), "{\"a\": \"x\", \"b\": \"y\", \"c\": 1}");
        var log = new GameLog();
        var save = new SaveStore(temp.Path, log);

        Assert.Equal(0, save.LoadInt("a"));
        Assert.False(save.LoadBool("b"));

        Assert.Equal(1, Warnings(log));
        Assert.Equal(new[] { "save.json", "save.json.corrupt" }, temp.FileNames());
        var kept = File.ReadAllText(temp.File("save.json.corrupt"));
        Assert.Contains("\"x\"", kept);
        Assert.Contains("\"y\"", kept);
        Assert.Equal(1, new SaveStore(temp.Path, new GameLog()).LoadInt("c"));
    }

    [Fact]
    public void A_leftover_temp_file_is_ignored_and_deleted()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("save.json"), "{\"LoadLastScene\": true}");
        File.WriteAllText(temp.File("save.json.tmp"), "{\"LoadLastScene\": fa");
        var log = new GameLog();

        var save = new SaveStore(temp.Path, log);
        save.Initialize();

        Assert.True(save.LoadBool("LoadLastScene"));
        Assert.Equal(new[] { "save.json" }, temp.FileNames());
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole_and_the_game_goes_on()
    {
        using var temp = new TempDirectory();
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);
        prefs.SetInt("Level", 3);
        var before = File.ReadAllText(temp.File("prefs.json"));

        // Something in the way of the temporary file makes the next write fail before the rename.
        Directory.CreateDirectory(temp.File("prefs.json.tmp"));
        prefs.SetInt("Level", 4);

        Assert.Equal(before, File.ReadAllText(temp.File("prefs.json")));
        Assert.Equal(4, prefs.GetInt("Level", 1));
        Assert.Equal(1, Warnings(log));
        Assert.Equal(3, new PreferenceStore(temp.Path, new GameLog()).GetInt("Level", 1));
    }

    [Fact]
    public void The_atomic_write_replaces_the_old_file_with_the_new_one_and_leaves_no_temp()
    {
        using var temp = new TempDirectory();
        var path = temp.File("f.json");
        File.WriteAllText(path, "old");

        AtomicFile.Write(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(new[] { "f.json" }, temp.FileNames());
    }

    [Fact]
    public void Values_that_plain_json_cannot_hold_still_round_trip()
    {
        using var temp = new TempDirectory();
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.PositiveInfinity);

        var restarted = new PreferenceStore(temp.Path, log);
        Assert.True(float.IsNaN(restarted.GetFloat("nan", 0f)));
        Assert.Equal(float.PositiveInfinity, restarted.GetFloat("inf", 0f));
        Assert.Empty(log.Entries);
    }
}
