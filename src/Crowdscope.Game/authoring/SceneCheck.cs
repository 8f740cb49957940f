using System.Globalization;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A level designer's check of a level scene, post by post: every spawn slot must stand on the
/// walkable area and within its post's aim limits, and all the ground its character can reach
/// on its first walk (within the wander radius, over walkable ground) must lie within them too,
/// or a character can walk out of the player's reach before the level has begun. Characters
/// placed on their slots standing still are not walked.
/// </summary>
public static class SceneCheck
{
    /// <summary>Checks the scene file at the path, or the shipped plaza when there is none.</summary>
    /// <exception cref="SceneDataException">The scene cannot be read.</exception>
    public static SceneCheckResult Run(string? scenePath, ContentLibrary content)
    {
        var scene = scenePath is null ? content.LoadScene(ContentBuilder.LevelScene) : SceneFile.Load(scenePath, content.Context);
        var loop = new GameLoop(new LoopOptions { Seed = 1, FixedStep = 1f / 60f });
        loop.LoadScene(new WithoutLevelFlow(scene));
        loop.Step();
        return Check(scenePath ?? ContentBuilder.LevelScene, loop.ActiveScene);
    }

    /// <summary>The faults of a loaded scene, one line each, and what was checked.</summary>
    public static SceneCheckResult Check(string sceneName, Scene scene)
    {
        var area = NavArea.Of(scene);
        var faults = new List<string>();
        var posts = scene.FindComponents<SniperPos>(true).ToList();
        var slots = 0;
        foreach (var post in posts)
        {
            foreach (var holder in post.GameObject.GetComponentsInChildren<CharacterHolder>(true))
            {
                slots++;
                faults.AddRange(SlotFaults(post, holder, area));
            }
        }

        return new SceneCheckResult(sceneName, posts.Count, slots, faults);
    }

    private static IEnumerable<string> SlotFaults(SniperPos post, CharacterHolder holder, NavArea area)
    {
        var spawn = holder.Transform.Position;
        var path = holder.GameObject.Path;
        if (!area.IsWalkable(spawn))
        {
            yield return $"{path}: spawn point {Flat(spawn)} is off the walkable area";
            yield break;
        }

        if (!PostAim.IsWithinLimits(post, spawn))
            yield return $"{path}: spawn point {Flat(spawn)} is outside the aim limits of {post.Name}";
        // A character placed on the slot that stands still (a line-up) walks nowhere.
        if (holder.CurrentCharacter is { m_canMove: false })
            yield break;
        var walk = PostAim.FirstWalkGround(spawn, area.IsWalkable);
        var unseen = walk.Where(p => !PostAim.IsWithinLimits(post, p)).ToList();
        if (unseen.Count > 0)
        {
            var nearest = unseen.MinBy(p => Vector3.DistanceSquared(p, spawn));
            yield return $"{path}: {unseen.Count} of {walk.Count} sampled points of walkable ground within a first walk ({Character.WanderRadius:0} m) "
                + $"are outside the aim limits of {post.Name}, the nearest at {Flat(nearest)}";
        }
    }

    private static string Flat(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Z:0.##})");
}
