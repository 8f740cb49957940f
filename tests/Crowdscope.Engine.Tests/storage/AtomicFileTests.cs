/*
 * Checks `AtomicFile.Write` and `AtomicFile.TryWriteNew` against real files in a temporary
 * directory. Each test first puts something in the way of the write (a file with a mode or an
 * owner, a link, a device, a directory, another writer's temp), then writes, then reads back the
 * bytes and whatever else must have survived. Several tests also list the directory, because a
 * temp file left behind shows only there. Tests that need Unix modes, root or special nodes return
 * early elsewhere and so pass without checking anything.
 */
namespace Crowdscope.Engine.Tests;

/// <summary>An atomic write replaces the bytes of a file, not what the file is: its mode, its link, its neighbours' temps.</summary>
public sealed class AtomicFileTests
{
    /// <summary>
    /// The modes are 0600 and 0740. With the common umask of 022 a newly created file gets 0644, so
    /// neither mode would come out by chance if the old one were not carried over.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.UserExecute)]
    public void The_new_file_keeps_the_mode_of_the_old_one(UnixFileMode mode)
    {
        // `File.SetUnixFileMode` throws PlatformNotSupportedException on Windows, so the case ends
        // before it.
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        File.WriteAllText(path, "old");
        File.SetUnixFileMode(path, mode);

        AtomicFile.Write(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(mode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void The_new_file_keeps_the_owner_of_the_old_one_where_it_may_be_set()
    {
        // Giving a file to another owner takes root, so for other users there is nothing to set
        // up.
        if (!SpecialFiles.OnLinux || Environment.UserName != "root")
            return;
        using var temp = new TempDirectory();
        var path = temp.File("save.json");
        File.WriteAllText(path, "old");
        // `chown` takes plain numbers, so no account or group with these ids has to exist.
        SpecialFiles.RunTool("chown", "1234:2345", path);

        AtomicFile.Write(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("1234:2345", SpecialFiles.Owner(path));
    }

    [Fact]
    public void A_read_only_file_is_refused_with_a_clear_error_and_left_as_it_is()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempDirectory();
        var path = temp.File("Plaza.scene.json");
        File.WriteAllText(path, "old");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);

        // Root may write any file; the refusal must come from the mode itself.
        var e = Assert.Throws<UnauthorizedAccessException>(() => AtomicFile.Write(path, "new"u8));

        Assert.Contains("read-only", e.Message);
        Assert.Contains("Plaza.scene.json", e.Message);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, File.GetUnixFileMode(path));
        // The refusal must not leave a temp file next to the original.
        Assert.Equal(new[] { "Plaza.scene.json" }, temp.FileNames());
    }

    [Fact]
    public void A_symbolic_link_is_written_through_to_its_target_and_stays_a_link()
    {
        using var temp = new TempDirectory();
        Directory.CreateDirectory(temp.File("real"));
        var target = temp.File("real/save.json");
        File.WriteAllText(target, "old");
        var link = temp.File("save.json");
        File.CreateSymbolicLink(link, target);

        AtomicFile.Write(link, "new"u8);

        // Read from the target, not through the link: had the link been replaced by a plain file,
        // reading the link would give "new" while the target still held "old".
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        // A temp file made next to the target, rather than next to the link, would show up in this
        // folder.
        Assert.Equal(new[] { "save.json" }, Directory.GetFileSystemEntries(temp.File("real")).Select(Path.GetFileName));
    }

    [Fact]
    public void Another_writers_temporary_file_is_left_alone()
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        // What a second game writing the same file has on disk between its write and its rename.
        File.WriteAllText(path + ".tmp", "the other game's bytes");

        AtomicFile.Write(path, "ours"u8);
        // The second write meets the file that the first one put in place, so the foreign temp has
        // to survive both a creation and a replacement.
        AtomicFile.Write(path, "ours again"u8);

        Assert.Equal("ours again", File.ReadAllText(path));
        Assert.Equal("the other game's bytes", File.ReadAllText(path + ".tmp"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.tmp" }, temp.FileNames());
    }

    [Fact]
    public void A_new_file_is_never_written_over_another_and_a_taken_name_is_reported()
    {
        using var temp = new TempDirectory();
        var path = temp.File("save.json.corrupt");
        File.WriteAllText(path, "first");

        // A taken name is an answer, not an exception, so a caller can go on to the next free
        // name, as the `.1` below does.
        Assert.False(AtomicFile.TryWriteNew(path, "second"u8));
        Assert.True(AtomicFile.TryWriteNew(temp.File("save.json.corrupt.1"), "second"u8));

        Assert.Equal("first", File.ReadAllText(path));
        Assert.Equal("second", File.ReadAllText(temp.File("save.json.corrupt.1")));
    }

    [Theory]
    [InlineData("null", false)]
    [InlineData("null", true)]
    [InlineData("pipe", false)]
    [InlineData("pipe", true)]
    public void A_device_or_a_fifo_gets_the_bytes_written_into_it_and_is_never_replaced(string node, bool throughLink)
    {
        if (!SpecialFiles.OnLinux)
            return;
        using var temp = new TempDirectory();
        var target = temp.File(node);
        if (node == "null")
            SpecialFiles.MakeNullDevice(target);
        else
            SpecialFiles.MakeFifo(target);
        var path = throughLink ? temp.File("report.json") : target;
        if (throughLink)
            File.CreateSymbolicLink(path, target);
        // An array, because the lambda below captures it and a span local cannot be captured.
        var bytes = "{\"levels\":[]}"u8.ToArray();

        if (node == "null")
        {
            AtomicFile.Write(path, bytes);
            Assert.Equal("character special file", SpecialFiles.KindOf(target));
            // The null device reads as empty whatever was written to it; a plain file put in its
            // place would give the JSON back.
            Assert.Empty(File.ReadAllBytes(target));
        }
        else
        {
            // Opening a FIFO for writing waits for a reader, so the write has to run while the
            // helper reads on another thread.
            Assert.Equal(bytes, SpecialFiles.ReadFifoDuring(target, () => AtomicFile.Write(path, bytes)));
            Assert.Equal("fifo", SpecialFiles.KindOf(target));
        }

        Assert.Equal(throughLink ? new[] { node, "report.json" } : new[] { node }, temp.FileNames());
        // Without root the node is a link to /dev/null, so the system's own device is checked too.
        Assert.Equal("character special file", SpecialFiles.KindOf("/dev/null"));
    }

    [Fact]
    public void A_directory_in_the_files_place_is_refused_and_left_as_it_is()
    {
        using var temp = new TempDirectory();
        var path = temp.File("report.json");
        Directory.CreateDirectory(path);
        // The file inside would be lost if the directory were deleted to make room for the new
        // file.
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        // `Assert.Throws` wants exactly IOException; a derived type such as
        // DirectoryNotFoundException would fail the test.
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, "new"u8));

        Assert.Contains("directory", e.Message);
        Assert.Contains("report.json", e.Message);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Equal(new[] { "report.json" }, temp.FileNames());
    }
}
