using System.Diagnostics;
using System.Globalization;
using Crowdscope.Engine;
using Crowdscope.Game;
using Raylib_cs;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope;

/// <summary>What <c>crowdscope bench frame</c> measures: which post, which visions, how long, how big.</summary>
public sealed record FrameBenchSettings
{
    public int PostIndex { get; init; } = 4;

    public IReadOnlyList<ScopeType> Scopes { get; init; } = ScopeIndex.All;

    /// <summary>Game time each vision plays; the first second is warm-up and not timed.</summary>
    public double Seconds { get; init; } = 10;

    public ScreenSize Size { get; init; } = ScreenSize.Default;

    public int Seed { get; init; } = 7;

    /// <summary>
    /// Also play each vision on the plaza as generated without its scenery bakes (every prop
    /// drawn on its own), right before the shipped plaza, for the two side by side.
    /// </summary>
    public bool CompareUnbaked { get; init; }

    /// <summary>Smooth the picture's edges, as the game does by default.</summary>
    public bool SmoothEdges { get; init; } = true;
}

/// <summary>One vision's figures.</summary>
public sealed record FrameBenchResult(
    ScopeType Scope,
    string Scenery,
    double FirstFrameMs,
    int Renderers,
    int Walkers,
    int Frames,
    FrameTimes Game,
    FrameTimes Raw,
    int DrawCalls,
    string PassDraws,
    int Triangles,
    int InterfaceItems,
    double ResidentAtStartMb,
    double ResidentAtEndMb,
    int MergedRenderers,
    int MergedMeshes,
    double GameAllocatedKb,
    double RawAllocatedKb,
    int BatchedBodies,
    long BodyBuilds,
    double GameBusyMs,
    double RawBusyMs,
    double GameAllBusyMs)
{
    public double Ratio => Raw.Median > 0 ? Game.Median / Raw.Median : double.NaN;
}

/// <summary>Median, mean and 95th percentile of a run of frame times, in milliseconds.</summary>
public readonly record struct FrameTimes(double Median, double Mean, double P95)
{
    public static FrameTimes Of(ReadOnlySpan<double> ms)
    {
        if (ms.IsEmpty)
            return default;
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        var mean = 0.0;
        foreach (var v in sorted)
            mean += v;
        return new FrameTimes(sorted[sorted.Length / 2], mean / sorted.Length, sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]);
    }
}

/// <summary>
/// Holds the game's frame against a raw Raylib loop issuing the same draws, in one process and one
/// window. For each vision it plays the showcase of the post (its crowd walking, the scope open)
/// through the game's own loop and drawer with fixed 1/60 s steps and times every frame after the
/// first second. Right after each timed frame it plays that frame's recorded draw list (the passes
/// with their uploaded meshes, matrices, materials, cameras, render textures and scissors, and the
/// laid-out interface with the scope view) once more as a raw frame, with no scene, no loop and no
/// engine work: the same meshes (uploaded once), the same programs, the same calls. Game and raw
/// frames alternate, so a busy machine slows both alike; the ratio of the two medians is what the
/// engine adds to the raw cost of the draws.
/// </summary>
public static class FrameBench
{
    private const double WarmUpSeconds = 1.0;

