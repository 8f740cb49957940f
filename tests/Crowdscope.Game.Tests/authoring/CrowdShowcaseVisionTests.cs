/*
 * Runs short showcases of its own with different settings, unlike a shared recording, because
 * scope, post and followed slot change per case. The tests check which cameras are on and what
 * they draw, that the view stays on a followed character until it dies, and that a wrong post or
 * slot is logged and replaced by a default.
 */
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public class CrowdShowcaseVisionTests
{
    private static readonly int[] VisionLayers = [Layers.ItemVision, Layers.ColorVision, Layers.AlienVision, Layers.TattooVision];

    [Theory]
    [InlineData(ScopeType.Item, RigBuilder.ItemScopeName, Layers.ItemVision)]
    [InlineData(ScopeType.Alien, RigBuilder.AlienScopeName, Layers.AlienVision)]
    [InlineData(ScopeType.Color, RigBuilder.ColorScopeName, Layers.ColorVision)]
    [InlineData(ScopeType.Tattoo, RigBuilder.TattooScopeName, Layers.TattooVision)]
    public void Only_the_scopes_vision_camera_is_on_and_it_draws_the_crowds_clue_layer_which_the_main_camera_never_draws(
        ScopeType scope, string cameraName, int clueLayer)
    {
        using var run = new ShowcaseRun(new CrowdShowcaseSettings { PostIndex = 1, Scope = scope, FollowSlot = 0, ShotAt = -1, DeathAt = -1 });
        run.Loop.Step();
        run.RunTo(3f);
        var showcase = run.Showcase;
        var world = RenderWorld.Of(run.Scene);
        var vision = showcase.VisionCamera!;

        Assert.Equal(cameraName, vision.Name);
        // Inactive cameras are fetched too and then filtered, so the two-item list below shows
        // that the rig's other cameras are off.
        var rigCameras = showcase.MainCamera!.Transform.Parent!.GameObject.GetComponentsInChildren<Camera>(includeInactive: true).ToList();
        Assert.Equal([showcase.MainCamera, vision], rigCameras.Where(c => c.IsActiveAndEnabled));
        // Only renderers under a Character count; scenery on the same layer would not prove that
        // the crowd carries clues.
        var clues = world.VisibleRenderers(vision).Where(r => r.GameObject.Layer == clueLayer && r.GetComponentInParent<Character>() is not null).ToList();
        Assert.NotEmpty(clues);
        Assert.DoesNotContain(world.VisibleRenderers(showcase.MainCamera), r => VisionLayers.Contains(r.GameObject.Layer));
        // The colour level sees plain sight in black and white; the scope keeps its colours.
        Assert.Equal(scope == ScopeType.Color ? 1f : 0f, world.GreyscaleFor(showcase.MainCamera));
        Assert.Equal(0f, world.GreyscaleFor(vision));
    }

    [Fact]
    public void Following_a_slot_keeps_its_character_in_the_middle_of_the_view_at_the_posts_zoom_and_makes_it_the_one_scared_and_killed()
    {
        using var run = new ShowcaseRun(new CrowdShowcaseSettings { PostIndex = 1, FollowSlot = 0, ShotAt = 4f, DeathAt = 8f });
        // The first step loads the scene. Reading Showcase before it throws.
        run.Loop.Step();
        var post = run.Showcase.Post!;
        // A function, so Featured is read again at each use.
        var featured = () => run.Showcase.Featured!;
        var camera = run.Showcase.MainCamera!;
        // One time before the shot at 4 s and three after it, the last just before the death at 8
        // s.
        foreach (var t in new[] { 2f, 4.5f, 6f, 7.9f })
        {
            run.RunTo(t);
            var body = featured().m_fullbodyMesh!.WorldBounds().Center;
            // Makes sure that the point aimed at is on the body, between 0.5 and 2 above the
            // character's origin.
            Assert.InRange(body.Y - featured().Transform.Position.Y, 0.5f, 2f);
            var off = Vector3.Normalize(body - camera.Transform.Position);
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them. Above cos 1°, about 0.99985, the body is less than one degree off the middle.
            Assert.True(Vector3.Dot(off, camera.Transform.Forward) > MathF.Cos(1f * MathF.PI / 180f), $"at {t} s the followed character is off the middle of the view");
        }

        Assert.Equal(post.ZoomInFOV, camera.FieldOfView);
        Assert.Contains(featured(), run.Showcase.Scared);
        run.RunTo(8.5f);
        Assert.Same(featured(), run.Showcase.Victim);
        Assert.False(featured().IsAlive);
    }

    [Theory]
    [InlineData(99, -1, "there is no post 99")]
    [InlineData(1, 40, "has no slot 40")]
    public void A_post_or_slot_that_does_not_exist_is_logged_and_the_showcase_goes_on_with_post_0_or_the_middle_of_the_slots(int post, int follow, string message)
    {
        using var run = new ShowcaseRun(new CrowdShowcaseSettings { PostIndex = post, FollowSlot = follow });
        run.Loop.Step();
        run.RunTo(2f);

        Assert.Contains(run.Loop.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message));
        // Post 99 falls back to 0, while post 1 is kept when only its slot is wrong.
        Assert.Equal(post == 99 ? 0 : post, run.Showcase.PostIndex);
        // The first row already asks for -1; in the second, slot 40 has to be reset to it.
        Assert.Equal(-1, run.Showcase.FollowSlot);
        Assert.Equal(run.Showcase.Slots.Count, run.Showcase.Characters.Count);
    }
}
