/*
 * Drives PublishingSdk with a headless game loop and a directory of its own for each test.
 * Readiness needs frames: Initialize only requests it, and a later loop step sets IsReady and
 * calls the waiting listeners. Notices take another path, with no Initialize: each call appends a
 * JSON line at EventsPath and runs its callback before returning. Failures in either path surface
 * as entries in the loop's log, not as exceptions. Haptics stands apart and needs neither loop nor
 * directory.
 */
using System.Text.Json;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class PublishingSdkTests
{
    [Fact]
    public void It_becomes_ready_on_the_next_frame_and_calls_each_listener_once()
    {
        using var temp = new TempDirectory();
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, temp.Path);
        var calls = new List<string>();
        sdk.AddReadyListener(() => calls.Add("first"));

        sdk.Initialize();
        sdk.AddReadyListener(() => calls.Add("second"));
        // A repeated call while readiness is pending must neither complete it early nor make the
        // listeners run twice.
        sdk.Initialize();
        Assert.False(sdk.IsReady);
        loop.Step();
        Assert.True(sdk.IsReady);
        // A listener added after readiness stays uncalled, even after another Initialize and three
        // more frames, so late callers have to check IsReady themselves.
        sdk.AddReadyListener(() => calls.Add("too late"));
        sdk.Initialize();
        loop.Run(3);

        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_level_that_registers_once_ready_starts_exactly_once_on_each_scene_load()
    {
        using var temp = new TempDirectory();
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, temp.Path);
        var starts = 0;
        // Exactly one branch counts per load. On the first, IsReady is still false after
        // Initialize and the listener counts a frame later; on the second, the listener stays
        // silent and the IsReady check counts. If Initialize made the SDK ready at once, this
        // balance would break.
        void LevelCreated()
        {
            sdk.AddReadyListener(() => starts++);
            sdk.Initialize();
            if (sdk.IsReady)
                starts++;
        }

        LevelCreated();
        loop.Run(2);
        Assert.Equal(1, starts);
        LevelCreated(); // the scene was loaded again
        loop.Run(2);

        Assert.Equal(2, starts);
    }

    private sealed class ReloadingLevel : Component
    {
        /// <summary>
        /// Lets a test run its own code inside a frame's update; null means the update does
        /// nothing.
        /// </summary>
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void A_listener_of_a_replaced_scene_is_skipped()
    {
        using var temp = new TempDirectory();
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, temp.Path);
        var calls = new List<string>();
        var level = loop.ActiveScene.CreateObject("level").AddComponent<ReloadingLevel>();
        level.OnUpdate = () =>
        {
            // Within one frame: listen, initialise, and ask for another scene (loaded at the frame's end).
            sdk.AddReadyListener(() => calls.Add("old scene"));
            sdk.Initialize();
            // The next scene adds its listener but never calls Initialize, so it is served by the
            // request the old scene made. Both listeners are registered before readiness, and only
            // the scene they were added under tells them apart.
            loop.LoadScene(new DelegateSceneSource("next", _ => sdk.AddReadyListener(() => calls.Add("new scene"))));
            level.OnUpdate = null;
        };

        loop.Run(3);

        Assert.Equal(new[] { "new scene" }, calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var temp = new TempDirectory();
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, temp.Path);
        var ran = false;
        // The throwing listener goes first, because listeners run in the order added: ran becomes
        // true only if the calls continue past the exception.
        sdk.AddReadyListener(() => throw new InvalidOperationException("boom"));
        sdk.AddReadyListener(() => ran = true);
        sdk.Initialize();

        loop.Step();

        Assert.True(ran);
        Assert.Single(loop.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Each_notice_is_one_json_line_written_before_its_callback()
    {
        using var temp = new TempDirectory();
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, temp.Path);
        var linesAtCallback = new List<int>();
        // Called from inside the callbacks, so the count shows what was already in the file at
        // that moment; a missing file counts as 0.
        int LinesNow() => File.Exists(sdk.EventsPath) ? File.ReadAllLines(sdk.EventsPath).Length : 0;

        // These 3 frames and the 60 below give the expected frame values 3 and 63, and a game time
        // of 63 / 60 = 1.05 seconds.
        loop.Run(3);
        sdk.LevelStarted(LevelType.Regular, 1, () => linesAtCallback.Add(LinesNow()));
        loop.Run(60);
        sdk.LevelCompleted(LevelType.Regular, 1, () => linesAtCallback.Add(LinesNow()), "extra \"text\"");
        // This level exceeds the 32-bit maximum of 2,147,483,647, so it survives only if carried
        // as a 64-bit number. The null callback must be accepted too.
        sdk.LevelFailed(LevelType.Regular, 5_000_000_000, null);

        Assert.Equal(new[] { 1, 2 }, linesAtCallback);
        var lines = File.ReadAllLines(temp.File("events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "LevelStarted", "LevelCompleted", "LevelFailed" }, lines.Select(l => l.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.Equal("Regular", l.GetProperty("levelType").GetString()));
        Assert.Equal(5_000_000_000, lines[2].GetProperty("level").GetInt64());
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("extra").ValueKind);
        Assert.Equal("extra \"text\"", lines[1].GetProperty("extra").GetString());
        Assert.Equal(3, lines[0].GetProperty("frame").GetInt64());
        Assert.Equal(63, lines[1].GetProperty("frame").GetInt64());
        Assert.Equal(63 / 60.0, lines[1].GetProperty("gameTime").GetDouble(), 6);
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    public void A_notice_that_cannot_be_written_still_calls_back_at_once(string blocker)
    {
        if (blocker == "fifo" && !SpecialFiles.OnLinux)
            return;
        using var temp = new TempDirectory();
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, temp.Path);
        // Either blocker occupies the events path itself and must exist before the notice, which
        // then finds no regular file to append to.
        if (blocker == "fifo")
            SpecialFiles.MakeFifo(sdk.EventsPath);
        else
            Directory.CreateDirectory(sdk.EventsPath);
        var called = false;

        // A FIFO without a reader would hold the open (and the game) forever.
        SpecialFiles.WithinSeconds(10, () =>
        {
            sdk.LevelStarted(LevelType.Regular, 1, () => called = true);
            return true;
        });

        // No frame was stepped since the notice, so the callback must have come from within the
        // call itself.
        Assert.True(called);
        Assert.Single(loop.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_line_left_cut_by_an_earlier_run_stays_on_its_own_and_the_next_notice_is_whole()
    {
        using var temp = new TempDirectory();
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, temp.Path);
        // The second line has no newline. Appending straight to it would fuse the fragment and the
        // notice into one unparsable line, so a break has to come first. Two notices follow to
        // show that the break is not repeated: an empty line between them would fail to parse.
        File.WriteAllText(sdk.EventsPath, "{\"event\":\"LevelStarted\"}\n{\"ev");

        sdk.LevelStarted(LevelType.Regular, 2);
        sdk.LevelCompleted(LevelType.Regular, 2);

        var lines = File.ReadAllLines(sdk.EventsPath);
        Assert.Equal(["{\"event\":\"LevelStarted\"}", "{\"ev"], lines[..2]);
        Assert.Equal(["LevelStarted", "LevelCompleted"], lines[2..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        Assert.EndsWith("\n", File.ReadAllText(sdk.EventsPath));
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_notice_is_appended_whole_or_not_at_all()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        var loop = TestLoop.Create();
        var sdk = new PublishingSdk(loop, disk.Path);
        // The file's last block has room for part of a notice, not for all of it.
        var before = new string('x', 4000) + "\n";
        // Written before the disk is filled, so the file already owns its block. With 4,096-byte
        // blocks, these 4,001 bytes would leave 95 free.
        File.WriteAllText(sdk.EventsPath, before);
        disk.Fill();
        var called = false;

        sdk.LevelCompleted(LevelType.Regular, 12, () => called = true, "a notice longer than the room that is left on the disk");

        Assert.True(called);
        // Comparing the whole text catches even a few stray bytes of the failed notice.
        Assert.Equal(before, File.ReadAllText(sdk.EventsPath));
        Assert.Contains("could not be written", Assert.Single(loop.Log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void Haptics_counts_pops_and_tells_its_listeners()
    {
        var haptics = new Haptics();
        var heard = 0;
        // Subscribed before Initialize, so a pop raised by initialising would bring heard to 3.
        haptics.Popped += () => heard++;

        haptics.Initialize();
        haptics.Pop();
        haptics.Pop();

        Assert.True(haptics.IsInitialized);
        Assert.Equal(2, haptics.PopCount);
        Assert.Equal(2, heard);
    }
}
