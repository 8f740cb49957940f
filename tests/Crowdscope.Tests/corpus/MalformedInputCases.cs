using System.Text;

namespace Crowdscope.Tests;

/// <summary>What a run on a malformed input must end with.</summary>
public enum Outcome
{
    /// <summary>Exit 0 and no warning or error in the log.</summary>
    Runs,

    /// <summary>Exit 0 with a warning (or error line) in the log that contains the expected text.</summary>
    Warns,

    /// <summary>Exit 2 with the expected text on stderr.</summary>
    Usage,

    /// <summary>Exit 1 with the expected text on stderr (an authoring command that cannot edit its file).</summary>
    Fails,
}

/// <summary>One malformed input: how it is planted, or the command line that carries it, and what must come of it.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed record MalformedCase(string Name, InputKind Kind, Action<CorpusBench> Plant, Outcome Outcome, string Says, IReadOnlyList<string>? Arguments = null, bool InProcess = true)
{
    public override string ToString() => Name;
}

/// <summary>
/// The corpus: small files under corpus/files (one folder per kind of input) and, made here, the
/// cases that are easier to generate than to keep: a sound file cut short at many points, broken
/// UTF-8, UTF-16, deep nesting, random bytes, a file far too large, and nodes that are no plain
/// file (a directory, a FIFO, a device, symbolic links) or a file that may not be written.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class MalformedInputCases
{
    private static readonly string Files = Path.Combine(AppContext.BaseDirectory, "corpus", "files");

    private static readonly Dictionary<string, MalformedCase> ByName = All().ToDictionary(c => c.Name);

    public static IEnumerable<string> Names => ByName.Keys;

    public static MalformedCase Find(string name) => ByName[name];

    private static IEnumerable<MalformedCase> All()
    {
        foreach (var kind in new[] { InputKind.Preferences, InputKind.Save, InputKind.Scene, InputKind.Template, InputKind.Content, InputKind.Replay })
        {
            // The authoring command edits a template's names and nothing else: the content folder judges the rest.
            if (kind != InputKind.Template)
            {
                foreach (var c in FromFolder(kind))
                    yield return c;
            }

            foreach (var c in Generated(kind))
                yield return c;
            if (kind != InputKind.Content)
            {
                foreach (var c in OddNodes(kind))
                    yield return c;
            }
        }

        foreach (var c in CommandLine())
            yield return c;
    }

    private static string Folder(InputKind kind) => kind switch
    {
        InputKind.Preferences => "prefs",
        InputKind.Save => "save",
        InputKind.Scene => "scene",
        InputKind.Template or InputKind.Content => "template",
        _ => "replay",
    };

    private static byte[] Valid(InputKind kind) =>
        File.ReadAllBytes(Directory.EnumerateFiles(Path.Combine(Files, Folder(kind)), "valid.*").Single());

    /// <summary>What a broken file of this kind gives, and the words the message holds.</summary>
    private static (Outcome, string) Broken(InputKind kind) => kind switch
    {
        InputKind.Preferences => (Outcome.Warns, "prefs.json"),
        InputKind.Save => (Outcome.Warns, "save.json"),
        InputKind.Scene => (Outcome.Usage, "Cannot load the scene"),
        InputKind.Template => (Outcome.Fails, "item.template.json"),
        InputKind.Content => (Outcome.Warns, "item.template.json"),
        _ => (Outcome.Usage, "eplay file"),
    };

    private static IEnumerable<MalformedCase> FromFolder(InputKind kind)
    {
        var folder = Path.Combine(Files, Folder(kind));
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var (outcome, says) = name.StartsWith("valid.", StringComparison.Ordinal) ? (Outcome.Runs, "") : Expected(kind, name);
            var bytes = File.ReadAllBytes(file);
            yield return new MalformedCase($"{Folder(kind)}/{name}{(kind == InputKind.Content ? " in the content" : "")}", kind, b => b.WriteFile(b.InputPath, bytes, mayBeRewritten: outcome == Outcome.Runs), outcome, says);
        }
    }

    /// <summary>The files of the folders that are sound after all, or say more than the kind's usual words.</summary>
    private static (Outcome, string) Expected(InputKind kind, string name) => (kind, name) switch
    {
        // A recording without its End line replays up to its last entry, and says so.
        (InputKind.Replay, "header-only.jsonl") => (Outcome.Warns, "no End line"),
        (InputKind.Replay, "crlf.jsonl") => (Outcome.Runs, ""),
        (InputKind.Replay, "screen-huge.jsonl") => (Outcome.Usage, "between 1 and"),
        // A last line without its newline was cut by a crash or a full disk: the whole lines before it play.
        (InputKind.Replay, "no-final-newline.jsonl") => (Outcome.Warns, "ends in the middle of the line"),
        (InputKind.Replay, "duplicate-frame.jsonl") => (Outcome.Usage, "line 2: not valid JSON"),
        (InputKind.Replay, "duplicate-seed.jsonl") => (Outcome.Usage, "line 1: not valid JSON"),
        (InputKind.Save, "retry-of-unknown-slots.json") => (Outcome.Warns, "the saved level cannot"),
        (InputKind.Scene, "huge-mesh.scene.json" or "huge-box.scene.json") => (Outcome.Runs, ""),
        (InputKind.Content, "no-item.template.json") => (Outcome.Runs, ""),
        _ => Broken(kind),
    };

    private static IEnumerable<MalformedCase> Generated(InputKind kind)
    {
        var valid = Valid(kind);
        var (outcome, says) = Broken(kind);
        var folder = kind == InputKind.Content ? "content template" : Folder(kind);
        MalformedCase Case(string what, byte[] bytes, Outcome? o = null, string? s = null) =>
            new($"{folder}: {what}", kind, b => b.WriteFile(b.InputPath, bytes), o ?? outcome, s ?? says);

        // Cut short at many points, the last byte included: the sound files end with their closing character.
        var text = valid.AsSpan().TrimEnd("\n"u8).ToArray();
        foreach (var at in new[] { 1, 2, 3, 5, 8, 13, 21 }.Select(n => text.Length * n / 22).Append(text.Length - 1).Distinct())
        {
            var cut = text[..at];
            if (kind == InputKind.Replay && cut[^1] == '\n')
                yield return Case($"cut short after {at} bytes", cut, Outcome.Warns, "no End line");
            else if (kind == InputKind.Replay && cut.Contains((byte)'\n'))
                yield return Case($"cut short after {at} bytes", cut, Outcome.Warns, "ends in the middle of the line");
            else
                yield return Case($"cut short after {at} bytes", cut, kind == InputKind.Replay ? Outcome.Usage : null, kind == InputKind.Replay ? "cut short" : null);
        }

        yield return Case("empty", []);
        yield return Case("a byte-order mark only", [0xEF, 0xBB, 0xBF]);
        yield return Case("NUL bytes", new byte[4096]);
        yield return Case("random bytes", RandomBytes(4096, seed: 11));
        yield return Case("invalid UTF-8 in a string", InsertIntoFirstString(valid, [0xC3, 0x28, 0xFF]));
        yield return Case("UTF-16 text", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Convert(Encoding.UTF8, Encoding.Unicode, valid)]);
        yield return Case("nested 100000 deep", DeeplyNested(kind, 100_000));
        // The authoring command leaves a value it does not edit as it stands.
        yield return kind == InputKind.Template
            ? new($"{folder}: a number of 100000 digits", kind, b => b.WriteFile(b.InputPath, HugeNumber(kind), mayBeRewritten: true), Outcome.Runs, "")
            : Case("a number of 100000 digits", HugeNumber(kind));
        yield return new MalformedCase($"{folder}: 300 MB", kind, b => b.WriteSparse(b.InputPath, 300L * 1024 * 1024), outcome, kind == InputKind.Replay ? "larger than" : says);
    }

    private static IEnumerable<MalformedCase> OddNodes(InputKind kind)
    {
        var valid = Valid(kind);
        var folder = Folder(kind);
        var (broken, says) = Broken(kind);
        var store = kind is InputKind.Preferences or InputKind.Save;
        var edited = kind == InputKind.Template;

        // A store that is no file is moved aside; a data file that is none is refused.
        // A store that is a directory can be neither set aside nor written: the game stops at its start rather than play without saving.
        yield return new($"{folder}: a directory", kind, b => b.MakeDirectory(b.InputPath), store ? Outcome.Usage : broken,
            store ? $"'{folder}.json' in it is a directory" : kind == InputKind.Template ? "directory" : "does not exist");
        yield return new($"{folder}: a FIFO", kind, b => b.MakeFifo(b.InputPath), broken, store ? says : "FIFO");
        yield return new($"{folder}: a device", kind, b => b.MakeSymlink(b.InputPath, "/dev/zero"), broken, store ? says : "character device");
        yield return new($"{folder}: a link to a sound file", kind, b =>
        {
            b.WriteFile(b.Place("target"), valid, mayBeRewritten: true);
            b.MakeSymlink(b.InputPath, b.Place("target"));
        }, Outcome.Runs, "");
        yield return new($"{folder}: a link to nothing", kind, b => b.MakeSymlink(b.InputPath, b.Place("nowhere")),
            broken, store ? "could not be read" : says);
        yield return new($"{folder}: a link to itself", kind, b => b.MakeSymlink(b.InputPath, b.InputPath),
            store ? Outcome.Warns : broken, says);

        // A sound file that may not be written is read and used, and left as it is: a store's changes stay in memory.
        yield return new($"{folder}: read-only", kind, b =>
        {
            b.WriteFile(b.InputPath, valid);
            b.MakeReadOnly(b.InputPath);
        }, edited ? Outcome.Fails : store ? Outcome.Warns : Outcome.Runs, edited ? "read-only" : store ? "could not be written" : "");
    }

    private static IEnumerable<MalformedCase> CommandLine()
    {
        static void Nothing(CorpusBench b)
        {
        }

        MalformedCase Line(string name, string says, params string[] args) =>
            new($"command line: {name}", InputKind.CommandLine, Nothing, Outcome.Usage, says, ["--headless", "--data-dir", "{data}", .. args]);

        yield return Line("a seed that is a word", "not a whole number", "--seed", "abc");
        yield return Line("a seed of 20 digits", "not a whole number", "--seed", "99999999999999999999");
        yield return Line("an empty seed", "not a whole number", "--seed", "");
        yield return Line("negative seconds", "more than zero", "--seconds", "-1");
        yield return Line("zero seconds", "more than zero", "--seconds", "0");
        yield return Line("NaN seconds", "not a number of seconds", "--seconds", "NaN");
        yield return Line("1e999 seconds", "not a number of seconds", "--seconds", "1e999");
        yield return Line("a size of 0x0", "between 1 and", "--size", "0x0");
        yield return Line("a size of 99999x99999", "between 1 and", "--size", "99999x99999");
        yield return Line("a size without its height", "is not a size", "--size", "1280");
        yield return Line("a size of three numbers", "is not a size", "--size", "1280x720x3");
        yield return Line("a negative size", "is not a size", "--size", "-5x3");
        yield return Line("an unknown option", "--frobnicate", "--frobnicate");
        yield return Line("a missing scene", "does not exist", "--scene", "{in}/missing.scene.json");
        yield return Line("a scene that is a device", "character device", "--scene", "/dev/zero");
        yield return Line("a scene path of 5000 characters", "does not exist", "--scene", new string('s', 5000));
        yield return Line("a scene path with a NUL", "does not exist", "--scene", "a\0b.scene.json");
        yield return Line("a scene path with a lone surrogate", "does not exist", "--scene", "\uD800.scene.json");
        yield return Line("a log that is a directory", "Cannot write the log file", "--seconds", "0.1", "--log", "{in}");
        yield return Line("a record file that is a directory", "Cannot write the record file", "--seconds", "0.1", "--record", "{in}");
        yield return Line("a record file that is a device", "character device", "--seconds", "0.1", "--record", "/dev/zero");
        yield return Line("a replay file that is a device", "character device", "--replay", "/dev/zero");
        yield return Line("record and replay of one file", "same file", "--record", "{in}/a.jsonl", "--replay", "{in}/a.jsonl");
        yield return new("command line: a record file that links to the replay", InputKind.CommandLine, b =>
        {
            b.WriteFile(b.Place("a.jsonl"), Valid(InputKind.Replay));
            b.MakeSymlink(b.Place("link.jsonl"), b.Place("a.jsonl"));
        }, Outcome.Usage, "same file", ["--headless", "--data-dir", "{data}", "--record", "{in}/link.jsonl", "--replay", "{in}/a.jsonl"]);
        yield return new("command line: a record file that is a hard link of the replay", InputKind.CommandLine, b =>
        {
            b.WriteFile(b.Place("a.jsonl"), Valid(InputKind.Replay));
            b.MakeHardLink(b.Place("other.jsonl"), b.Place("a.jsonl"));
        }, Outcome.Usage, "same file", ["--headless", "--data-dir", "{data}", "--record", "{in}/other.jsonl", "--replay", "{in}/a.jsonl"]);
        yield return new("command line: a record file that is read-only", InputKind.CommandLine, b =>
        {
            b.WriteFile(b.Place("kept.jsonl"), Valid(InputKind.Replay));
            b.MakeReadOnly(b.Place("kept.jsonl"));
        }, Outcome.Usage, "is read-only", ["--headless", "--seconds", "0.1", "--data-dir", "{data}", "--record", "{in}/kept.jsonl"]);
        yield return Line("an empty screenshot name", "needs a file name", "--screenshot", "");
        yield return Line("a screenshot time without a screenshot", "needs --screenshot", "--screenshot-at", "1");
        yield return new("command line: an empty data directory", InputKind.CommandLine, Nothing, Outcome.Usage, "needs a directory", ["--headless", "--data-dir", ""]);
        yield return new("command line: a data directory that is a device", InputKind.CommandLine, Nothing, Outcome.Usage, "/dev/null", ["--headless", "--seconds", "0.1", "--data-dir", "/dev/null"]);
        yield return new("command line: a data directory that is a file", InputKind.CommandLine, b => b.WriteFile(b.Place("file"), "kept"u8.ToArray()), Outcome.Usage, "cannot be created",
            ["--headless", "--seconds", "0.1", "--data-dir", "{in}/file"]);
        yield return new("command line: a data directory that is a FIFO", InputKind.CommandLine, b => b.MakeFifo(b.Place("fifo")), Outcome.Usage, "cannot be created",
            ["--headless", "--seconds", "0.1", "--data-dir", "{in}/fifo"]);

        // Bytes that are no UTF-8 can only reach the game through a real command line.
        yield return new("command line: a seed of invalid UTF-8", InputKind.CommandLine, Nothing, Outcome.Usage, "not a whole number",
            ["--headless", "--data-dir", "{data}", "--seed", "\\0377\\0376"], InProcess: false);
        yield return new("command line: a scene name of invalid UTF-8", InputKind.CommandLine, Nothing, Outcome.Usage, "does not exist",
            ["--headless", "--data-dir", "{data}", "--scene", "{in}/\\0377.scene.json"], InProcess: false);
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] InsertIntoFirstString(byte[] valid, byte[] insert)
    {
        var quote = Array.IndexOf(valid, (byte)'"', Array.IndexOf(valid, (byte)':') + 1);
        return [.. valid[..(quote + 1)], .. insert, .. valid[(quote + 1)..]];
    }

    private static byte[] DeeplyNested(InputKind kind, int depth)
    {
        var open = new string('[', depth);
        var close = new string(']', depth);
        var text = kind switch
        {
            InputKind.Scene => $"{{ \"objects\": {open}{close} }}",
            InputKind.Template => $"{{ \"object\": {{ \"name\": \"P\", \"components\": {open}{close} }} }}",

            // A line of a recording is at most 1024 characters long, so the nesting is of one line's worth.
            InputKind.Replay => $"{{\"format\":\"crowdscope-input\",\"version\":1,\"seed\":7,\"width\":640,\"height\":360,\"x\":{open[..400]}{close[..400]}}}\n",
            InputKind.Save => $"{{ \"LoadLastScene\": true, \"SniperPosIndex\": 1, \"CharTargets\": {open}{close} }}",
            _ => $"{{ \"Level\": 3, \"Deep\": {open}{close} }}",
        };
        return Encoding.UTF8.GetBytes(text);
    }

    private static byte[] HugeNumber(InputKind kind)
    {
        var digits = new string('9', 100_000);
        var text = kind switch
        {
            InputKind.Scene => $"{{ \"objects\": [ {{ \"name\": \"A\", \"layer\": {digits} }} ] }}",
            InputKind.Template => $"{{ \"object\": {{ \"name\": \"P\", \"layer\": {digits}, \"components\": [ {{ \"type\": \"Item\" }} ] }} }}",
            InputKind.Replay => $"{{\"format\":\"crowdscope-input\",\"version\":1,\"seed\":{digits},\"width\":640,\"height\":360}}\n",
            InputKind.Save => $"{{ \"LoadLastScene\": true, \"SniperPosIndex\": {digits} }}",
            _ => $"{{ \"Level\": {digits} }}",
        };
        return Encoding.UTF8.GetBytes(text);
    }
}
