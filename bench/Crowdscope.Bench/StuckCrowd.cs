using System.Globalization;
using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Bench;

/// <summary>
/// Plays N levels of the plaza headless, each from fresh stores at level 4 (the first level past
/// the onboarding, so the post is drawn) with seeds 1 to N, and lets the crowd walk for a while
/// without a shot; a character that has not moved for
/// the last 30 s of that (a pause lasts at most 5 s) is stuck. Prints every stuck character and
/// the totals, and returns 1 when any is.
/// </summary>
internal static class StuckCrowd
{
    private const double StandingLimit = 30;
    private const int FirstDrawnLevel = 4;

    public static int Run(int levels, double seconds)
    {
        var root = ContentFolder.FindSource(AppContext.BaseDirectory) ?? ContentFolder.Installed;
        int characters = 0, stuck = 0, targets = 0, stuckTargets = 0;
        for (var seed = 1; seed <= levels; seed++)
        {
            var (crowd, frozen, targetCount, frozenTargets) = PlayLevel(root, seed, seconds);
            characters += crowd;
            stuck += frozen.Count;
            targets += targetCount;
            stuckTargets += frozenTargets;
            foreach (var line in frozen)
                Console.WriteLine($"seed {seed}: {line}");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels} levels (seeds 1 to {levels}), {seconds:0} s each: {stuck} of {characters} characters stuck ({stuckTargets} of {targets} targets)"));
        return stuck == 0 ? 0 : 1;
    }

    private static (int Crowd, List<string> Stuck, int Targets, int StuckTargets) PlayLevel(string root, int seed, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("crowdscope-stuck-");
        try
        {
            var loop = new GameLoop(new LoopOptions { Seed = seed, FixedStep = 1f / 60f });
            var content = GameServices.Install(loop, data.FullName, root);
            GameStores.From(loop.Services).Level = FirstDrawnLevel;
            loop.LoadScene(content.LoadScene(ContentBuilder.LevelScene));
            loop.Step();
            // The level may load its scene again while it starts: ask for its manager afresh.
            LevelManager Manager() => loop.ActiveScene.FindComponent<LevelManager>()!;
            if (!loop.RunUntil(() => Manager().IsPlaying, 60 * 60))
                throw new InvalidOperationException($"the level of seed {seed} did not become playable in {loop.Time.FrameCount} frames");
            var manager = Manager();
            var crowd = manager.Holders.Select(h => h.CurrentCharacter!).ToList();
            var isTarget = crowd.Select(c => c.Items.Any(manager.m_targetItems.Contains)).ToList();
            var last = crowd.Select(c => c.Transform.Position).ToArray();
            var movedAt = new double[crowd.Count];
            for (var t = 1; t <= seconds; t++)
            {
                loop.RunSeconds(1);
                for (var i = 0; i < crowd.Count; i++)
                {
                    var p = crowd[i].Transform.Position;
                    if (Vector3.Distance(p, last[i]) > 0.01f)
                        movedAt[i] = t;
                    last[i] = p;
                }
            }

            var stuck = new List<string>();
            var stuckTargets = 0;
            for (var i = 0; i < crowd.Count; i++)
            {
                if (seconds - movedAt[i] < StandingLimit)
                    continue;
                stuckTargets += isTarget[i] ? 1 : 0;
                stuck.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{crowd[i].Name} of {manager.Holders[i].GameObject.Path}{(isTarget[i] ? " (target)" : "")} has stood at ({last[i].X:R}, {last[i].Z:R}) since {movedAt[i]:0} s"));
            }

            return (crowd.Count, stuck, isTarget.Count(t => t), stuckTargets);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
