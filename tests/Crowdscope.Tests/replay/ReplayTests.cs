/*
 * Checks that input recorded from a headless run can be replayed to the same result, and that
 * unusable files are refused. Record plays a small scene with a scripted Player and returns the
 * preference store's text; Replay runs the same scene without the Player, so the input has to come
 * from the file. PressLedger ties the two runs together: it turns presses, drags and releases into
 * stored random draws and frame numbers, so comparing two store files compares two runs. The
 * remaining tests damage, cut, fill up or replace the recording, then look at the exit code, the
 * messages and what was still played.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

/// <summary>Recording a run's input and replaying it: the same game again, and clear errors for files that cannot be replayed.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Draws a random number every frame and writes the latest draw, with the frame, to the
    /// preference store on every press and release of the screen-wide control: an event a frame
    /// early or late writes different values.
    /// </summary>
    private sealed class PressLedger : Component
    {
        /// <summary>
        /// Overwritten once a frame, so its value depends on the seed and on how many frames have
        /// passed; that is what makes a shifted event visible in the store.
        /// </summary>
        private float _draw;
        /// <summary>
        /// Numbers the notes from 0 and becomes part of the key, so a later press adds entries
        /// instead of overwriting those of an earlier one.
        /// </summary>
        private int _writes;

        public void Note(string what)
        {
            var prefs = Loop.Services.Get<PreferenceStore>();
            // Both entries of a note must share one number, so the counter goes up in the second
            // write: the first note gives "0 press draw" and "0 press frame", the next one starts
            // with 1.
            prefs.SetFloat($"{_writes} {what} draw", _draw);
            prefs.SetInt($"{_writes++} {what} frame", (int)Loop.Time.FrameCount);
        }

        /// <summary>
        /// One draw a frame, whether or not input arrives. A draw made only on input would give the
        /// same values at any frame and hide a shift in time.
        /// </summary>
        protected override void Update() => _draw = Loop.Random.Value();
    }

    /// <summary>Plays in place of a player: queues pointer and key input at fixed frames, as the window would.</summary>
    private sealed class Player : Component
    {
        protected override void Update()
        {
            var input = Loop.Services.Get<InputQueue>();
            switch (Loop.Time.FrameCount)
            {
                // Press and release in the same update: both are taken in frame 11, so the
                // recording has to keep their order within a frame as well as the frame itself.
                case 10:
                    input.PointerDown(0, new Vector2(100f, 100f));
                    input.PointerUp(0, new Vector2(100f, 100f));
                    break;
                // A press held over several frames, with a move at 23 and the release at 31 in
                // another place, gives the ledger a drag to note.
                case 20:
                    input.PointerDown(0, new Vector2(300.25f, 200.5f));
                    break;
                case 23:
                    input.PointerMove(0, new Vector2(310.125f, 190f));
                    break;
                case 31:
                    // Neither 333.3 nor 180.7 has an exact binary form, so this position comes
                    // back equal only if the file keeps enough digits of a float.
                    input.PointerUp(0, new Vector2(333.3f, 180.7f));
                    break;
                case 40:
                    input.PointerMove(0, new Vector2(640f, 360f));
                    input.KeyDown(Key.MouseRight);
                    break;
                case 45:
                    input.Wheel(-1.5f);
                    break;
                // Three events of different kinds in one frame. They are taken in frame 53, where
                // the first test expects the release noted as number 8.
                case 52:
                    input.PointerMove(0, new Vector2(700f, 300f));
                    input.KeyUp(Key.MouseRight);
                    input.KeyDown(Key.Space);
                    break;
                case 53:
                    input.KeyUp(Key.Space);
                    input.Stick(1, new Vector2(0.5f, -1f));
                    break;
            }
        }
    }

    /// <summary>Runs an action at the start of every frame's update (a disk that fills up, a flood of input).</summary>
    private sealed class EveryFrame : Component
    {
        /// <summary>
        /// Null until the scene's builder sets it; Update does nothing while it is null.
        /// </summary>
        public Action<GameLoop>? Act;

        protected override void Update() => Act?.Invoke(Loop);
    }

    /// <summary>
    /// Builds the same scene for both sides except for the Player. The Player draws no random
    /// numbers, so leaving it out of a replay does not shift the ledger's draws.
    /// </summary>
    private static ISceneSource Fixture(bool withPlayer) => new DelegateSceneSource("press ledger", scene =>
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var area = scene.CreateObject("Area", canvas.Transform);
        // Stretched over the canvas, so that the scripted positions, from (100, 100) to (700,
        // 300), land on the control.
        area.AddComponent<UiRect>().Stretch();
        area.AddComponent<UiImage>();
        area.AddComponent<UiBinding>().Control = UiBinding.Shoot;
        var ledger = area.AddComponent<PressLedger>();
        var trigger = area.AddComponent<UiTrigger>();
        trigger.PointerDown.AddListener(_ => ledger.Note("press"));
        // The drag distance goes into the key, so a move replayed with another delta shows up as a
        // different entry even at the right frame.
        trigger.Drag.AddListener(e => ledger.Note($"drag {e.Delta}"));
        trigger.PointerUp.AddListener(_ => ledger.Note("release"));
        if (withPlayer)
            scene.CreateObject("Player").AddComponent<Player>();
    });

    /// <summary>
    /// Runs the game through its normal entry point with headless forced on, and hands back the
    /// exit code and both streams as text, so a test can check messages without starting a process.
    /// </summary>
    private static (int Code, string Output, string Error) Run(RunOptions options)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameRun.Execute(options with { Headless = true }, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string Record(TempDirectory dir, string data, string file)
    {
        // A fixed seed and length make the run repeatable: 1.5 seconds come to 90 frames, well
        // past the Player's last input at frame 53.
        var run = Run(new RunOptions { Seed = 5, Seconds = 1.5, DataDir = dir.File(data), Record = file, PrepareScene = (_, _) => Fixture(withPlayer: true) });
        // Stops here with the game's own error text, so that a failed recording is not mistaken
        // for a failed replay.
        Assert.True(run.Code == 0, run.Error);
        return File.ReadAllText(Path.Combine(dir.File(data), PreferenceStore.FileName));
    }

    /// <summary>
    /// Passes no seed and no length, so both must come from the recording. The store's text is
    /// empty when the run left no store file, as a refused replay may.
    /// </summary>
    private static (int Code, string Output, string Error, string Prefs) Replay(TempDirectory dir, string data, string file)
    {
        var run = Run(new RunOptions { DataDir = dir.File(data), Replay = file, PrepareScene = (_, _) => Fixture(withPlayer: false) });
        var prefs = Path.Combine(dir.File(data), PreferenceStore.FileName);
        return (run.Code, run.Output, run.Error, File.Exists(prefs) ? File.ReadAllText(prefs) : "");
    }

    [Fact]
    public void A_recorded_run_replayed_headless_writes_the_same_store_values_at_the_same_frames()
    {
        using var dir = new TempDirectory();
        var file = dir.File("run.input.jsonl");
        var recorded = Record(dir, "recorded", file);
        // Guards against two empty stores passing as equal: the input queued at frame 52 must have
        // reached the ledger at 53. The Replace lets the check hold with or without a space after
        // the colon.
        Assert.Contains("\"8 release frame\": 53", recorded.Replace(":53", ": 53"));

        var replay = Replay(dir, "replayed", file);

        Assert.True(replay.Code == 0, replay.Error);
        Assert.Equal(recorded, replay.Prefs);
        // Without --seconds the replay ends where the recording did.
        Assert.Contains("(90 frames)", replay.Output);
        Assert.DoesNotContain("warning:", replay.Output);
    }

    [Fact]
    public void The_same_events_a_frame_later_give_a_different_run()
    {
        using var dir = new TempDirectory();
        var file = dir.File("run.input.jsonl");
        var recorded = Record(dir, "recorded", file);
        var lines = File.ReadAllLines(file);
        // The header line has no frame and stays as it is. Adding 1 to the frame of each later
        // line keeps them in order, so the file is still valid and the replay exits with 0, but
        // the first press falls at frame 12 instead of 11.
        var shifted = lines.Take(1).Concat(lines.Skip(1).Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"frame\":(\\d+)", m => $"\"frame\":{int.Parse(m.Groups[1].Value) + 1}")));
        File.WriteAllText(file, string.Join("\n", shifted) + "\n");

        var replay = Replay(dir, "replayed", file);

        Assert.Equal(0, replay.Code);
        Assert.NotEqual(recorded, replay.Prefs);
    }

    [Fact]
    public void The_recording_holds_the_seed_the_screen_and_each_event_at_its_frame()
    {
        using var dir = new TempDirectory();
        var file = dir.File("run.input.jsonl");
        Record(dir, "recorded", file);

        var recording = InputRecording.Load(file);

        Assert.Equal(5, recording.Seed);
        Assert.Equal(ScreenSize.Default, recording.Size);
        Assert.Equal(90, recording.EndFrame);
        // Entries without an event are left out, so what remains can be compared as pairs of frame
        // and event.
        var events = recording.Entries.Where(e => e.Event is not null).Select(e => (e.Frame, e.Event!.Value)).ToList();
        // The player queues in frame N's update; the router takes the events in frame N + 1.
        Assert.Equal((11L, InputEvent.Down(0, new Vector2(100f, 100f))), events[0]);
        Assert.Equal((11L, InputEvent.Up(0, new Vector2(100f, 100f))), events[1]);
        // Compared as floats without a tolerance, so a recording that rounded the position would
        // fail here.
        Assert.Contains((32L, InputEvent.Up(0, new Vector2(333.3f, 180.7f))), events);
        Assert.Contains((41L, InputEvent.KeyDown(Key.MouseRight)), events);
        Assert.Contains((54L, InputEvent.Stick(1, new Vector2(0.5f, -1f))), events);
        Assert.Contains((46L, InputEvent.Wheel(-1.5f)), events);
    }

    private const string Header = "{\"format\":\"crowdscope-input\",\"version\":1,\"seed\":5,\"width\":1280,\"height\":720,\"scene\":null}\n";

    /// <summary>
    /// Each row holds a name, the file's content and a part of the expected message. The name also
    /// becomes the file's name, so it must be valid as one. Rows such as "4" and "PointerDown,
    /// KeyDown" matter because .NET's enum parsing accepts numbers and comma lists, which must not
    /// pass as event names. A cut header is an error, while a cut in a later line only gives a
    /// warning.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "empty", "", "is empty" },
        { "cut header", "{\"format\":\"crowdscope-input\",\"ver", "line 1: the line is cut short" },
        { "other format", "{\"format\":\"something-else\",\"version\":1}\n", "not a recording of this game" },
        { "newer version", Header.Replace("\"version\":1", "\"version\":2"), "version 2 is not supported" },
        { "version as text", Header.Replace("\"version\":1", "\"version\":\"1\""), "\"version\" must be a whole number" },
        { "bad screen", Header.Replace("\"width\":1280", "\"width\":0"), "width and height must be between" },
        { "not JSON", Header + "frame 3 KeyDown Space\n", "line 2: not valid JSON" },
        { "not an object", Header + "[3]\n", "line 2: not a JSON object" },
        { "frame backwards", Header + "{\"frame\":9,\"event\":\"FocusLost\"}\n{\"frame\":8,\"event\":\"FocusLost\"}\n", "line 3: frame 8 comes after frame 9" },
        { "frame zero", Header + "{\"frame\":0,\"event\":\"FocusLost\"}\n", "frame 0 is not a frame number" },
        { "frame missing", Header + "{\"event\":\"FocusLost\"}\n", "\"frame\" must be a whole number" },
        { "unknown event", Header + "{\"frame\":3,\"event\":\"Teleport\"}\n", "unknown event \"Teleport\"" },
        { "event as a number", Header + "{\"frame\":3,\"event\":\"4\"}\n", "unknown event \"4\"" },
        { "two events in one", Header + "{\"frame\":3,\"event\":\"PointerDown, KeyDown\",\"key\":\"Space\"}\n", "unknown event" },
        { "frame far away", Header + "{\"frame\":99999999999,\"event\":\"End\"}\n", "is not a frame number" },
        { "wheel without notches", Header + "{\"frame\":3,\"event\":\"Wheel\"}\n", "\"notches\" must be a wheel turn" },
        { "wheel turned too far", Header + "{\"frame\":3,\"event\":\"Wheel\",\"notches\":1e9}\n", "\"notches\" must be a wheel turn" },
        { "unknown key", Header + "{\"frame\":3,\"event\":\"KeyDown\",\"key\":\"Hyper\"}\n", "unknown key \"Hyper\"" },
        { "key in lower case", Header + "{\"frame\":3,\"event\":\"KeyUp\",\"key\":\"space\"}\n", "unknown key \"space\"" },
        { "pointer without position", Header + "{\"frame\":3,\"event\":\"PointerDown\",\"pointer\":0}\n", "\"x\" must be a position" },
        { "pointer far away", Header + "{\"frame\":3,\"event\":\"PointerMove\",\"pointer\":0,\"x\":1e30,\"y\":0}\n", "\"x\" must be a position" },
        { "bad pointer", Header + "{\"frame\":3,\"event\":\"PointerCancel\",\"pointer\":-4}\n", "pointer -4 is not" },
        { "after the end", Header + "{\"frame\":3,\"event\":\"End\"}\n{\"frame\":4,\"event\":\"FocusLost\"}\n", "nothing may follow the End line" },
        { "third stick", Header + "{\"frame\":3,\"event\":\"StickMove\",\"stick\":2,\"x\":0,\"y\":0}\n", "stick 2 is not" },
        { "tilt past the rim", Header + "{\"frame\":3,\"event\":\"StickMove\",\"stick\":0,\"x\":3,\"y\":0}\n", "\"x\" must be a stick's tilt" },
        { "key given twice", Header + "{\"frame\":3,\"frame\":4,\"event\":\"FocusLost\"}\n", "line 2: not valid JSON" },
        { "seed given twice", Header.Replace("\"seed\":5", "\"seed\":5,\"seed\":6"), "line 1: not valid JSON" },
        { "long line", Header + "{\"frame\":3,\"event\":\"FocusLost\",\"pad\":\"" + new string('x', 2000) + "\"}\n", "too long" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_replayed_exits_2_with_where_it_is_wrong(string what, string content, string message)
    {
        using var dir = new TempDirectory();
        var file = dir.File($"{what}.jsonl");
        File.WriteAllText(file, content);

        var replay = Replay(dir, "data", file);

        Assert.Equal(ExitCodes.Usage, replay.Code);
        Assert.Contains(message, replay.Error);
        // The path must be named too, so that the user can tell which file the message is about.
        Assert.Contains(file, replay.Error);
    }

    [Fact]
    public void A_huge_or_missing_replay_file_exits_2_before_anything_is_read()
    {
        using var dir = new TempDirectory();
        var huge = dir.File("huge.jsonl");
        using (var stream = File.Create(huge))
            stream.SetLength(InputRecording.MaxFileBytes + 1);

        var big = Replay(dir, "data", huge);
        var missing = Replay(dir, "data", dir.File("none.jsonl"));

        Assert.Equal((ExitCodes.Usage, ExitCodes.Usage), (big.Code, missing.Code));
        Assert.Contains("larger than 64 MB", big.Error);
        Assert.Contains("does not exist", missing.Error);
    }

    /// <summary>
    /// Opening a FIFO blocks until something opens its other end, and /dev/zero has no end, so such
    /// paths must be refused by their kind and not by trying to use them.
    /// </summary>
    [Theory]
    [InlineData("replay", "/dev/zero", "character device")]
    [InlineData("replay", "fifo", "FIFO")]
    [InlineData("record", "fifo", "FIFO")]
    [InlineData("record", "/dev/null", "character device")]
    public async Task A_replay_or_record_path_that_is_no_regular_file_exits_2_at_once(string option, string path, string reason)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempDirectory();
        if (path == "fifo")
        {
            // The word "fifo" only stands for the case; from here on path is a real FIFO in the
            // temporary directory, with nothing at its other end.
            path = dir.File("input.jsonl");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }

        var options = option == "replay" ? new RunOptions { Replay = path } : new RunOptions { Record = path, Seconds = 0.1 };
        // Runs on another thread because a blocked open could not be interrupted here; the test
        // can then give up waiting after 20 seconds.
        var run = Task.Run(() => Run(options with { DataDir = dir.File("data") }));

        // A hang on the file ends the test with a timeout.
        var (code, _, error) = await run.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"it is a {reason}", error);
    }

    [Fact]
    public void A_replay_file_that_is_not_utf8_text_exits_2()
    {
        using var dir = new TempDirectory();
        var file = dir.File("binary.jsonl");
        // The byte 0xFF never occurs in UTF-8. The closing 0x0A makes this a whole line, so the
        // refusal is about the encoding and not about a file cut short.
        File.WriteAllBytes(file, [.. System.Text.Encoding.UTF8.GetBytes(Header), 0xFF, 0xFE, 0x0A]);

        var replay = Replay(dir, "data", file);

        Assert.Equal(ExitCodes.Usage, replay.Code);
        Assert.Contains("is not UTF-8 text", replay.Error);
    }

    [Fact]
    public void A_seed_or_size_other_than_the_recordings_exits_2_and_a_recording_without_an_end_plays_with_a_warning()
    {
        using var dir = new TempDirectory();
        var file = dir.File("cut.jsonl");
        // One event and no End line: the file is usable, and the replay ends at its last event,
        // after 30 frames.
        File.WriteAllText(file, Header + "{\"frame\":30,\"event\":\"KeyDown\",\"key\":\"Space\"}\n");

        // Seed and size belong to the recording: other values would make a different game, so a
        // conflicting option is refused instead of overriding the file. Each run gets its own data
        // directory and so starts from an empty store.
        var seed = Run(new RunOptions { DataDir = dir.File("a"), Replay = file, Seed = 6 });
        var size = Run(new RunOptions { DataDir = dir.File("b"), Replay = file, Size = new ScreenSize(800, 600) });
        var unfinished = Replay(dir, "c", file);

        Assert.Equal(ExitCodes.Usage, seed.Code);
        Assert.Contains("--seed 6 differs from the seed of the recording (5)", seed.Error);
        Assert.Equal(ExitCodes.Usage, size.Code);
        Assert.Contains("--size 800x600 differs", size.Error);
        Assert.Equal(0, unfinished.Code);
        Assert.Contains("has no End line", unfinished.Output);
        Assert.Contains("(30 frames)", unfinished.Output);
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_exits_2()
    {
        using var dir = new TempDirectory();
        // The path given is an existing directory, which cannot be opened as a file for writing.
        var run = Run(new RunOptions { Seconds = 0.1, DataDir = dir.File("data"), Record = dir.Path });
        Assert.Equal(ExitCodes.Usage, run.Code);
        Assert.Contains("Cannot write the record file", run.Error);
    }

    [Fact]
    public void A_recording_cut_in_its_last_line_replays_the_whole_lines_before_it_with_a_warning()
    {
        using var dir = new TempDirectory();
        var file = dir.File("run.input.jsonl");
        Record(dir, "recorded", file);
        var text = File.ReadAllText(file);
        // Cut in the middle of the line of the release at frame 32, as a full disk leaves it.
        var release = text.IndexOf("{\"frame\":32,", StringComparison.Ordinal);
        // The text searched for is 12 characters long, so 20 keeps the frame number and eight
        // characters more: enough to be a started line, too little to be valid JSON.
        File.WriteAllText(file, text[..(release + 20)]);
        // Counts the line breaks before the cut, header included, so the damaged line is the next
        // number, as the warning must say.
        var wholeLines = text[..release].Count(c => c == '\n');

        var replay = Replay(dir, "replayed", file);

        Assert.True(replay.Code == 0, replay.Error);
        Assert.Contains($"line {wholeLines + 1}: the file ends in the middle of the line (its recording was cut short); the {wholeLines} whole lines before it play", replay.Output);
        Assert.Contains("\"0 press frame\": 11", replay.Prefs);
        Assert.Contains("\"2 press frame\": 21", replay.Prefs);
        // The press at frame 21 was played, but its release stood in the cut line and must not be
        // made up from the half that is left.
        Assert.DoesNotContain("release frame\": 32", replay.Prefs);
    }

    [Fact]
    public void A_recording_stops_at_its_bound_with_a_warning_and_replays_up_to_there()
    {
        using var dir = new TempDirectory();
        var file = dir.File("run.input.jsonl");
        var log = new GameLog();
        var options = new RunOptions { Headless = true, Seconds = 1.5, PrepareScene = (_, _) => Fixture(withPlayer: true) };
        // Sets up the session by hand, since the small byte limit is passed straight to the
        // recorder. The scene is read first, then the recorder attaches to the session's loop
        // before any frame runs.
        var session = new GameSession(options, 5, Directory.CreateDirectory(dir.File("recorded")).FullName, log);
        Assert.True(session.TryReadScene(out var sceneError), sceneError);
        Assert.True(InputRecorder.TryStart(file, session.Loop, 5, null, out var recorder, out var error, maxBytes: 400), error);

        // The recorder is disposed before the file is measured and loaded below, so that the
        // checks see the finished file.
        using (recorder)
        using (var stop = new StopSignal())
            HeadlessRunner.Run(session, stop, new StringWriter());

        Assert.InRange(new FileInfo(file).Length, 1, 400);
        // Input goes on after frame 32, yet there must be exactly one warning, not one for each
        // event that no longer fits.
        Assert.Contains("the record file reached 400 bytes, the most a replay reads: recording stops at frame 32", Assert.Single(log.Lines(LogLevel.Warning)));
        var recording = InputRecording.Load(file);
        Assert.Equal(32, recording.EndFrame);
        var replay = Replay(dir, "replayed", file);
        Assert.True(replay.Code == 0, replay.Error);
        // A recording without an End line would give a warning, so this shows that the End line
        // was still written within the 400 bytes.
        Assert.DoesNotContain("warning:", replay.Output);
        Assert.Contains("\"0 press frame\": 11", replay.Prefs);
        Assert.DoesNotContain("release frame\": 32", replay.Prefs);
    }

    [Engine.Tests.SmallDiskFact]
    public void A_disk_that_fills_up_while_recording_leaves_whole_lines_that_replay()
    {
        // Only the recording lies on the small disk; the data directory is elsewhere, so filling
        // the disk does not touch the preference store.
        using var disk = new Engine.Tests.SmallDisk(kilobytes: 64);
        using var dir = new TempDirectory();
        var file = disk.File("run.input.jsonl");
        var frame = 0;
        var scene = new DelegateSceneSource("flood", s =>
        {
            Fixture(withPlayer: false).Populate(s);
            s.CreateObject("Flood").AddComponent<EveryFrame>().Act = loop =>
            {
                // The first four frames are recorded with room to spare, which gives the file
                // entries to keep; from the fifth on, the recorder runs into the full disk.
                if (++frame == 5)
                    disk.Fill();
                var input = loop.Services.Get<InputQueue>();
                // Twenty moves a frame keep the recorder writing, so it meets the full disk during
                // the run and not just at its end.
                for (var i = 0; i < 20; i++)
                    input.PointerMove(0, new Vector2(100f + i, 100f + frame));
            };
        });

        var run = Run(new RunOptions { Seed = 5, Seconds = 2, DataDir = dir.File("data"), Record = file, PrepareScene = (_, _) => scene });

        // A full disk costs the rest of the recording, not the game: the run goes on to its end
        // and exits with 0.
        Assert.True(run.Code == 0, run.Error);
        Assert.Contains("the record file cannot be written any more", run.Output);
        Assert.EndsWith("\n", File.ReadAllText(file));
        var recording = InputRecording.Load(file);
        // No cut line means that a write which only partly fitted left no fragment at the end of
        // the file.
        Assert.Null(recording.CutLine);
        Assert.NotEmpty(recording.Entries);
    }
}
