using System.Numerics;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>
/// One showcase run on the plaza (post 2, item vision, seed 7; shot at 6 s, death at 17 s, when
/// the scared have begun to shake) to 22 s, recorded frame by frame: the slots' reports, every
/// character's state each frame, the frame of the shot and the deaths. Shared by one class's tests.
/// </summary>
public sealed class ShowcaseScript : IDisposable
{
    public const float ShotAt = 6f;
    public const float DeathAt = 17f;
    public const float End = 22f;

    public sealed record Report(CharacterHolder Holder, Character? Character, Vector3 HolderPosition, Vector3? CharacterPosition, bool IsChildOfHolder);

    public sealed record State(Vector3 Position, bool IsAlive, bool IsRunAway, float Speed, bool Shaking, float WalkSpeed);

    public sealed record Frame(float Time, IReadOnlyDictionary<Character, State> States);

    private readonly ShowcaseRun _run;
    private readonly List<Report> _reports = new();
    private readonly List<Character> _deaths = new();

    public ShowcaseScript()
    {
        _run = new ShowcaseRun(new CrowdShowcaseSettings { PostIndex = 2, Scope = ScopeType.Item, ShotAt = ShotAt, DeathAt = DeathAt });
        // The first frame loads the showcase's scene; its slots start loading in the next.
        _run.Loop.Step();
        var events = SceneEvents.Of(Showcase.Scene);
        events.OnLoadCharater += Record;
        events.OnCharacterDie += Record;
        try
        {
            var frames = new List<Frame>();
            while (Showcase.Elapsed < End)
            {
                _run.Loop.Step();
                frames.Add(Snapshot());
                if (ShotFrame is null && Showcase.ShotPoint is not null)
                    ShotFrame = frames[^1];
            }

            Frames = frames;
        }
        finally
        {
            events.OnLoadCharater -= Record;
            events.OnCharacterDie -= Record;
        }
    }

    public CrowdShowcase Showcase => _run.Showcase;

    public ShowcaseRun Run => _run;

    public IReadOnlyList<Report> Reports => _reports;

    public IReadOnlyList<Frame> Frames { get; }

    /// <summary>The frame in which the shot landed.</summary>
    public Frame? ShotFrame { get; private set; }

    /// <summary>Deaths raised in this run's scene, in order.</summary>
    public IReadOnlyList<Character> Deaths => _deaths;

    public IEnumerable<Frame> Between(float from, float to) => Frames.Where(f => f.Time >= from && f.Time < to);

    /// <summary>The character's state in each frame from its load on, within the times given.</summary>
    public List<(float Time, State State)> StatesOf(Character c, float from = 0f, float to = End) =>
        Between(from, to).Where(f => f.States.ContainsKey(c)).Select(f => (f.Time, f.States[c])).ToList();

    private Frame Snapshot()
    {
        var states = new Dictionary<Character, State>();
        foreach (var c in Showcase.Characters)
        {
            states[c] = new State(c.Transform.Position, c.IsAlive, c.m_isRunAway, c.m_agent?.Speed ?? 0f,
                c.m_animator?.GetBool("Shaking") ?? false, c.m_animator?.GetFloat("WalkSpeed") ?? 0f);
        }

        return new Frame(Showcase.Elapsed, states);
    }

    private void Record(CharacterHolder holder, Character? character)
    {
        _reports.Add(new Report(holder, character, holder.Transform.Position, character?.Transform.Position,
            character is not null && character.Transform.Parent == holder.Transform));
    }

    private void Record(Character character) => _deaths.Add(character);

    public void Dispose() => _run.Dispose();
}
