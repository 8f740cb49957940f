/*
 * Converts a run's input to JSON lines and back. HeaderLine and EntryLine are the writing side,
 * which InputRecorder calls, adding the newlines itself. Load is the reading side: it keeps the
 * bytes up to the last newline, decodes them and hands them to Read, which builds the instance
 * from the header and appends the later lines to its Entries. Lines are parsed by Object, then
 * small field readers check types and ranges, and a wrong value throws InputRecordingException
 * with its line number. A field changed in EntryLine must change in ReadEntry too.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// The input a run received, frame by frame, as JSON lines. The first line is the header:
/// <c>{"format":"crowdscope-input","version":1,"seed":7,"width":1280,"height":720,"scene":null}</c>;
/// every later line is one entry in frame order, for example
/// <c>{"frame":12,"event":"PointerDown","pointer":0,"x":640,"y":360}</c>,
/// <c>{"frame":12,"event":"KeyDown","key":"Space"}</c>, <c>{"frame":20,"event":"StickMove","stick":0,"x":0.5,"y":-1}</c>,
/// <c>{"frame":30,"event":"FocusLost"}</c>,
/// <c>{"frame":40,"event":"Screen","width":800,"height":600}</c> and, last,
/// <c>{"frame":900,"event":"End"}</c>. Every line ends with a newline, so a file cut short is seen.
/// </summary>
public sealed class InputRecording
{
    public const string Format = "crowdscope-input";

    /// <summary>
    /// Throws on bytes that are not UTF-8 instead of replacing them with U+FFFD; Load relies on
    /// that exception to refuse the file.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    /// <summary>
    /// The reader accepts exactly this number, so raising it makes existing recordings unreadable.
    /// </summary>
    public const int Version = 1;

    /// <summary>The most notches one wheel event of a recording may carry.</summary>
    private const double MaxWheelNotches = 1000;

    /// <summary>Larger files are refused: an hour of busy play is a few megabytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Counted in characters after decoding, without the newline. Object checks it before parsing:
    /// 1024 characters pass, 1025 throw.
    /// </summary>
    public const int MaxLineLength = 1024;

    // A key given twice is an error of its line, not a value to pick.
    private static readonly JsonDocumentOptions LineOptions = new() { AllowDuplicateProperties = false };

    /// <summary>A year of frames at 60 a second: a later frame is a damaged number, not a long run.</summary>
    public const long MaxFrame = 60L * 60 * 60 * 24 * 366;

    /// <summary>
    /// GameRun puts this into the run's options, so a replay starts from the recorded seed.
    /// </summary>
    public required int Seed { get; init; }

    /// <summary>
    /// The screen at the start of the recording; later changes are Screen entries.
    /// </summary>
    public required ScreenSize Size { get; init; }

    /// <summary>The full path of the scene file the run played; null for the built-in scene.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// As Read fills it, frames never decrease and an End entry can only be the last. EndFrame and
    /// InputReplayer's single forward pass depend on that order.
    /// </summary>
    public List<RecordedEntry> Entries { get; init; } = new();

    /// <summary>The frame of the End entry, or null when the recording stops without one (the run did not end cleanly).</summary>
    public long? EndFrame => Entries.Count > 0 && Entries[^1].IsEnd ? Entries[^1].Frame : null;

    /// <summary>
    /// The text has no newline at its end. A null scene is written as JSON null, which ReadHeader
    /// turns back into null.
    /// </summary>
    public static string HeaderLine(int seed, ScreenSize size, string? scene) => new JsonObject
    {
        ["format"] = Format,
        ["version"] = Version,
        ["seed"] = seed,
        ["width"] = size.Width,
        ["height"] = size.Height,
        ["scene"] = scene,
    }.ToJsonString();

    /// <summary>
    /// Gives the line without its newline. InputRecorder also measures the longest End line with
    /// it: frame 1897344000 gives 34 characters, so it reserves 35 bytes with the newline.
    /// </summary>
    public static string EntryLine(RecordedEntry entry)
    {
        var line = new JsonObject { ["frame"] = entry.Frame };
        // End is tested first, then Screen, then Event, so an entry that had several of them set
        // would be written as the first.
        if (entry.IsEnd)
        {
            line["event"] = "End";
        }
        else if (entry.Screen is { } size)
        {
            line["event"] = "Screen";
            line["width"] = size.Width;
            line["height"] = size.Height;
        }
        else if (entry.Event is { } e)
        {
            // The enum's own names go into the file, here and for keys. Renaming a member of
            // InputEventKind or Key makes older recordings fail in TryName.
            line["event"] = e.Kind.ToString();
            if (e.IsPointer)
                line["pointer"] = e.PointerId;
            // PointerCancel is left out because it has no position; ReadEntry asks it for a
            // pointer only.
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp)
            {
                line["x"] = JsonValue.Create(e.Position.X);
                line["y"] = JsonValue.Create(e.Position.Y);
            }

            if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
                line["key"] = e.Key.ToString();
            if (e.Kind is InputEventKind.StickMove)
            {
                // A stick event carries its stick number in PointerId and its tilt in Position, so
                // they share those properties but get a "stick" field in the file.
                line["stick"] = e.PointerId;
                line["x"] = JsonValue.Create(e.Position.X);
                line["y"] = JsonValue.Create(e.Position.Y);
            }
            if (e.Kind is InputEventKind.Wheel)
                line["notches"] = JsonValue.Create(e.WheelNotches);
        }

        return line.ToJsonString();
    }

    /// <summary>Reads and checks a whole recording; a file that is missing, too big or wrong in any line throws <see cref="InputRecordingException"/>.</summary>
    public static InputRecording Load(string path)
    {
        var name = Excerpt.Of(path, 200);
        if (!File.Exists(path))
            throw new InputRecordingException($"Replay file '{name}' does not exist.");
        string text;
        bool cut;
        try
        {
            var bytes = DataFile.ReadAllBytes(path, MaxFileBytes);
            // Only whole lines are decoded: a disk that filled up may have cut the last one inside a character.
            var whole = Array.LastIndexOf(bytes, (byte)'\n') + 1;
            // LastIndexOf gives -1 without a newline, so whole is then 0. For the bytes "A\nB"
            // whole is 2 of 3 and the file counts as cut; for "A\nB\n" it is 4 of 4 and does not.
            cut = whole < bytes.Length;
            text = StrictUtf8.GetString(bytes, 0, whole);
            // GetString keeps a byte order mark as a character, and the JSON parser would refuse
            // the header because of it.
            if (text.StartsWith('\uFEFF'))
                text = text[1..];
        }
        catch (DecoderFallbackException)
        {
            throw new InputRecordingException($"Replay file '{name}' is not UTF-8 text.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException($"Cannot read the replay file '{name}': {e.Message}.");
        }

        return Read(text, cut, name);
    }

    /// <summary>
    /// The number of the last line when the file ends in the middle of it (a crash or a full disk
    /// while recording): that line is left out and the whole lines before it play. Null when the file ends whole.
    /// </summary>
    public int? CutLine { get; private set; }

    private static InputRecording Read(string wholeLines, bool cut, string name)
    {
        // No whole line but some bytes: the file ends inside its header, so there is nothing to
        // play. Without any bytes, the next check reports an empty file.
        if (wholeLines.Length == 0 && cut)
            throw new InputRecordingException($"Replay file '{name}', line 1: the line is cut short (the file ends in the middle of it, before the header is whole).");
        if (wholeLines.Length == 0)
            throw new InputRecordingException($"Replay file '{name}' is empty.");
        // The text ends with a newline, so Split adds an empty last piece: three lines give four
        // pieces. The loop below stops before that piece, and piece i is line i + 1 in messages.
        var lines = wholeLines.Split('\n');
        var header = ReadHeader(Object(lines[0], 1, name), name);
        // The same list the result holds, so adding to it fills the returned recording.
        var entries = header.Entries;
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var entry = ReadEntry(Object(lines[i], i + 1, name), i + 1, name);
            // Tested before the entry is added, so a second End is refused as well.
            if (entries.Count > 0 && entries[^1].IsEnd)
                throw new InputRecordingException($"Replay file '{name}', line {i + 1}: nothing may follow the End line.");
            // Equal frames pass, since one frame can bring several events. InputReplayer stops at
            // the first entry of a later frame, so an earlier one behind it would play too late.
            if (entries.Count > 0 && entry.Frame < entries[^1].Frame)
                throw new InputRecordingException($"Replay file '{name}', line {i + 1}: frame {entry.Frame} comes after frame {entries[^1].Frame}; frames must not go backwards.");
            entries.Add(entry);
        }

        if (cut)
            header.CutLine = lines.Length;
        return header;
    }

    /// <summary>
    /// Format and version are checked before the other fields, so a foreign file or another version
    /// is reported as such and not as a missing width.
    /// </summary>
    private static InputRecording ReadHeader(JsonObject line, string name)
    {
        string Where() => $"Replay file '{name}', line 1 (the header)";
        if (Text(line, "format") != Format)
            throw new InputRecordingException($"{Where()}: not a recording of this game (\"format\" must be \"{Format}\").");
        var version = Integer(line, "version", Where);
        if (version != Version)
            throw new InputRecordingException($"{Where()}: version {version} is not supported; this game reads version {Version}.");
        var width = Integer(line, "width", Where);
        var height = Integer(line, "height", Where);
        // Joining the numbers, such as 1280x720, leaves the decision on allowed sizes to
        // ScreenSize; Screen entries are checked the same way.
        if (!ScreenSize.TryParse($"{width}x{height}", out var size, out var sizeError))
            throw new InputRecordingException($"{Where()}: {sizeError}");
        var seed = Integer(line, "seed", Where);
        // Integer returns a long, so 2147483648 is refused here instead of wrapping to a negative
        // seed in the cast below.
        if (seed is < int.MinValue or > int.MaxValue)
            throw new InputRecordingException($"{Where()}: the seed {seed} is not a 32-bit number.");
        // A missing scene and a JSON null both mean the built-in scene.
        var scene = line["scene"] is null ? null : Text(line, "scene");
        return new InputRecording { Seed = (int)seed, Size = size, Scene = scene };
    }

    /// <summary>
    /// Reads the frame and the event name, then just the fields that kind needs; other fields on
    /// the line are not looked at. The number is the line's, for messages.
    /// </summary>
    private static RecordedEntry ReadEntry(JsonObject line, int number, string name)
    {
        string Where() => $"Replay file '{name}', line {number}";
        var frame = Integer(line, "frame", Where);
        if (frame is < 1 or > MaxFrame)
            throw new InputRecordingException($"{Where()}: frame {frame} is not a frame number (they count from 1 to {MaxFrame}).");
        var kind = Text(line, "event") ?? throw new InputRecordingException($"{Where()}: no \"event\".");
        // End and Screen are entries of the recording rather than input events, so they are
        // handled before the name is looked up in InputEventKind.
        switch (kind)
        {
            case "End":
                return new RecordedEntry(frame, null, null, IsEnd: true);
            case "Screen":
                var w = Integer(line, "width", Where);
                var h = Integer(line, "height", Where);
                if (!ScreenSize.TryParse($"{w}x{h}", out var size, out var sizeError))
                    throw new InputRecordingException($"{Where()}: {sizeError}");
                return new RecordedEntry(frame, null, size);
        }

        if (!TryName<InputEventKind>(kind, out var eventKind))
            throw new InputRecordingException($"{Where()}: unknown event \"{Excerpt.Of(kind)}\".");
        // The last arm serves FocusLost, which has no fields. A kind added to InputEventKind needs
        // its own arm here and its fields in EntryLine, or it would be read as FocusLost.
        var e = eventKind switch
        {
            InputEventKind.PointerDown => InputEvent.Down(Pointer(line, Where), Position(line, Where)),
            InputEventKind.PointerMove => InputEvent.Move(Pointer(line, Where), Position(line, Where)),
            InputEventKind.PointerUp => InputEvent.Up(Pointer(line, Where), Position(line, Where)),
            InputEventKind.PointerCancel => InputEvent.Cancel(Pointer(line, Where)),
            InputEventKind.KeyDown => InputEvent.KeyDown(KeyOf(line, Where)),
            InputEventKind.KeyUp => InputEvent.KeyUp(KeyOf(line, Where)),
            InputEventKind.StickMove => InputEvent.Stick(StickOf(line, Where), Tilt(line, Where)),
            InputEventKind.Wheel => InputEvent.Wheel(Notches(line, Where)),
            _ => InputEvent.FocusLost(),
        };
        return new RecordedEntry(frame, e, null);
    }

    /// <summary>Exactly one of the enum's names: no numbers, no lists of names, no other case.</summary>
    private static bool TryName<T>(string? text, out T value)
        where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (candidate.ToString() == text)
            {
                value = candidate;
                return true;
            }
        }

        // A null text equals no name and ends here too, so callers must test the result before
        // using the value.
        value = default;
        return false;
    }

    private static JsonObject Object(string text, int number, string name)
    {
        if (text.Length > MaxLineLength)
            throw new InputRecordingException($"Replay file '{name}', line {number}: {text.Length} characters is too long for a line of a recording.");
        try
        {
            // The text null parses to a null node and [1] to an array; both fail the cast and
            // throw here. A repeated key, as in {"frame":1,"frame":2}, raises JsonException
            // instead.
            return JsonNode.Parse(text, documentOptions: LineOptions) as JsonObject
                ?? throw new InputRecordingException($"Replay file '{name}', line {number}: not a JSON object.");
        }
        catch (JsonException e)
        {
            throw new InputRecordingException($"Replay file '{name}', line {number}: not valid JSON ({e.Message}).");
        }
    }

    /// <summary>
    /// Null for a field that is missing, null or not a string; the caller decides whether that is
    /// an error.
    /// </summary>
    private static string? Text(JsonObject line, string field) =>
        line[field] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Takes only a JSON number that fits a long: 12.5, the string "12" and a missing field all
    /// throw. The where function builds its text only on failure.
    /// </summary>
    private static long Integer(JsonObject line, string field, Func<string> where)
    {
        if (line[field] is JsonValue v && v.TryGetValue<long>(out var n))
            return n;
        throw new InputRecordingException($"{where()}: \"{field}\" must be a whole number.");
    }

    private static int Pointer(JsonObject line, Func<string> where)
    {
        var id = Integer(line, "pointer", where);
        // Checked while still a long, so the cast to int below cannot lose digits.
        if (id is < 0 or > 64)
            throw new InputRecordingException($"{where()}: pointer {id} is not a mouse (0) or touch (1 to 64) pointer.");
        return (int)id;
    }

    private static System.Numerics.Vector2 Position(JsonObject line, Func<string> where) => new(Coordinate(line, "x", where), Coordinate(line, "y", where));

    private static float Coordinate(JsonObject line, string field, Func<string> where)
    {
        // The bound holds on both sides of zero, so positions outside the screen pass, negative
        // ones included. The value is read as a double and narrowed to float only after the check.
        if (line[field] is JsonValue v && v.TryGetValue<double>(out var d) && Math.Abs(d) <= ScreenSize.MaxSide * 4)
            return (float)d;
        throw new InputRecordingException($"{where()}: \"{field}\" must be a position in pixels.");
    }

    private static int StickOf(JsonObject line, Func<string> where)
    {
        var stick = Integer(line, "stick", where);
        if (stick is not (0 or 1))
            throw new InputRecordingException($"{where()}: stick {stick} is not the left (0) or right (1) stick.");
        return (int)stick;
    }

    private static System.Numerics.Vector2 Tilt(JsonObject line, Func<string> where) => new(TiltPart(line, "x", where), TiltPart(line, "y", where));

    private static float TiltPart(JsonObject line, string field, Func<string> where)
    {
        // Each axis is checked alone, so a tilt of x 1 and y 1 passes although its length is above
        // 1.
        if (line[field] is JsonValue v && v.TryGetValue<double>(out var d) && Math.Abs(d) <= 1)
            return (float)d;
        throw new InputRecordingException($"{where()}: \"{field}\" must be a stick's tilt from -1 to 1.");
    }

    private static float Notches(JsonObject line, Func<string> where)
    {
        // The sign is kept, so turns either way pass, from -1000 to 1000.
        if (line["notches"] is JsonValue v && v.TryGetValue<double>(out var d) && Math.Abs(d) <= MaxWheelNotches)
            return (float)d;
        throw new InputRecordingException($"{where()}: \"notches\" must be a wheel turn of at most {MaxWheelNotches} notches.");
    }

    private static Key KeyOf(JsonObject line, Func<string> where)
    {
        var text = Text(line, "key");
        // None is one of the enum's names, so it would match and has to be refused separately. A
        // missing key gives null and is reported as an empty name.
        if (TryName<Key>(text, out var key) && key != Key.None)
            return key;
        throw new InputRecordingException($"{where()}: unknown key \"{Excerpt.Of(text ?? "")}\".");
    }
}
