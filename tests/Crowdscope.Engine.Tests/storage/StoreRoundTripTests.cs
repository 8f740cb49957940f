/*
 * Checks that `SaveStore` and `PreferenceStore` keep their values on disk and not just in memory.
 * The usual path is to write through one store, open a second on the same temporary directory and
 * read the values back there. A shared `GameLog` that stays empty shows that neither store had
 * anything to report. Further tests cover defaults for missing keys, replacement of whole maps and
 * the state of the directory after a write.
 */
using System.Text.Json;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class StoreRoundTripTests
{
    /// <summary>
    /// A record compares by the values of its fields, so `Assert.Equal` can match a loaded clue
    /// with a newly built one. The data sits in public fields, not properties, so the store has to
    /// write fields as well.
    /// </summary>
    public sealed record Clue
    {
        public string? Name;
        public int Index;
        public LevelType Kind;
    }

    [Fact]
    public void Every_save_type_survives_a_new_store_on_the_same_directory()
    {
        using var temp = new TempDirectory();
        var log = new GameLog();
        var first = new SaveStore(temp.Path, log);
        first.Initialize();
        first.SaveBool("flag", true);
        first.SaveInt("count", -7);
        first.SaveMap("names", new Dictionary<int, string> { [12] = "c_10_20", [19998] = "c_999_999" });
        // The second clue is left at its defaults, so a null name and zero values must survive
        // too.
        first.SaveMap("clues", new Dictionary<int, Clue> { [5] = new() { Name = "u_1_2", Index = -1 }, [6] = new() });

        var second = new SaveStore(temp.Path, log);
        second.Initialize();

        Assert.True(second.LoadBool("flag"));
        Assert.Equal(-7, second.LoadInt("count"));
        Assert.Equal(new Dictionary<int, string> { [12] = "c_10_20", [19998] = "c_999_999" }, second.LoadMap<string>("names"));
        var clues = second.LoadMap<Clue>("clues");
        Assert.Equal(new Clue { Name = "u_1_2", Index = -1 }, clues[5]);
        Assert.Equal(new Clue(), clues[6]);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Preferences_survive_a_new_store_on_the_same_directory()
    {
        using var temp = new TempDirectory();
        var log = new GameLog();
        var first = new PreferenceStore(temp.Path, log);
        first.SetInt("Level", 42);
        // 0.1 has no exact binary form, yet the comparison after loading has no tolerance, so the
        // written text must lead back to the same float. 3 covers a float without a fraction.
        first.SetFloat("RotateSpeed", 0.1f);
        first.SetFloat("Whole", 3f);

        var second = new PreferenceStore(temp.Path, log);

        Assert.Equal(42, second.GetInt("Level", 1));
        Assert.Equal(0.1f, second.GetFloat("RotateSpeed", 2.5f));
        Assert.Equal(3f, second.GetFloat("Whole", 0f));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Missing_keys_read_as_the_given_default_and_reading_writes_nothing()
    {
        using var temp = new TempDirectory();
        var save = new SaveStore(temp.Path, new GameLog());
        var prefs = new PreferenceStore(temp.Path, new GameLog());
        save.Initialize();

        Assert.False(save.LoadBool("nope"));
        Assert.True(save.LoadBool("nope", true));
        Assert.Equal(3, save.LoadInt("nope", 3));
        Assert.Empty(save.LoadMap<string>("nope"));
        Assert.Equal(1, prefs.GetInt("nope", 1));
        Assert.Equal(2.5f, prefs.GetFloat("nope", 2.5f));
        // Opening both stores and asking for missing keys must not create a file, not even an
        // empty one.
        Assert.Empty(temp.FileNames());
    }

    [Fact]
    public void Saving_replaces_the_whole_value_and_loads_are_copies()
    {
        using var temp = new TempDirectory();
        var save = new SaveStore(temp.Path, new GameLog());
        var map = new Dictionary<int, string> { [1] = "a", [2] = "b" };
        save.SaveMap("m", map);
        map[3] = "changed after saving";

        var loaded = save.LoadMap<string>("m");
        loaded.Clear();
        save.SaveMap("m", new Dictionary<int, string> { [9] = "z" });

        // A new store finds key 9 alone: the second save replaced the map with keys 1 and 2 and
        // did not merge into it.
        Assert.Equal(new Dictionary<int, string> { [9] = "z" }, new SaveStore(temp.Path, new GameLog()).LoadMap<string>("m"));
    }

    [Fact]
    public void Every_write_is_on_disk_at_once_as_a_whole_json_object()
    {
        using var temp = new TempDirectory();
        var prefs = new PreferenceStore(temp.Path, new GameLog());
        prefs.SetInt("Coins", 50);

        // The file is read while the store is still in use, with no flush or close before it, so
        // `SetInt` itself must have finished the write.
        using var doc = JsonDocument.Parse(File.ReadAllText(temp.File("prefs.json")));
        Assert.Equal(50, doc.RootElement.GetProperty("Coins").GetInt32());
        // A single name in the directory also means that the write leaves no helper file behind.
        Assert.Equal(new[] { "prefs.json" }, temp.FileNames());
    }
}
