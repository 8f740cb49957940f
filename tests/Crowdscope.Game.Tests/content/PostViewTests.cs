using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>What the player sees through the scope from each post of the level scene.</summary>
public class PostViewTests
{
    /// <summary>A character's height, and the height of its chest, where the aim meets it.</summary>
    private const float Height = 1.8f;

    private static readonly Vector3 Chest = new(0f, 1.2f, 0f);

    private static readonly Lazy<GameLoop> Level = new(() => GameContent.Play());

    private static Scene Scene => Level.Value.ActiveScene;

    /// <summary>Pixels a character stands tall on a 720-pixel-high screen, seen from this far at this field of view.</summary>
    private static float PixelsTall(float distance, float fieldOfView) =>
        720f * Height / (2f * distance * MathF.Tan(fieldOfView * MathF.PI / 360f));

    /// <summary>Ground points on a 2 m grid of the walkable area that the post can aim at, with the distance from the eye to a chest there.</summary>
    private static List<(Vector3 Ground, Vector3 Eye, float Distance)> InView(SniperPos post)
    {
        var points = new List<(Vector3, Vector3, float)>();
        for (var x = -PlazaBuilder.WalkHalf + 1f; x <= PlazaBuilder.WalkHalf - 1f; x += 2f)
        {
            for (var z = -PlazaBuilder.WalkHalf + 1f; z <= PlazaBuilder.WalkHalf - 1f; z += 2f)
            {
                var ground = new Vector3(x, 0f, z);
                if (!PostAim.TryAim(post.Transform.Position, post.ClampX, post.ClampY, post.UseYDelta, ground, 1.5f, out var aim))
                    continue;
                var eye = PostAim.CameraPosition(post.Transform.Position, aim);
                points.Add((ground, eye, Vector3.Distance(eye, ground + Chest)));
            }
        }

        return points;
    }

    [Fact]
    public void From_every_post_at_its_zoom_a_character_anywhere_it_can_aim_stands_tall_in_the_scope()
    {
        var circle = SniperInterfaceBuilder.ScopeDiameter;
        foreach (var post in Scene.FindComponents<SniperPos>(true))
        {
            var view = InView(post);
            Assert.True(view.Count > 300, $"{post.Name} can aim at only {view.Count} points of the plaza");
            var far = view.Max(p => p.Distance);
            var near = view.Min(p => p.Distance);
            Assert.True(PixelsTall(far, post.ZoomInFOV) >= circle * 0.22f, $"{post.Name}: a character {far:0} m away is only {PixelsTall(far, post.ZoomInFOV):0} px tall in a {circle} px scope");
            Assert.True(PixelsTall(near, post.ZoomInFOV) <= circle * 1.3f, $"{post.Name}: a character {near:0} m away is {PixelsTall(near, post.ZoomInFOV):0} px tall, far more than the scope");
        }
    }

    [Fact]
    public void Props_block_few_lines_of_sight_to_the_crowd_and_canopies_none_through_the_scope()
    {
        var rig = Scene.FindComponent<Sniper>()!;
        var vision = rig.m_itemScope!;
        foreach (var canopy in Scene.AllObjects().Where(o => o.Name == "Canopy"))
            Assert.False(vision.DrawsLayer(canopy.Layer), $"{canopy.Path} shows in the scope");

        // What a shot along the line of sight would meet before the chest: trunks, poles, benches, the fountain ...
        var physics = PhysicsWorld.Of(Scene);
        foreach (var post in Scene.FindComponents<SniperPos>(true))
        {
            var view = InView(post);
            var hidden = view.Count(p =>
            {
                var to = p.Ground + Chest - p.Eye;
                var ray = new Ray(p.Eye, Vector3.Normalize(to));
                return physics.RaycastAll(ray, to.Length() - 0.5f).Any(h => h.GameObject.Layer != Layers.Ground);
            });
            Assert.True(hidden < view.Count * 0.1f, $"{post.Name}: {hidden} of {view.Count} spots are hidden behind props");
        }
    }
}
