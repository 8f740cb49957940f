using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Tests;

/// <summary>The kinds of input the game takes from outside, each at its own place.</summary>
public enum InputKind
{
    Preferences,
    Save,
    Scene,
    Template,
    Content,
    Replay,
    CommandLine,
}

/// <summary>
/// A temporary folder where one malformed input is planted where the game looks for it, the game
/// run on it in this process, and every planted file checked afterwards: still there with the
/// same bytes (or the same kind of node), or kept aside by the store as a ".corrupt" copy.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CorpusBench : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly List<Planted> _planted = new();

    public CorpusBench(InputKind kind)
    {
        Kind = kind;
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(InputDir);
        if (kind == InputKind.Content)
            Directory.CreateDirectory(Path.GetDirectoryName(InputPath)!);
    }

    public InputKind Kind { get; }

    public string DataDir => _dir.File("data");

    public string InputDir => _dir.File("in");

    /// <summary>Where the input of this kind goes.</summary>
    public string InputPath => Kind switch
    {
        InputKind.Preferences => Path.Combine(DataDir, "prefs.json"),
        InputKind.Save => Path.Combine(DataDir, "save.json"),
        InputKind.Scene => Path.Combine(InputDir, "level.scene.json"),
        InputKind.Template => Path.Combine(InputDir, "item.template.json"),
        InputKind.Content => Path.Combine(InputDir, "content", "templates", "items", "item.template.json"),
        InputKind.Replay => Path.Combine(InputDir, "input.jsonl"),
        _ => Path.Combine(InputDir, "argument"),
    };

    /// <summary>The command line that makes the game read the input (command-line cases give their own).</summary>
    public string[] ArgumentsFor(IReadOnlyList<string>? own) => Kind switch
    {
        InputKind.Preferences or InputKind.Save => [.. Run()],
        InputKind.Scene => [.. Run(), "--scene", InputPath],
        InputKind.Template => ["author", "generate-unique-name", InputPath, "--seed", "1"],
        InputKind.Replay => ["--headless", "--seconds", "0.1", "--data-dir", DataDir, "--replay", InputPath],
        _ => [.. (own ?? []).Select(a => a.Replace("{data}", DataDir).Replace("{in}", InputDir))],
    };

    private string[] Run() => ["--headless", "--seconds", "0.1", "--seed", "1", "--data-dir", DataDir];

    public string Place(string name) => Path.Combine(InputDir, name);

    /// <summary>Writes a file and remembers its bytes; <paramref name="mayBeRewritten"/> for sound content the game may write back.</summary>
    public void WriteFile(string path, byte[] bytes, bool mayBeRewritten = false)
    {
        File.WriteAllBytes(path, bytes);
        _planted.Add(new Planted(path, NodeKind.File, bytes, null, mayBeRewritten));
    }

    /// <summary>A file far larger than any data file, that takes no room on the disk (its bytes are a hole).</summary>
    public void WriteSparse(string path, long length)
    {
        using (var stream = new FileStream(path, FileMode.CreateNew))
            stream.SetLength(length);
        _planted.Add(new Planted(path, NodeKind.File, null, null, false, length));
    }

    public void MakeDirectory(string path)
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        _planted.Add(new Planted(path, NodeKind.Directory, null, null, false));
    }

    public void MakeSymlink(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        _planted.Add(new Planted(path, NodeKind.Symlink, null, target, false));
    }

    /// <summary>A second name of the same file: its bytes are checked through both names.</summary>
    public void MakeHardLink(string path, string existing)
    {
        Engine.Tests.SpecialFiles.RunTool("ln", existing, path);
        _planted.Add(new Planted(path, NodeKind.File, File.ReadAllBytes(existing), null, false));
    }

    public void MakeFifo(string path)
    {
        Engine.Tests.SpecialFiles.MakeFifo(path);
        _planted.Add(new Planted(path, NodeKind.Fifo, null, null, false));
    }

    public void MakeReadOnly(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    /// <summary>Runs the executable's command line in this process; the exit code and everything it printed.</summary>
    public ProcessResult Execute(string[] args)
    {
        if (Kind == InputKind.Content)
            return ReadContent();
        if (Kind is InputKind.Preferences or InputKind.Save)
            return UseStores(args);
        return RunCommandLine(args);
    }

    private static ProcessResult RunCommandLine(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CrowdscopeCommand.Run(args, options => GameRun.Execute(options, output, error), output, error);
        return new ProcessResult(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Runs the game on the data directory, then opens a session on it and reads every stored key
    /// as a level start does, and writes two back; the session's log lines join the run's output.
    /// </summary>
    private ProcessResult UseStores(string[] args)
    {
        var run = RunCommandLine(args);
        var log = new Engine.GameLog();
        var lines = new StringWriter();
        log.Written += entry => lines.WriteLine(LogSinks.Format(entry));
        var session = new GameSession(new RunOptions { Headless = true }, 1, DataDir, log);
        var stores = Game.GameStores.From(session.Loop.Services);
        stores.InitializeSave();
        foreach (var property in typeof(Game.GameStores).GetProperties().Where(p => p.CanWrite))
            property.GetValue(stores);
        stores.Level = stores.Level;
        stores.CharTargets = stores.CharTargets;
        return run with { Output = run.Output + lines };
    }

    /// <summary>
    /// Reads the content folder as the game does at its start (a template that cannot be read is
    /// left out with a warning), then builds every template and scene in it; each fault is a warning line.
    /// </summary>
    private ProcessResult ReadContent()
    {
        var log = new Engine.GameLog();
        var lines = new StringWriter();
        log.Written += entry => lines.WriteLine(LogSinks.Format(entry));
        var library = new Engine.ContentLibrary(Path.Combine(InputDir, "content"), Game.GameServices.ComponentTypes(), log);
        foreach (var fault in library.Validate().Skip(library.Problems.Count))
            lines.WriteLine($"[0] warning: {fault.Message}");
        return new ProcessResult(ExitCodes.Ok, lines.ToString(), "");
    }

    /// <summary>Every planted node that is neither where it was nor kept aside whole: empty when nothing was lost.</summary>
    public IEnumerable<string> Lost()
    {
        foreach (var p in _planted)
        {
            if (Holds(p.Path, p))
                continue;
            if (IsStore(p.Path) && KeptAside(p.Path).Any(c => Holds(c, p)))
                continue;

            // A readable store file may be rewritten by the game, but no value vanishes without a copy kept aside.
            if (IsStore(p.Path) && NoValueVanished(p))
                continue;
            yield return $"{p.Path} ({p.Kind})";
        }
    }

    /// <summary>Every store file in the data directory still reads as one JSON object; the ones that do not.</summary>
    public IEnumerable<string> UnreadableStores()
    {
        foreach (var name in new[] { "prefs.json", "save.json" })
        {
            var path = Path.Combine(DataDir, name);
            if (new FileInfo(path).LinkTarget is not null || !File.Exists(path) || File.GetAttributes(path).HasFlag(FileAttributes.Directory))
                continue;
            string? fault = null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    fault = "not an object";
            }
            catch (JsonException e)
            {
                fault = e.Message;
            }

            if (fault is not null)
                yield return $"{name}: {fault}";
        }
    }

    /// <summary>
    /// Every key of a readable store file is still in the store (with its value, or with a newer
    /// one the game wrote) or its value is in a copy kept aside. False for a file that was no JSON object.
    /// </summary>
    private static bool NoValueVanished(Planted p)
    {
        if (p.Bytes is null || ParseObject(p.Bytes) is not { } original)
            return false;
        var now = File.Exists(p.Path) ? ParseObject(File.ReadAllBytes(p.Path)) : null;
        var copies = KeptAside(p.Path).Where(File.Exists).Select(c => ParseObject(File.ReadAllBytes(c))).OfType<JsonObject>().ToList();
        return original.All(property =>
            (now?.ContainsKey(property.Key) ?? false)
            || copies.Any(c => c.TryGetPropertyValue(property.Key, out var kept) && JsonNode.DeepEquals(kept, property.Value)));
    }

    private static JsonObject? ParseObject(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = true }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private bool IsStore(string path) => Path.GetDirectoryName(path) == DataDir;

    private static IEnumerable<string> KeptAside(string path) =>
        Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt*");

    private static bool Holds(string path, Planted p)
    {
        var info = new FileInfo(path);
        switch (p.Kind)
        {
            case NodeKind.Symlink:
                return info.LinkTarget == p.LinkTarget;
            case NodeKind.Directory:
                return Directory.Exists(path) && info.LinkTarget is null && File.Exists(Path.Combine(path, "inside.txt"));
            case NodeKind.Fifo:
                return info.Exists && info.LinkTarget is null && IsFifo(path);
            default:
                if (!info.Exists || info.LinkTarget is not null)
                    return false;
                if (p.MayBeRewritten)
                    return true;
                if (p.Length is { } length)
                    return info.Length == length;
                return File.ReadAllBytes(path).AsSpan().SequenceEqual(p.Bytes);
        }
    }

    private static bool IsFifo(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return kind.Contains("fifo");
    }

    public void Dispose()
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(_dir.Path, "*", SearchOption.AllDirectories))
        {
            if (new FileInfo(entry).LinkTarget is null && File.Exists(entry))
                File.SetUnixFileMode(entry, File.GetUnixFileMode(entry) | UnixFileMode.UserWrite);
        }

        _dir.Dispose();
    }

    private enum NodeKind
    {
        File,
        Directory,
        Symlink,
        Fifo,
    }

    private sealed record Planted(string Path, NodeKind Kind, byte[]? Bytes, string? LinkTarget, bool MayBeRewritten, long? Length = null);
}