    public static int Run(FrameBenchSettings settings, TextWriter output, TextWriter error)
    {
        var log = new GameLog();
        log.Written += e =>
        {
            if (e.Level != LogLevel.Info)
                error.WriteLine(LogSinks.Format(e));
        };
        RaylibLog.Attach(log);
        var dataDir = Directory.CreateTempSubdirectory("crowdscope-bench-").FullName;
        try
        {
            using var window = DesktopWindow.Open(settings.Size, fullscreen: false, log, out var noWindow, vsync: false);
            if (window is null)
            {
                error.WriteLine($"crowdscope: cannot open a window ({noWindow}). The frame bench needs a display (or xvfb-run).");
                return ExitCodes.Failure;
            }

            var size = window.Size;
            output.WriteLine($"bench frame: post {settings.PostIndex}, {size} window, {settings.Seconds.ToString(CultureInfo.InvariantCulture)} s a vision " +
                             $"(the first {WarmUpSeconds.ToString(CultureInfo.InvariantCulture)} s not timed), seed {settings.Seed}, smooth edges {(settings.SmoothEdges ? "on" : "off")}");
            var scenes = new List<(string Scenery, string? Scene)>();
            if (settings.CompareUnbaked)
                scenes.Add(("unbaked", UnbakedPlaza(Path.Combine(dataDir, "unbaked"))));
            scenes.Add(("baked", null));
            output.WriteLine("vision  walkers  frames  game ms (median/mean/p95)  raw ms (median/mean/p95)  ratio  draws (a pass)  triangles  ui  resident MB (start/end)");
            foreach (var scope in settings.Scopes)
            {
                foreach (var (scenery, scene) in scenes)
                {
                    var result = RunVision(settings, scope, scenery, scene, size, dataDir, log, error);
                    if (result is null)
                        return ExitCodes.Failure;
                    output.WriteLine(Format(result));
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"        scenery: {result.MergedRenderers} renderers at rest drawn as {result.MergedMeshes} merged meshes ({result.Scenery} plaza, {result.Renderers} renderers drawn, first frame with the load and uploads {result.FirstFrameMs:0} ms); " +
                        $"{result.BatchedBodies} bodies batched, {result.BodyBuilds} layouts built; allocated a frame: game {result.GameAllocatedKb:0.0} KB, raw {result.RawAllocatedKb:0.0} KB; " +
                        $"drawing thread busy a frame (median): game {result.GameBusyMs:0.00} ms, raw {result.RawBusyMs:0.00} ms; every thread: game {result.GameAllBusyMs:0.00} ms"));
                }
            }

