/*
 * Checks how `DataDirectory` picks its path, creates the directory and locks it. `ChoosePath` is
 * tested on strings alone, with a lookup function in place of the process environment, so those
 * tests touch neither the disk nor real variables. `Resolve` and `Lock` run on a temporary
 * directory, and each failure must come as an exception whose message says what is wrong.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class DataDirectoryTests
{
    /// <summary>
    /// The first four columns are in order of precedence. In the fourth row the empty variable
    /// counts as not given and the relative XDG path is passed over, so the choice falls through to
    /// HOME. Only the XDG and HOME sources get a `crowdscope` folder appended; the first two are
    /// used as they stand.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Choices => new()
    {
        // explicit, CROWDSCOPE_DATA, XDG_DATA_HOME, HOME, expected
        { "/d/explicit", "/d/env", "/d/xdg", "/home/p", "/d/explicit" },
        { null, "/d/env", "/d/xdg", "/home/p", "/d/env" },
        { null, null, "/d/xdg", "/home/p", "/d/xdg/crowdscope" },
        { null, "", "relative/xdg", "/home/p", "/home/p/.local/share/crowdscope" },
        { null, null, null, "/home/p", "/home/p/.local/share/crowdscope" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_first_given_source_decides(string? explicitPath, string? variable, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            ["CROWDSCOPE_DATA"] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        Assert.Equal(expected, DataDirectory.ChoosePath(explicitPath, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Resolve_creates_the_directory()
    {
        using var temp = new TempDirectory();
        // Neither `a` nor `b` is there yet, so the missing parent has to be created as well.
        var wanted = Path.Combine(temp.Path, "a", "b");

        var dir = DataDirectory.Resolve(null, k => k == "CROWDSCOPE_DATA" ? wanted : null);

        Assert.Equal(wanted, dir.Path);
        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.Combine(wanted, "save.json"), dir.FilePath("save.json"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_explicit_empty_directory_is_an_error_not_the_default(string given)
    {
        // The variable holds a usable path, so if the empty argument were treated as not given,
        // "/d/env" would come back and nothing would be thrown.
        var e = Assert.Throws<ArgumentException>(() => DataDirectory.ChoosePath(given, k => k == "CROWDSCOPE_DATA" ? "/d/env" : null));
        Assert.Contains("empty", e.Message);
    }

    [Fact]
    public void A_directory_that_exists_but_is_read_only_is_a_clear_error()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempDirectory();
        var dir = temp.File("data");
        Directory.CreateDirectory(dir);
        // Mode 0500 takes away writing but keeps reading and searching, so the listing at the end
        // still works.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var e = Assert.Throws<IOException>(() => DataDirectory.Resolve(dir));

        Assert.Contains($"'{dir}' cannot be written", e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Only_one_holder_at_a_time_has_the_directory_lock()
    {
        using var temp = new TempDirectory();
        var dir = DataDirectory.Resolve(temp.Path);

        using (dir.Lock())
        {
            // The second attempt goes through its own `DataDirectory` object, so the lock has to
            // hold between objects on the same path, even within one process.
            var e = Assert.Throws<DataDirectoryInUseException>(() => DataDirectory.Resolve(temp.Path).Lock());
            Assert.Contains("in use", e.Message);
        }

        // Disposing the first lock must release it, or this call would throw.
        using var again = dir.Lock();
    }

    [Fact]
    public void A_directory_that_cannot_be_made_is_a_clear_error()
    {
        using var temp = new TempDirectory();
        // A plain file stands where a parent directory is needed, so `sub` cannot be created under
        // it.
        File.WriteAllText(temp.File("file"), "x");

        var e = Assert.Throws<IOException>(() => DataDirectory.Resolve(Path.Combine(temp.Path, "file", "sub")));
        Assert.Contains("data directory", e.Message);
    }

    /// <summary>
    /// The second column is the part of the message that follows the quoted path of the lock file.
    /// </summary>
    public static TheoryData<string, string> BadLockFiles => new()
    {
        { "a directory", "is a directory" },
        { "a link into a missing folder", "is a symbolic link to" },
        { "a link to itself", "is a symbolic link that leads round in a circle" },
    };

    [Theory]
    [MemberData(nameof(BadLockFiles))]
    public void A_lock_file_at_fault_is_one_clear_line_naming_it_and_is_left_as_it_is(string what, string says)
    {
        using var temp = new TempDirectory();
        var dir = DataDirectory.Resolve(temp.Path);
        var lockFile = dir.FilePath(DataDirectory.LockFileName);
        switch (what)
        {
            case "a directory":
                Directory.CreateDirectory(lockFile);
                break;
            case "a link into a missing folder":
                File.CreateSymbolicLink(lockFile, temp.File("gone/crowdscope.lock"));
                break;
            default:
                // A link's target need not exist when the link is made, so it can name itself;
                // opening it then never arrives at a file.
                File.CreateSymbolicLink(lockFile, lockFile);
                break;
        }

        var e = Assert.ThrowsAny<IOException>(() => dir.Lock());

        // A broken lock file must not be reported as another holder, which would send the user
        // looking for a second running game.
        Assert.IsNotType<DataDirectoryInUseException>(e);
        Assert.True(e.Message.Contains($"The lock file '{lockFile}' {says}", StringComparison.Ordinal), e.Message);
        Assert.EndsWith("and start again.", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The entry is still there, and the missing `gone` folder has not been created to satisfy
        // the link.
        Assert.Equal(new[] { DataDirectory.LockFileName }, temp.FileNames());
    }
}
