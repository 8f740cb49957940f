using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A fright: a shot into the ground or a death sends every character near it running. One place
/// for its reach, so the rifle, the crowd and the showcase scare the same people.
/// </summary>
public static class Fright
{
    /// <summary>How far from the point a character's collider may be and still take fright.</summary>
    public const float Radius = 10f;

    /// <summary>
    /// Every character with a collider (on itself or a child) within <see cref="Radius"/> of the
    /// point runs away, in the order the physics query meets them; the dead and those already
    /// running ignore it. Hands back the characters reached.
    /// </summary>
    public static IReadOnlyList<Character> ScareAround(Scene scene, Vector3 point)
    {
        var reached = new List<Character>();
        foreach (var collider in PhysicsWorld.Of(scene).OverlapSphere(point, Radius))
        {
            Reach(reached, collider.GetComponent<Character>());
            Reach(reached, collider.GetComponentInParent<Character>());
        }

        return reached;
    }

    private static void Reach(List<Character> reached, Character? character)
    {
        if (character is null || reached.Contains(character))
            return;
        reached.Add(character);
        character.RunAway();
    }
}
