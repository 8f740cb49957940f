using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// What the human bot knows, and only from what the window shows. A character is seen when its
/// body is on screen and a line from the camera reaches its chest or head past the scenery; the
/// bot remembers where it saw each one. It learns whether a character carries a clue still on
/// the checklist only once that character has stood inside the scope circle, under the level's
/// vision, for <see cref="LearnAfter"/> seconds on end.
/// </summary>
internal sealed class HumanEyes
{
    /// <summary>Seconds in the scope circle after which a clue (or the want of one) is recognised.</summary>
    public const double LearnAfter = 0.3;

    /// <summary>What hides a character from view: scenery, ground and the tree canopies.</summary>
    private static readonly int SceneryLayers = (1 << Layers.Default) | (1 << Layers.Foliage) | (1 << Layers.Ground);

    private readonly Dictionary<Character, Memory> _memory = new();

    /// <summary>One character as the bot remembers it.</summary>
    public sealed class Memory
    {
        public Vector3 LastSeenAt;

        public double LastSeenTime = double.NegativeInfinity;

        /// <summary>Seconds it has stood inside the scope circle on end.</summary>
        public double InCircleFor;

        /// <summary>Null until learned; then whether it carried a clue still wanted when it was learned.</summary>
        public bool? CarriesClue;

        /// <summary>The clues it was seen to carry.</summary>
        public Item[] Clues = [];

        /// <summary>Until this game time it is not looked for where it was last seen (it was not there).</summary>
        public double MissingUntil = double.NegativeInfinity;
    }

    public IReadOnlyDictionary<Character, Memory> Known => _memory;

    public void Forget() => _memory.Clear();

    /// <summary>Looks at the whole screen: every living character that is seen is remembered where it stands.</summary>
    public void LookAround(LevelManager level, Camera camera, double now)
    {
        foreach (var character in level.m_levelCharacters)
        {
            if (!IsLiving(character))
                continue;
            if (Seen(level.Scene, camera, character) is not { } at)
                continue;
            var memory = Remember(character);
            memory.LastSeenAt = at;
            memory.LastSeenTime = now;
            memory.MissingUntil = double.NegativeInfinity;
        }
    }

    /// <summary>
    /// One frame through the scope: characters that stand in the circle and are seen count up
    /// their time there (the rest start again), and learn their clue once the time is enough.
    /// </summary>
    public void LookThroughScope(LevelManager level, Camera camera, Vector2 circleCentre, float circleRadius, double frameTime, double now)
    {
        foreach (var character in level.m_levelCharacters)
        {
            if (!IsLiving(character))
                continue;
            var memory = _memory.GetValueOrDefault(character);
            var screen = camera.WorldToScreenPoint(AutoAim.BodyCentre(character));
            var inCircle = screen.Z > 0f && Vector2.Distance(new Vector2(screen.X, screen.Y), circleCentre) <= circleRadius;
            if (!inCircle || Seen(level.Scene, camera, character) is not { } at)
            {
                if (memory is not null)
                    memory.InCircleFor = 0;
                continue;
            }

            memory ??= Remember(character);
            memory.LastSeenAt = at;
            memory.LastSeenTime = now;
            memory.InCircleFor += frameTime;
            if (memory.CarriesClue is null && memory.InCircleFor >= LearnAfter - 1e-9)
                Learn(level, character, memory);
        }
    }

    /// <summary>Whether the character is known to carry a clue still on the checklist (null: not learned yet).</summary>
    public bool? Wanted(LevelManager level, Character character)
    {
        if (!_memory.TryGetValue(character, out var memory) || memory.CarriesClue is null)
            return null;
        // The checklist shows which clues are still to be found.
        return memory.Clues.Any(level.m_targetItems.Contains);
    }

    public Memory? Of(Character character) => _memory.GetValueOrDefault(character);

    /// <summary>The body centre when the character is on screen and not hidden by scenery, else null.</summary>
    public static Vector3? Seen(Scene scene, Camera camera, Character character)
    {
        var centre = AutoAim.BodyCentre(character);
        var screen = camera.WorldToScreenPoint(centre);
        if (screen.Z <= camera.NearClip || screen.X < 0f || screen.Y < 0f || screen.X > camera.PixelWidth || screen.Y > camera.PixelHeight)
            return null;
        var head = centre + new Vector3(0f, 0.6f, 0f);
        return Unhidden(scene, camera.Transform.Position, centre) || Unhidden(scene, camera.Transform.Position, head) ? centre : null;
    }

    /// <summary>The body's box on screen (bottom-left origin), or null when it is not wholly in front of the camera.</summary>
    public static RectF? ScreenBox(Camera camera, Character character)
    {
        if (character.GetComponent<Collider>() is not { } collider)
            return null;
        var b = collider.Bounds;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            if (p.Z <= camera.NearClip)
                return null;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Unhidden(Scene scene, Vector3 eye, Vector3 point)
    {
        var toPoint = point - eye;
        var distance = toPoint.Length();
        if (distance < 1e-3f)
            return true;
        return !PhysicsWorld.Of(scene).Raycast(new Ray(eye, toPoint / distance), out _, distance - 0.3f, SceneryLayers);
    }

    private static bool IsLiving(Character character) => !character.IsDestroyed && character.IsAlive;

    private Memory Remember(Character character)
    {
        if (!_memory.TryGetValue(character, out var memory))
        {
            memory = new Memory();
            _memory[character] = memory;
        }

        return memory;
    }

    private static void Learn(LevelManager level, Character character, Memory memory)
    {
        memory.Clues = character.Items.Where(level.m_targetItems.Contains).ToArray();
        memory.CarriesClue = memory.Clues.Length > 0;
    }
}
