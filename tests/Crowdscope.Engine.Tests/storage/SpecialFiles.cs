using System.Diagnostics;

namespace Crowdscope.Engine.Tests;

/// <summary>Files that are not plain files, and a small disk that fills up, for the tests of unsafe file handling.</summary>
public static class SpecialFiles
{
    public static bool OnLinux => OperatingSystem.IsLinux();

    /// <summary>Makes a named pipe: opening it for reading waits until a writer comes.</summary>
    public static void MakeFifo(string path) => RunTool("mkfifo", path);

    /// <summary>
    /// Makes a node that discards what is written to it: as root a device node of our own with
    /// /dev/null's numbers (so a faulty write replaces this node, never the system's), otherwise a
    /// link to /dev/null, which a user who is not root cannot replace.
    /// </summary>
    public static void MakeNullDevice(string path)
    {
        if (Environment.UserName == "root")
            RunTool("mknod", path, "c", "1", "3");
        else
            File.CreateSymbolicLink(path, "/dev/null");
    }

    /// <summary>The kind of node at the path, links followed ("character special file", "fifo" ...).</summary>
    public static string KindOf(string path) => RunTool("stat", "-L", "-c", "%F", path).Trim();

    /// <summary>What the write sent into the FIFO, read on another thread so that the writer's open does not wait; fails on a hang.</summary>
    public static byte[] ReadFifoDuring(string fifo, Action write, int seconds = 10)
    {
        var read = Task.Run(() => File.ReadAllBytes(fifo));
        WithinSeconds(seconds, () =>
        {
            write();
            return true;
        });
        Assert.True(read.Wait(TimeSpan.FromSeconds(seconds)), "the FIFO's reader did not see the end of the bytes");
        return read.Result;
    }

    /// <summary>Runs the action on another thread and fails the test if it has not ended within the time (a hang).</summary>
    public static T WithinSeconds<T>(int seconds, Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"did not end within {seconds} s: it hangs");
        return task.Result;
    }

    /// <summary>"uid:gid" of the file.</summary>
    public static string Owner(string path) => RunTool("stat", "-c", "%u:%g", path).Trim();

    internal static string RunTool(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error}");
        return output.Result;
    }
}

/// <summary>A tmpfs of a few kilobytes mounted for one test (root on Linux only), so that a write can run out of space.</summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("crowdscope-disk-").FullName;
        SpecialFiles.RunTool("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a filler file until the disk is full; returns its path.</summary>
    public string Fill()
    {
        var filler = File("filler");
        try
        {
            using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write);
            var block = new byte[4096];
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            return filler;
        }
    }

    public void Dispose()
    {
        SpecialFiles.RunTool("umount", "-l", Path);
        Directory.Delete(Path);
    }
}

/// <summary>A test that needs to mount a small disk: it runs as root on Linux (as the CI does).</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "mounting a small tmpfs needs root on Linux.";
    }
}
