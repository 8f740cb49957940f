/*
 * Checks that PreferenceStore and SaveStore survive damaged files, wrong-typed values and failing
 * writes. The usual path is to plant a file in a temporary folder, read through a store, then
 * compare the values, the log and the files left on disk. A store is expected to keep the damaged
 * file under a ".corrupt" name, carry on with what is readable and log one warning. Many tests
 * then open a second store on the same folder, as a restart would, to see what really reached the
 * disk.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class BadFileTests
{
    private static int Warnings(GameLog log) => log.Lines(LogLevel.Warning).Count();

    /// <summary>
    /// In the rows with a level, the damage comes after "Level" and "Coins", so those two must be
    /// recovered. In the others nothing is readable, and null makes the test expect the callers'
    /// defaults.
    /// </summary>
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
        // "Sound" is cut, broken or absent in each row, so the default of 1 must come back. For
        // "[1, 2" this means that a half-read value is dropped, not stored in part.
        Assert.Equal(1, prefs.GetInt("Sound", 1));
        // The description serves as the failure message, so a failing row can be told from the
        // others.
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
        // The file is valid JSON; only the type of "SniperPosIndex" is wrong. The damage therefore
        // shows when that key is read as an int, not when the file is parsed.
        const string content = "{\"LoadLastScene\": true, \"SniperPosIndex\": \"two\", \"CharHolderIndexes\": {\"12\": \"c_1_2\"}}";
        File.WriteAllText(temp.File("save.json"), content);
        var log = new GameLog();
        var save = new SaveStore(temp.Path, log);
        save.Initialize();

        Assert.Equal(0, save.LoadInt("SniperPosIndex"));
        // Reading the bad value again must give the default without a second warning; the count
        // below covers both reads.
        Assert.Equal(0, save.LoadInt("SniperPosIndex"));
        Assert.True(save.LoadBool("LoadLastScene"));
        Assert.Equal("c_1_2", save.LoadMap<string>("CharHolderIndexes")[12]);
        Assert.Equal(1, Warnings(log));
        Assert.Contains("\"two\"", File.ReadAllText(temp.File("save.json.corrupt")));

        var restartLog = new GameLog();
        var restarted = new SaveStore(temp.Path, restartLog);
        Assert.True(restarted.LoadBool("LoadLastScene"));
        Assert.Equal("c_1_2", restarted.LoadMap<string>("CharHolderIndexes")[12]);
        // The bad value is no longer in the rewritten file, so it reads as missing, and a missing
        // key logs nothing.
        Assert.Equal(0, restarted.LoadInt("SniperPosIndex"));
        Assert.Empty(restartLog.Entries);
    }

    /// <summary>
    /// The shapes are a key that is no integer, an array, a value that is no string, and a bare
    /// number. Each makes the whole map empty, unlike a null entry, which loses just itself.
    /// </summary>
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

        // Entry 1 is dropped so that callers never meet a null value, while entry 2 survives. The
        // loss still counts as damage and earns a warning.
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
        // Reading 2.5 as an int gives the caller's default of -1 and is not cut to 2. The other
        // direction loses nothing, so 3 reads as 3f silently.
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

        // Initialize alone is enough to find the damage and keep the file aside; no value has to
        // be read.
        new SaveStore(temp.Path, new GameLog()).Initialize();

        Assert.Equal("first", File.ReadAllText(temp.File("save.json.corrupt")));
        Assert.Equal("second", File.ReadAllText(temp.File("save.json.corrupt.1")));
        // ".corrupt" and ".corrupt.1" are taken, so the search for a free name ends at
        // ".corrupt.2".
        Assert.Equal("third", File.ReadAllText(temp.File("save.json.corrupt.2")));
    }

    [Fact]
    public void A_second_bad_value_found_later_is_already_in_the_kept_copy()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("save.json"), "{\"a\": \"x\", \"b\": \"y\", \"c\": 1}");
        var log = new GameLog();
        var save = new SaveStore(temp.Path, log);

        // The first bad read keeps a copy of the whole file, which holds the bad "b" too. The
        // second bad read then needs neither another copy nor another warning.
        Assert.Equal(0, save.LoadInt("a"));
        Assert.False(save.LoadBool("b"));

        Assert.Equal(1, Warnings(log));
        Assert.Equal(new[] { "save.json", "save.json.corrupt" }, temp.FileNames());
        var kept = File.ReadAllText(temp.File("save.json.corrupt"));
        Assert.Contains("\"x\"", kept);
        Assert.Contains("\"y\"", kept);
        // The sound value must outlast the handling of both bad ones and be there after a restart.
        Assert.Equal(1, new SaveStore(temp.Path, new GameLog()).LoadInt("c"));
    }

    [Fact]
    public void A_leftover_temp_file_is_ignored_and_deleted()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("save.json"), "{\"LoadLastScene\": true}");
        // This is how a game stopped in the middle of a write would leave the folder: a whole old
        // file and a partial temporary one. The partial text must not be used, even though it is
        // the later one.
        File.WriteAllText(temp.File("save.json.tmp"), "{\"LoadLastScene\": fa");
        var log = new GameLog();

        var save = new SaveStore(temp.Path, log);
        save.Initialize();

        Assert.True(save.LoadBool("LoadLastScene"));
        Assert.Equal(new[] { "save.json" }, temp.FileNames());
        // A leftover of this kind is no damage to the store, so it is removed without a warning.
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole_and_the_game_goes_on()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempDirectory();
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);
        prefs.SetInt("Level", 3);
        var before = File.ReadAllText(temp.File("prefs.json"));

        // A file made read-only is refused (by its mode, which root would otherwise get past).
        File.SetUnixFileMode(temp.File("prefs.json"), UnixFileMode.UserRead);
        // The failed write must not throw into the game. Memory and disk now differ on purpose:
        // this store goes on with 4, while the file keeps 3.
        prefs.SetInt("Level", 4);

        Assert.Equal(before, File.ReadAllText(temp.File("prefs.json")));
        Assert.Equal(4, prefs.GetInt("Level", 1));
        Assert.Contains("read-only", Assert.Single(log.Lines(LogLevel.Warning)));
        Assert.Equal(new[] { "prefs.json" }, temp.FileNames());
        // A restart falls back to the last value that was written, 3.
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

    /// <summary>
    /// 1e39 fits a double but exceeds the largest float (about 3.4e38), so a plain cast would give
    /// infinity. 1e400 is beyond double as well. The quoted words are strings in JSON, not numbers,
    /// and must not be parsed into special floats.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("1e400")]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    public void A_stored_float_out_of_range_or_not_finite_is_a_wrong_typed_value(string stored)
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("prefs.json"), $"{{\"RotateSpeed\": {stored}, \"Level\": 4}}");
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);

        // The default of 2.5 comes back, not infinity or a value clamped to the float range.
        Assert.Equal(2.5f, prefs.GetFloat("RotateSpeed", 2.5f));
        Assert.Equal(4, prefs.GetInt("Level", 1));
        Assert.Equal(1, Warnings(log));
        Assert.Contains(stored, File.ReadAllText(temp.File("prefs.json.corrupt")));
    }

    [Fact]
    public void A_float_that_is_not_finite_is_not_stored_and_the_old_value_stays()
    {
        using var temp = new TempDirectory();
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);
        prefs.SetFloat("RotateSpeed", 3f);

        // JSON has no number for NaN or infinity, so such a value is refused before it can reach
        // the file.
        prefs.SetFloat("RotateSpeed", float.NaN);
        prefs.SetFloat("RotateSpeed", float.PositiveInfinity);

        // One error for each refused call. These are errors and not warnings, since the bad value
        // comes from the calling code and not from a file.
        Assert.Equal(2, log.Lines(LogLevel.Error).Count());
        // The old value is checked on disk through a new store, then in the memory of the store
        // that refused.
        Assert.Equal(3f, new PreferenceStore(temp.Path, new GameLog()).GetFloat("RotateSpeed", 0f));
        Assert.Equal(3f, prefs.GetFloat("RotateSpeed", 0f));
    }

    /// <summary>
    /// Bytes 0xFF and 0xFE never occur in UTF-8, and 0xC3 opens a two-byte character that the
    /// closing quote does not complete. A damaged name or value is dropped and reading goes on to
    /// "Coins" behind it. For a key given twice the last value wins, so "Level" is 7 and not 3, but
    /// the file still counts as damaged.
    /// </summary>
    public static TheoryData<byte[], string, string> DamagedValues => new()
    {
        // file bytes, what the warning says, the value of "Name" then read (default "none")
        { "{\"Level\": 7, \"Name\": \"ab"u8.ToArray().Concat(new byte[] { 0xFF, 0xFE }).Concat("\", \"Coins\": 50}"u8.ToArray()).ToArray(), "not UTF-8", "none" },
        { "{\"Level\": 7, \"N"u8.ToArray().Concat(new byte[] { 0xC3 }).Concat("\": 1, \"Coins\": 50}"u8.ToArray()).ToArray(), "a key is not UTF-8", "none" },
        { "{\"Level\": 3, \"Name\": \"first\", \"Coins\": 50, \"Name\": \"last\", \"Level\": 7}"u8.ToArray(), "given twice", "last" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_is_kept_aside_with_the_file_and_the_rest_is_kept(byte[] content, string warning, string name)
    {
        using var temp = new TempDirectory();
        File.WriteAllBytes(temp.File("save.json"), content);
        var log = new GameLog();
        var save = new SaveStore(temp.Path, log);

        Assert.Equal(7, save.LoadInt("Level"));
        Assert.Equal(50, save.LoadInt("Coins"));
        Assert.Equal(name, save.LoadValue("Name", "none"));
        Assert.Contains(warning, Assert.Single(log.Lines(LogLevel.Warning)));
        // Compared as bytes, because decoding to text would replace the invalid ones and hide a
        // changed copy.
        Assert.Equal(content, File.ReadAllBytes(temp.File("save.json.corrupt")));

        // What was written back is sound text and reads the same after a restart, without a warning.
        var restartLog = new GameLog();
        var restarted = new SaveStore(temp.Path, restartLog);
        // Recovered text must be written as valid UTF-8; otherwise each start would find damage
        // again and make another copy.
        Assert.True(System.Text.Unicode.Utf8.IsValid(File.ReadAllBytes(temp.File("save.json"))));
        Assert.Equal(7, restarted.LoadInt("Level"));
        Assert.Equal(name, restarted.LoadValue("Name", "none"));
        Assert.Empty(restartLog.Entries);
    }

    [Fact]
    public void A_store_file_that_is_a_fifo_does_not_hang_the_start_and_is_moved_aside()
    {
        if (!SpecialFiles.OnLinux)
            return;
        using var temp = new TempDirectory();
        SpecialFiles.MakeFifo(temp.File("prefs.json"));
        var log = new GameLog();
        var prefs = new PreferenceStore(temp.Path, log);

        // Opening a FIFO for reading blocks until some writer appears, so a store that simply
        // opened the path would hang. The time limit turns that into a failed test.
        var level = SpecialFiles.WithinSeconds(10, () => prefs.GetInt("Level", 1));
        prefs.SetInt("Coins", 50);

        Assert.Equal(1, level);
        Assert.Contains("FIFO", Assert.Single(log.Lines(LogLevel.Warning)));
        // The FIFO now has the ".corrupt" name, and "prefs.json" is a new file made by the write
        // of "Coins".
        Assert.Equal(new[] { "prefs.json", "prefs.json.corrupt" }, temp.FileNames());
        Assert.Equal(50, new PreferenceStore(temp.Path, new GameLog()).GetInt("Coins", 0));
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_bad_file_leaves_no_empty_copies_and_the_store_goes_on_once_there_is_room()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        // The value of "Coins" is not valid JSON, so only "Level" is readable. The 16 KB length
        // makes the copy too large for a disk that the filler has used up.
        var bad = "{\"Level\": 7, \"Coins\": " + new string('x', 16 * 1024);
        File.WriteAllText(disk.File("prefs.json"), bad);
        var filler = disk.Fill();
        var log = new GameLog();
        var prefs = new PreferenceStore(disk.Path, log);

        Assert.Equal(7, prefs.GetInt("Level", 1));
        // With no copy of the bad file yet, this value may live only in memory. Writing it out
        // would destroy the sole record of the damaged content.
        prefs.SetInt("Level", 8);

        // The copy that failed is gone, and the bad file is not overwritten while it has no copy.
        Assert.Equal(new[] { "filler", "prefs.json" }, Directory.GetFileSystemEntries(disk.Path).Select(Path.GetFileName).Order());
        Assert.Equal(bad, File.ReadAllText(disk.File("prefs.json")));
        // Both the read and the write ran into the full disk, yet the log holds one warning.
        Assert.Contains("could not be kept aside", Assert.Single(log.Lines(LogLevel.Warning)));

        File.Delete(filler);
        // With room again, this write first makes the missing copy and then saves the store,
        // including the 8 that was set while the disk was full.
        prefs.SetInt("Coins", 50);

        Assert.Equal(bad, File.ReadAllText(disk.File("prefs.json.corrupt")));
        var restarted = new PreferenceStore(disk.Path, new GameLog());
        Assert.Equal(8, restarted.GetInt("Level", 1));
        Assert.Equal(50, restarted.GetInt("Coins", 0));
    }
}
