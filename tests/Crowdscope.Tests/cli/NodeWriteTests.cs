/*
 * Aims a run's report at devices and FIFOs and checks afterwards that the node is still of the
 * same kind, which would fail if the report were written elsewhere and renamed over it. Two tests
 * call GameRun.Execute on nodes made in a temporary directory, and the last starts the executable
 * as another user on the real /dev/null.
 */
using Crowdscope.Engine.Tests;

namespace Crowdscope.Tests;

/// <summary>The run's report written where no regular file stands: a device gets the bytes and stays a device, a pipe's reader gets them.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class NodeWriteTests
{
    [Fact]
    public void A_report_onto_a_device_is_discarded_and_the_device_stays()
    {
        using var dir = new TempDirectory();
        var device = dir.File("null");
        SpecialFiles.MakeNullDevice(device);
        var error = new StringWriter();

        var code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, DataDir = dir.File("data"), Report = device }, new StringWriter(), error);

        // Passing the error text as the message shows why the run failed, not just that the code
        // differs.
        Assert.True(code == ExitCodes.Ok, error.ToString());
        Assert.Equal("character special file", SpecialFiles.KindOf(device));
        // The full listing proves that no helper file was left beside the device.
        Assert.Equal(["data", "null"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
        Assert.Equal("character special file", SpecialFiles.KindOf("/dev/null"));
    }

    [Fact]
    public void A_report_onto_a_fifo_reaches_its_reader_and_the_fifo_stays()
    {
        using var dir = new TempDirectory();
        var fifo = dir.File("report.fifo");
        SpecialFiles.MakeFifo(fifo);
        // Starts at a value that is not success, so the test fails if the callback never runs.
        var code = -1;

        // Opening a FIFO for writing waits for a reader, so the run is passed as a callback to be
        // executed while the FIFO is being read.
        var read = SpecialFiles.ReadFifoDuring(fifo, () =>
            code = GameRun.Execute(new RunOptions { Headless = true, Seconds = 0.1, DataDir = dir.File("data"), Report = fifo }, new StringWriter(), new StringWriter()), seconds: 60);

        Assert.Equal(ExitCodes.Ok, code);
        // The bytes must parse as a whole report, and 0.1 s at 60 steps a second gives the 6
        // frames.
        Assert.Equal(6, RunReport.FromJson(System.Text.Encoding.UTF8.GetString(read)).Run.Frames);
        Assert.Equal("fifo", SpecialFiles.KindOf(fifo));
    }

    [Fact]
    public void A_user_who_is_not_root_can_send_the_report_to_dev_null()
    {
        using var dir = new TempDirectory();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        OtherUser.OpenToAll(data);

        var run = CrowdscopeProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", data, "--report", "/dev/null"], wrapper: OtherUser.Wrapper(dir.Path), timeoutSeconds: 60);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.Output + run.Error);
        Assert.Contains("in /dev/null", run.Output);
        Assert.Equal("character special file", SpecialFiles.KindOf("/dev/null"));
    }
}
