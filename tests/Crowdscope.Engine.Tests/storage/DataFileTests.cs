/*
 * Exercises `DataFile.ReadAllBytes` against paths that could block, never end or be too big, and
 * checks that `SceneFile.Load` reports such a path as a scene data error. `Make` puts the wanted
 * kind of entry at a path, and the reads of special files run under `SpecialFiles.WithinSeconds`,
 * so a hang becomes a failed test. The tests with special files return early when not on Linux.
 */
namespace Crowdscope.Engine.Tests;

/// <summary>Data files are read only when they are regular files, and only up to a size cap.</summary>
public sealed class DataFileTests
{
    public static TheoryData<string, string> NotPlainFiles => new()
    {
        // what stands at the path, the reason given
        { "fifo", "FIFO" },
        { "/dev/zero", "character device" },
        { "directory", "directory" },
    };

    /// <summary>
    /// "fifo" and "directory" are made inside the temporary directory; other text is taken as a
    /// path that already exists, as with "/dev/zero".
    /// </summary>
    private static string Make(TempDirectory temp, string what)
    {
        switch (what)
        {
            case "fifo":
                SpecialFiles.MakeFifo(temp.File("data.json"));
                return temp.File("data.json");
            case "directory":
                Directory.CreateDirectory(temp.File("data.json"));
                return temp.File("data.json");
            default:
                return what;
        }
    }

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_path_that_is_not_a_regular_file_is_refused_without_reading_it(string what, string reason)
    {
        if (!SpecialFiles.OnLinux)
            return;
        using var temp = new TempDirectory();
        var path = Make(temp, what);

        // Opening a FIFO without a writer waits, and "/dev/zero" has no end, hence the time limit.
        // `Record.Exception` hands the exception back as a value; thrown out of the task, it would
        // arrive wrapped in an `AggregateException`.
        var e = SpecialFiles.WithinSeconds(10, () => Record.Exception(() => DataFile.ReadAllBytes(path)));

        Assert.IsType<IOException>(e);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_scene_path_that_is_a_device_or_a_fifo_is_a_scene_data_error_naming_the_file()
    {
        if (!SpecialFiles.OnLinux)
            return;
        using var temp = new TempDirectory();
        var fifo = Make(temp, "fifo");

        foreach (var (path, reason) in new[] { ("/dev/zero", "character device"), (fifo, "FIFO") })
        {
            var e = SpecialFiles.WithinSeconds(10, () => Assert.Throws<SceneDataException>(() => SceneFile.Load(path)));
            Assert.Equal(path, e.File);
            Assert.Contains($"cannot read the file (it is a {reason}", e.Message, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void A_file_larger_than_the_cap_is_refused_and_one_within_it_is_read_whole()
    {
        using var temp = new TempDirectory();
        var path = temp.File("big.json");
        // 1001 bytes is one over the first cap and exactly the second, which shows that the cap
        // itself is still allowed.
        File.WriteAllBytes(path, new byte[1001]);

        var e = Assert.Throws<IOException>(() => DataFile.ReadAllBytes(path, maxBytes: 1000));
        Assert.Contains("larger than", e.Message);
        Assert.Equal(1001, DataFile.ReadAllBytes(path, maxBytes: 1001).Length);
        Assert.True(DataFile.MaxBytes >= 256L * 1024 * 1024);
    }

    [Fact]
    public void A_symbolic_link_to_a_regular_file_is_read_through()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("real.json"), "{}");
        // The check for a regular file must therefore look at the link's target, not at the link.
        File.CreateSymbolicLink(temp.File("link.json"), temp.File("real.json"));

        Assert.Equal("{}"u8.ToArray(), DataFile.ReadAllBytes(temp.File("link.json")));
    }
}