            output.WriteLine($"peak resident memory {PeakResidentMb():0} MB; managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB");
            return ExitCodes.Ok;
        }
        finally
        {
            TryDelete(dataDir);
        }
    }

    public static string Format(FrameBenchResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Scope,-7} {r.Walkers,7}  {r.Frames,6}  {r.Game.Median,8:0.00} {r.Game.Mean,6:0.00} {r.Game.P95,6:0.00}     " +
        $"{r.Raw.Median,8:0.00} {r.Raw.Mean,6:0.00} {r.Raw.P95,6:0.00}    {r.Ratio,5:0.00}  {r.DrawCalls,5} ({r.PassDraws})  {r.Triangles,9}  {r.InterfaceItems,2}  " +
        $"{r.ResidentAtStartMb,6:0}/{r.ResidentAtEndMb:0}");

    /// <summary>Writes the content as generated without the plaza's scenery bakes; the plaza scene file among it.</summary>
    private static string UnbakedPlaza(string contentRoot)
    {
        new ContentBuilder { BakeScenery = false }.Write(contentRoot);
        return Path.Combine(contentRoot, "scenes", ContentBuilder.LevelScene + Engine.DataFileNames.SceneSuffix);
    }

    private static FrameBenchResult? RunVision(FrameBenchSettings settings, ScopeType scope, string scenery, string? scene, ScreenSize size, string dataDir, GameLog log, TextWriter error)
    {
        var showcase = new CrowdShowcaseSettings { Scope = scope, PostIndex = settings.PostIndex };
        var options = new RunOptions
        {
            Size = size,
            Seed = settings.Seed,
            Scene = scene,
            PrepareScene = (content, file) => CrowdShowcaseScene.From(content, file, showcase),
        };
        var session = new GameSession(options, settings.Seed, dataDir, log);
        if (!session.TryReadScene(out var sceneError))
        {
            error.WriteLine(sceneError);
            return null;
        }

        using var drawer = new SceneDrawer(log) { SmoothEdges = settings.SmoothEdges };
        var loop = session.Loop;
        loop.Renderer = drawer;
        var heap = new NativeHeap();
        session.LoadFirstScene();

        var total = (int)Math.Round(settings.Seconds / GameSession.FixedStep);
        var warmUp = Math.Min(total - 1, (int)Math.Round(WarmUpSeconds / GameSession.FixedStep));
        var game = new double[Math.Max(1, total - warmUp)];
        var raw = new double[game.Length];
        var gameBusy = new double[game.Length];
        var rawBusy = new double[game.Length];
        var allBusy = new double[game.Length];
        var measured = 0;
        long gameBytes = 0, rawBytes = 0;
        double residentAtStart = 0;
        double firstFrame = 0;
        for (var frame = 0; frame < total; frame++)
        {
            if (frame == warmUp)
                residentAtStart = ResidentMb();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var busy = ThreadCpuTime.Milliseconds();
            var all = ThreadCpuTime.ProcessMilliseconds();
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            loop.Step(GameSession.FixedStep);
            Raylib.EndDrawing();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            busy = ThreadCpuTime.Milliseconds() - busy;
            all = ThreadCpuTime.ProcessMilliseconds() - all;
            var afterGame = GC.GetAllocatedBytesForCurrentThread();
            heap.AfterFrame(frame);
            if (frame == 0)
                firstFrame = elapsed;
            if (frame < warmUp)
                continue;
            game[measured] = elapsed;
            gameBusy[measured] = busy;
            allBusy[measured] = all;
            gameBytes += afterGame - allocated;
            allocated = GC.GetAllocatedBytesForCurrentThread();
            busy = ThreadCpuTime.Milliseconds();
            raw[measured] = Replay(drawer, drawer.LastFrame);
            rawBusy[measured] = ThreadCpuTime.Milliseconds() - busy;
            rawBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            measured++;
        }

        var residentAtEnd = ResidentMb();
        var merged = drawer.Scenery.Batches;
        var mergedRenderers = merged.Sum(b => b.Members.Count);
        var mergedMeshes = merged.Sum(b => b.Parts.Count);
        var batchedBodies = drawer.Bodies.Count;
        var bodyBuilds = drawer.Bodies.Builds;
        var walkers = loop.ActiveScene.FindComponent<CrowdShowcase>()?.Characters.Count ?? 0;
        var list = drawer.LastFrame;
        var passDraws = string.Join("+", Enumerable.Range(0, list.Count).Select(i => list[i].DrawCalls));
        var draws = list.DrawCalls;
        var triangles = list.Triangles;
        var ui = list.Interface?.Items.Count ?? 0;
        var renderers = RenderWorld.Of(loop.ActiveScene).Renderers.Count(r => r.IsVisible);
        // End the showcase's scene, so that the next vision starts from nothing left over.
        loop.Renderer = null;
        loop.LoadScene(new DelegateSceneSource("nothing", _ => { }));
        loop.Step(GameSession.FixedStep);
        return new FrameBenchResult(scope, scenery, firstFrame, renderers, walkers, measured, FrameTimes.Of(game.AsSpan(0, measured)), FrameTimes.Of(raw.AsSpan(0, measured)),
            draws, passDraws, triangles, ui, residentAtStart, residentAtEnd, mergedRenderers, mergedMeshes,
            gameBytes / 1024.0 / Math.Max(1, measured), rawBytes / 1024.0 / Math.Max(1, measured), batchedBodies, bodyBuilds,
            FrameTimes.Of(gameBusy.AsSpan(0, measured)).Median, FrameTimes.Of(rawBusy.AsSpan(0, measured)).Median, FrameTimes.Of(allBusy.AsSpan(0, measured)).Median);
    }

    /// <summary>Plays a recorded frame once more, with nothing else in the loop; its time in milliseconds.</summary>
    private static double Replay(SceneDrawer drawer, FrameList list)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        drawer.Play(list);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Resident memory of this process now, in MB (0 where /proc is missing).</summary>
    public static double ResidentMb() => ProcStatusMb("VmRSS:");

    /// <summary>The most resident memory this process has had, in MB.</summary>
    public static double PeakResidentMb() => ProcStatusMb("VmHWM:");

    private static double ProcStatusMb(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(key, StringComparison.Ordinal))
                    continue;
                var kb = line[key.Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
