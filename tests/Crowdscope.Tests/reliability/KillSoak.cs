using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Crowdscope.Tests;

/// <summary>What a kill soak saw: the kills, what they interrupted, and every broken promise.</summary>
public sealed record KillSoakFigures(int Kills, int InterruptedWrites, int FreshStartsAfterHalfSave, int Restores, int LevelsFinished, int HighestLevel, TimeSpan Wall, IReadOnlyList<string> Faults)
{
    public override string ToString() =>
        $"{Kills} kills in {Wall.TotalSeconds:0} s: {InterruptedWrites} left an unfinished write behind, "
        + $"{FreshStartsAfterHalfSave} restarts met a half-saved level and started a fresh one, {Restores} restarts restored a lost level whole, "
        + $"{LevelsFinished} level results logged, highest stored level {HighestLevel}; {Faults.Count} fault(s)"
        + string.Concat(Faults.Take(20).Select(f => "\n  " + f));
}

/// <summary>
/// Plays the game headless with the autoplay bot on a few data directories side by side, and kills
/// it with SIGKILL at random moments, over and over; each restart goes on from what the last run
/// left. After every kill: both stores read as JSON objects, nothing was set aside as corrupt, the
/// stored level never went back nor below a level the run reported, and the restarted game never
/// rebuilt a level from a half-finished save (it says it starts a fresh one instead).
/// </summary>
public static partial class KillSoak
{
    /// <summary>Warnings a killed game may rightly give at its next start.</summary>
    private static readonly string[] ExpectedWarnings =
    [
        "the saved level cannot be restored",
    ];

    public static KillSoakFigures Run(int kills, int chains, int seed, double maxSecondsAlive = 5)
    {
        var watch = Stopwatch.StartNew();
        var results = Enumerable.Range(0, chains)
            .AsParallel().WithDegreeOfParallelism(chains)
            .Select(chain => RunChain(kills / chains + (chain < kills % chains ? 1 : 0), seed * 1000 + chain, maxSecondsAlive))
            .ToList();
        return new KillSoakFigures(
            results.Sum(r => r.Kills),
            results.Sum(r => r.InterruptedWrites),
            results.Sum(r => r.FreshStartsAfterHalfSave),
            results.Sum(r => r.Restores),
            results.Sum(r => r.LevelsFinished),
            results.Max(r => r.HighestLevel),
            watch.Elapsed,
            results.SelectMany(r => r.Faults).ToList());
    }

    private static KillSoakFigures RunChain(int kills, int seed, double maxSecondsAlive)
    {
        using var dir = new TempDirectory();
        var random = new Random(seed);
        var faults = new List<string>();
        int interrupted = 0, fresh = 0, restores = 0, finished = 0, storedLevel = 1;
        for (var k = 0; k < kills; k++)
        {
            var wasRetry = ReadSave(dir.Path)?.TryGetProperty("LoadLastScene", out var retry) == true && retry.ValueKind == JsonValueKind.True;
            var log = PlayAndKill(dir.Path, seed * 10_000 + k, TimeSpan.FromSeconds(0.1 + random.NextDouble() * (maxSecondsAlive - 0.1)), out var exitedEarly);
            string Where() => $"chain {seed}, kill {k + 1}";
            if (exitedEarly)
                faults.Add($"{Where()}: the game ended before it was killed\n{log}");

            foreach (var warning in Warnings(log))
            {
                if (warning.Contains("the saved level cannot be restored", StringComparison.Ordinal))
                    fresh++;
                if (!ExpectedWarnings.Any(w => warning.Contains(w, StringComparison.Ordinal)))
                    faults.Add($"{Where()}: {warning}");
            }

            if (wasRetry && log.Contains("FindCharactersNTargets", StringComparison.Ordinal) && !log.Contains("the saved level cannot be restored", StringComparison.Ordinal))
                restores++;
            var reported = LevelResults().Matches(log).Select(m => int.Parse(m.Groups[1].Value)).DefaultIfEmpty(0).Max();
            finished += LevelResults().Count(log);

            if (Directory.EnumerateFiles(dir.Path, "*.tmp").Any())
                interrupted++;
            foreach (var kept in Directory.EnumerateFileSystemEntries(dir.Path, "*.corrupt*"))
                faults.Add($"{Where()}: {Path.GetFileName(kept)} was set aside");
            var level = 1;
            foreach (var store in new[] { "prefs.json", "save.json" })
            {
                if (ReadStore(Path.Combine(dir.Path, store), out var fault) is not { } root)
                {
                    if (fault is not null)
                        faults.Add($"{Where()}: {store} does not read: {fault}");
                    continue;
                }

                if (store == "prefs.json" && root.TryGetProperty("Level", out var stored))
                    level = stored.GetInt32();
            }

            if (level < storedLevel)
                faults.Add($"{Where()}: the stored level went back from {storedLevel} to {level}");
            if (level < reported)
                faults.Add($"{Where()}: the run reported level {reported}, the store holds {level}");
            storedLevel = Math.Max(storedLevel, level);
        }

        return new KillSoakFigures(kills, interrupted, fresh, restores, finished, storedLevel, TimeSpan.Zero, faults);
    }

    /// <summary>Starts the game, lets it play for the time given, kills it with SIGKILL; its log.</summary>
    private static string PlayAndKill(string dataDir, int seed, TimeSpan alive, out bool exitedEarly)
    {
        // The target lines go to the log file only; the file is read with the console's lines.
        var logFile = Path.Combine(dataDir, "soak.log");
        using var process = CrowdscopeProcess.Start(["--headless", "--autoplay", "--autoplay-mistakes", "0.2", "--seed", seed.ToString(), "--data-dir", dataDir, "--log", logFile]);
        var log = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (log)
                    log.AppendLine(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (log)
                    log.AppendLine("stderr: " + e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        exitedEarly = process.WaitForExit(alive);
        if (!exitedEarly)
        {
            // On Linux this is SIGKILL: no handler, no flush, no finally block runs.
            process.Kill();
        }

        process.WaitForExit();
        lock (log)
        {
            if (File.Exists(logFile))
            {
                foreach (var line in File.ReadLines(logFile).Where(l => l.Contains("FindCharactersNTargets", StringComparison.Ordinal)))
                    log.AppendLine(line);
            }

            return log.ToString();
        }
    }

    private static IEnumerable<string> Warnings(string log) =>
        log.Split('\n').Where(l => l.Contains("] warning: ", StringComparison.Ordinal) || l.Contains("] error: ", StringComparison.Ordinal) || l.StartsWith("stderr: ", StringComparison.Ordinal));

    private static JsonElement? ReadSave(string dataDir) => ReadStore(Path.Combine(dataDir, "save.json"), out _);

    /// <summary>The store's object; null when there is no file yet (fault null) or it does not read (fault set).</summary>
    private static JsonElement? ReadStore(string path, out string? fault)
    {
        fault = null;
        if (!File.Exists(path))
            return null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return document.RootElement.Clone();
            fault = $"it holds {document.RootElement.ValueKind}, not an object";
        }
        catch (JsonException e)
        {
            fault = e.Message;
        }

        return null;
    }

    [GeneratedRegex(@"\] info: level (\d+) (?:win|lose)")]
    private static partial Regex LevelResults();
}
