using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Bench;

/// <summary>
/// The plaza level with a crowd of walking characters: the real character templates, loaded and
/// dressed by spawn slots as in a level, on the plaza's own walkable area. The plaza's slots are
/// used first; a larger crowd gets copies of them on random walkable spots.
/// </summary>
internal sealed class PlazaCrowd : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("crowdscope-bench-");

    public PlazaCrowd(int walkers, int seed = 42)
    {
        Loop = new GameLoop(new LoopOptions { Seed = seed, FixedStep = 1f / 60f });
        var root = ContentFolder.FindSource(AppContext.BaseDirectory) ?? ContentFolder.Installed;
        var content = GameServices.Install(Loop, _data.FullName, root);
        Loop.Renderer = new RenderWorldStage();
        Loop.LoadScene(new WithoutLevelFlow(content.LoadScene(ContentBuilder.LevelScene)));
        Loop.Step();
        var slots = SlotsFor(walkers);
        var reported = 0;
        void Count(CharacterHolder holder, Character? character)
        {
            if (character is not null)
                reported++;
        }

        var events = SceneEvents.Of(Loop.ActiveScene);
        events.OnLoadCharater += Count;
        try
        {
            var scopes = new[] { Item.ScopeType.Item };
            foreach (var slot in slots)
            {
                slot.SetLevelScope(scopes);
                slot.LoadCharacter(CharacterHolder.RandomCharacterName, null, Loop.Random.Value() > 0.5f);
            }

            if (!Loop.RunUntil(() => reported == slots.Count, 600))
                throw new InvalidOperationException($"{reported} of {slots.Count} slots loaded a character.");
        }
        finally
        {
            events.OnLoadCharater -= Count;
        }

        Characters = Loop.ActiveScene.FindComponents<Character>().ToList();
        // Into the stride: everyone has chosen a first destination, some already pause.
        Loop.RunSeconds(3);
    }

    public GameLoop Loop { get; }

    public IReadOnlyList<Character> Characters { get; }

    /// <summary>The plaza's slots in scene order, then copies of them on random walkable spots until there are enough.</summary>
    private List<CharacterHolder> SlotsFor(int walkers)
    {
        var scene = Loop.ActiveScene;
        var slots = scene.FindComponents<CharacterHolder>(includeInactive: true).Take(walkers).ToList();
        if (slots.Count == 0)
            throw new InvalidOperationException("The plaza has no spawn slots.");
        var area = NavArea.Of(scene);
        var random = Loop.Random;
        var extra = scene.CreateObject("Bench slots");
        const float half = PlazaBuilder.WalkHalf;
        for (var i = slots.Count; i < walkers; i++)
        {
            Vector3 spot;
            do
            {
                var candidate = new Vector3(random.Range(-half, half), 0f, random.Range(-half, half));
                if (area.SamplePosition(candidate, 0.5f, out var hit))
                {
                    spot = hit.Position;
                    break;
                }
            }
            while (true);

            var copy = scene.Instantiate(slots[i % slots.Count].GameObject, extra.Transform);
            copy.Transform.Position = spot;
            copy.Transform.Rotation = EulerMath.FromEuler(0f, random.Range(0f, 360f), 0f);
            slots.Add(copy.GetComponent<CharacterHolder>()!);
        }

        return slots;
    }

    public void Dispose()
    {
        try
        {
            _data.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind does no harm.
        }
    }
}
