using System.Globalization;
using System.Text.Json;

namespace Crowdscope.Tests;

/// <summary>
/// The bot plays the real game headless through the pointer, in a process of its own (the
/// game's input events are shared by every loop of a process); the report and the stores tell
/// what it played.
/// </summary>
public sealed class AutoplayTests
{
    private static JsonElement Play(string dataDir, string report, int seed, params string[] extra) =>
        Run(dataDir, report, seed, ["--autoplay", .. extra]);

    private static JsonElement Run(string dataDir, string report, int seed, params string[] extra)
    {
        var args = new List<string> { "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--report", report, "--seconds", "600" };
        args.AddRange(extra);
        var result = CrowdscopeProcess.Run(args, withoutDisplay: true, timeoutSeconds: 300);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.DoesNotContain("error:", result.Output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    private static List<JsonElement> Levels(JsonElement report) => report.GetProperty("levels").EnumerateArray().ToList();

    private static List<T> Field<T>(List<JsonElement> levels, string name, Func<JsonElement, T> read) =>
        levels.Select(l => read(l.GetProperty(name))).ToList();

    /// <summary>The parts of the save that make up a level: the post, the character of every slot, the targets and the garments.</summary>
    private static string SavedLevel(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "save.json")));
        return string.Join("\n", new[] { "SniperPosIndex", "CharHolderIndexes", "CharTargets", "CharCloths" }
            .Select(key => doc.RootElement.TryGetProperty(key, out var v) ? v.GetRawText() : key + " missing"));
    }

    [Fact]
    public void From_empty_stores_the_bot_wins_the_onboarding_levels_without_a_wrong_shot_and_reports_each_one()
    {
        using var dir = new TempDirectory();
        var report = Play(dir.File("data"), dir.File("out/report.json"), 1, "--levels", "3");
        var levels = Levels(report);
        Assert.Equal([1, 2, 3], Field(levels, "level", v => v.GetInt32()));
        Assert.Equal([0, 1, 2], Field(levels, "post", v => v.GetInt32()));
        Assert.Equal([1, 2, 2], Field(levels, "targets", v => v.GetInt32()));
        Assert.All(Field(levels, "result", v => v.GetString()), r => Assert.Equal("win", r));
        Assert.All(Field(levels, "scope", v => v.GetString()), s => Assert.Equal("Item", s));
        Assert.All(Field(levels, "wrongShots", v => v.GetInt32()), w => Assert.Equal(0, w));
        Assert.All(levels, l => Assert.True(l.GetProperty("shots").GetInt32() >= l.GetProperty("targets").GetInt32()));
        Assert.All(levels, l => Assert.False(l.GetProperty("retry").GetBoolean()));
        // The crowd checks run on whole seconds and the garments follow a second after the re-skin.
        Assert.All(Field(levels, "loadSeconds", v => v.GetDouble()), s => Assert.InRange(s, 2.0, 6.0));
        Assert.All(Field(levels, "loadWallMs", v => v.GetDouble()), ms => Assert.InRange(ms, 0.01, 60_000.0));

        var run = report.GetProperty("run");
        Assert.Equal(1, run.GetProperty("seed").GetInt32());
        Assert.True(run.GetProperty("frames").GetInt64() > 300);
        foreach (var times in new[] { "frameMs", "updateMs" })
        {
            var p = run.GetProperty(times);
            Assert.True(p.GetProperty("p50").GetDouble() <= p.GetProperty("p95").GetDouble());
            Assert.True(p.GetProperty("p95").GetDouble() <= p.GetProperty("p99").GetDouble());
        }

        Assert.True(run.GetProperty("peakManagedBytes").GetInt64() > 1_000_000);
        AssertLoadAndHeapFigures(levels, run);
        AssertLevelTimes(levels, run);
        // The run ends once the last result screen is up: the third win is paid.
        using var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("data/prefs.json")));
        Assert.Equal(4, prefs.RootElement.GetProperty("Level").GetInt32());
        Assert.Equal(150, prefs.RootElement.GetProperty("Coins").GetInt32());
    }

    /// <summary>
    /// Each level's own work from scene load to playable lies within its wall time and holds its
    /// scene's build; its frames are those of the waits; the live heap after a collection is
    /// that of a running game and below the peak with garbage; the run sums both up.
    /// </summary>
    private static void AssertLoadAndHeapFigures(List<JsonElement> levels, JsonElement run)
    {
        foreach (var level in levels)
        {
            var wall = level.GetProperty("loadWallMs").GetDouble();
            var work = level.GetProperty("loadWorkMs").GetDouble();
            var build = level.GetProperty("loadBuildMs").GetDouble();
            Assert.InRange(build, 0.01, work);
            Assert.InRange(work, build, wall);
            Assert.InRange(level.GetProperty("loadFrames").GetInt32(), level.GetProperty("loadSeconds").GetDouble() * 60 - 1, level.GetProperty("loadSeconds").GetDouble() * 60 + 1);
            Assert.InRange(level.GetProperty("liveHeapBytes").GetInt64(), 1_000_000, run.GetProperty("peakManagedBytes").GetInt64());
        }

        var works = levels.Select(l => l.GetProperty("loadWorkMs").GetDouble()).Order().ToList();
        var load = run.GetProperty("loadWorkMs");
        Assert.Equal(works[1], load.GetProperty("p50").GetDouble());
        Assert.Equal(works[^1], load.GetProperty("p95").GetDouble());
        Assert.Equal(works[^1], load.GetProperty("max").GetDouble());

        var heaps = levels.Select(l => l.GetProperty("liveHeapBytes").GetInt64()).ToList();
        var heap = run.GetProperty("liveHeapBytes");
        Assert.Equal(heaps[0], heap.GetProperty("first").GetInt64());
        Assert.Equal(heaps[^1], heap.GetProperty("last").GetInt64());
        Assert.Equal(heaps.Max(), heap.GetProperty("max").GetInt64());
        Assert.Equal(heaps.Order().ElementAt(1), heap.GetProperty("median").GetInt64());
        Assert.True(double.IsFinite(heap.GetProperty("slopeBytesPerLevel").GetDouble()));
    }

    /// <summary>
    /// Each won level has its first target after it became playable and no later than its result;
    /// the run gives the median and the 95th percentile of both over the levels.
    /// </summary>
    private static void AssertLevelTimes(List<JsonElement> levels, JsonElement run)
    {
        foreach (var level in levels.Where(l => l.GetProperty("result").GetString() == "win"))
            Assert.InRange(level.GetProperty("firstTargetSeconds").GetDouble(), 0.01, level.GetProperty("levelSeconds").GetDouble());
        foreach (var field in new[] { "levelSeconds", "firstTargetSeconds" })
        {
            var sorted = levels.Where(l => l.TryGetProperty(field, out _)).Select(l => Math.Round(l.GetProperty(field).GetDouble(), 2)).Order().ToList();
            var spread = run.GetProperty(field);
            Assert.Equal(sorted[(int)Math.Ceiling(0.5 * sorted.Count) - 1], spread.GetProperty("p50").GetDouble(), 2);
            Assert.Equal(sorted[(int)Math.Ceiling(0.95 * sorted.Count) - 1], spread.GetProperty("p95").GetDouble(), 2);
        }
    }

    [Fact]
    public void The_human_bot_wins_levels_through_the_desktop_mouse_and_its_recording_replays_to_the_same_results()
    {
        using var dir = new TempDirectory();
        var record = dir.File("human.jsonl");
        var played = Run(dir.File("a"), dir.File("a.json"), 8, "--autoplay-human", "--levels", "2", "--record", record);
        var levels = Levels(played);
        Assert.Equal(["win", "win"], Field(levels, "result", v => v.GetString()));
        Assert.All(Field(levels, "wrongShots", v => v.GetInt32()), w => Assert.Equal(0, w));
        AssertLevelTimes(levels, played.GetProperty("run"));

        // Its input is the window's mouse: pointer 0 and the right button, nothing else.
        var events = File.ReadLines(record).Skip(1).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        Assert.NotEmpty(events);
        Assert.DoesNotContain(events, e => e.GetRawText().Contains("\"pointer\":1") || e.GetRawText().Contains("\"Space\""));

        var replayed = Levels(Run(dir.File("b"), dir.File("b.json"), 8, "--replay", record));
        foreach (var field in new[] { "level", "post", "result", "shots", "wrongShots", "firstTargetSeconds", "levelSeconds" })
            Assert.Equal(Field(levels, field, v => v.GetRawText()), Field(replayed, field, v => v.GetRawText()));
    }

    [Fact]
    public void A_lost_level_is_retried_with_the_same_post_and_crowd_in_the_run_and_after_a_restart()
    {
        using var dir = new TempDirectory();
        var data = dir.File("data");
        // Every shot goes to someone who carries no target while there is one. Level 1 has three
        // of them and loses on the fourth wrong shot, so its target falls last; level 2 has four.
        var first = Levels(Play(data, dir.File("a.json"), 3, "--autoplay-mistakes", "1", "--levels", "3"));
        Assert.Equal(["win", "lose", "lose"], Field(first, "result", v => v.GetString()));
        Assert.Equal([1, 2, 2], Field(first, "level", v => v.GetInt32()));
        Assert.Equal([3, 4, 4], Field(first, "wrongShots", v => v.GetInt32()));
        Assert.Equal([false, false, true], Field(first, "retry", v => v.GetBoolean()));
        Assert.Equal(first[1].GetProperty("post").GetInt32(), first[2].GetProperty("post").GetInt32());
        var saved = SavedLevel(data);

        // A new start of the game after the loss plays the same level again, and the save stays as it was.
        var again = Levels(Play(data, dir.File("b.json"), 4, "--autoplay-mistakes", "1", "--levels", "1"));
        Assert.Equal([true], Field(again, "retry", v => v.GetBoolean()));
        Assert.Equal([2], Field(again, "level", v => v.GetInt32()));
        Assert.Equal(first[1].GetProperty("post").GetInt32(), again[0].GetProperty("post").GetInt32());
        Assert.Equal(saved, SavedLevel(data));
    }

    [Fact]
    public void With_half_its_shots_wrong_the_bot_loses_levels_retries_them_and_goes_on()
    {
        using var dir = new TempDirectory();
        var levels = Levels(Play(dir.File("data"), dir.File("r.json"), 1, "--autoplay-mistakes", "0.5", "--levels", "6"));
        var lost = levels.FindIndex(l => l.GetProperty("result").GetString() == "lose");
        Assert.True(lost >= 0 && lost + 1 < levels.Count, "no loss followed by another attempt");
        var retry = levels[lost + 1];
        Assert.True(retry.GetProperty("retry").GetBoolean());
        foreach (var field in new[] { "level", "post", "scope", "targets" })
            Assert.Equal(levels[lost].GetProperty(field).GetRawText(), retry.GetProperty(field).GetRawText());
        Assert.Contains(levels, l => l.GetProperty("result").GetString() == "win" && l.GetProperty("wrongShots").GetInt32() > 0);
    }
}
