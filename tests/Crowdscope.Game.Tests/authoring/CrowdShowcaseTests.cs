/*
 * Looks back over one scripted run of the showcase. xUnit creates the `ShowcaseScript` fixture
 * once for the class, so the tests share its recorded frames, slot reports and deaths, as well as
 * the live scene objects. Time windows are cut out of the recording with `StatesOf` and `Between`,
 * around the shot and death times. The tests only read: one that stepped the loop or changed a
 * character would alter what the others see.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>The showcase's script on the plaza: the crowd loads on the post's slots, walks, panics at the shot, shakes, and one dies.</summary>
public sealed class CrowdShowcaseTests(ShowcaseScript script) : IClassFixture<ShowcaseScript>
{
    [Fact]
    public void Every_slot_of_the_post_reports_one_character_standing_on_it()
    {
        var slots = script.Showcase.Slots;
        Assert.Equal(8, slots.Count);
        // Both sides are sorted by ID, so the order of the reports does not matter here, while a
        // slot that reported twice or not at all breaks the equality.
        Assert.Equal(slots.OrderBy(s => s.ID), script.Reports.Select(r => r.Holder).OrderBy(s => s.ID));
        foreach (var report in script.Reports)
        {
            Assert.NotNull(report.Character);
            Assert.True(report.IsChildOfHolder, $"{report.Character.Name} is not on slot {report.Holder.ID}");
            Assert.True(Vector3.Distance(report.HolderPosition, report.CharacterPosition!.Value) < 0.05f,
                $"{report.Character.Name} appeared at {report.CharacterPosition}, its slot is at {report.HolderPosition}");
        }

        Assert.Equal(script.Reports.Select(r => r.Character), script.Showcase.Characters);
    }

    [Fact]
    public void The_crowd_walks_before_the_shot()
    {
        var walked = script.Showcase.Characters.Count(c =>
        {
            // Distance is measured from the first recorded state, so pacing about within a metre
            // does not count as having walked. An empty recording gives false, since `states[0]`
            // is read only inside the lambda.
            var states = script.StatesOf(c, 0f, ShowcaseScript.ShotAt);
            return states.Any(s => Vector3.Distance(s.State.Position, states[0].State.Position) > 1f);
        });
        // Each one pauses 2 to 5 s at its first stop at most; all but an unlucky one have walked a metre by then.
        Assert.True(walked >= script.Showcase.Characters.Count - 1, $"only {walked} of {script.Showcase.Characters.Count} walked");
        Assert.All(script.Between(0f, ShowcaseScript.ShotAt), f => Assert.All(f.States.Values, s => Assert.False(s.IsRunAway)));
        // Strolling shows as a WalkSpeed of 0.1, while the scared reach 1 after the shot.
        Assert.Contains(script.Between(0f, ShowcaseScript.ShotAt), f => f.States.Values.Any(s => s.WalkSpeed == 0.1f));
    }

    [Fact]
    public void The_shot_lands_on_the_ground_and_sends_everyone_within_ten_running_and_nobody_farther()
    {
        var shot = script.ShotFrame;
        Assert.NotNull(shot);
        Assert.InRange(shot.Time, ShowcaseScript.ShotAt - 0.02f, ShowcaseScript.ShotAt + 0.05f);
        var point = script.Showcase.ShotPoint!.Value;
        // The ray starts 1 above the reported point and goes 2 straight down, so it finds the
        // surface there even if the point lies slightly above or below it.
        Assert.True(PhysicsWorld.Of(script.Run.Scene).Raycast(new Ray(point + Vector3.UnitY, -Vector3.UnitY), out var under, 2f));
        Assert.Equal(Layers.Ground, under.Collider.GameObject.Layer);

        var near = new List<Character>();
        foreach (var (c, s) in shot.States)
        {
            var d = Flat(s.Position - point);
            // Characters between `Radius - 1` and `Radius + 1.5` are not judged. With a radius of
            // 10, those nearer than 9 must run and those farther than 11.5 must not.
            if (d < Fright.Radius - 1f)
            {
                near.Add(c);
                Assert.True(s.IsRunAway && s.Speed == 3f, $"{c.Name}, {d:0.0} from the shot, does not run (speed {s.Speed})");
            }
            else if (d > Fright.Radius + 1.5f)
            {
                Assert.False(s.IsRunAway, $"{c.Name}, {d:0.0} from the shot, runs");
            }
        }

        Assert.NotEmpty(near);
        // `Scared` may also hold characters from the unjudged band, so it is cut down to the near
        // ones before comparing.
        Assert.Equal(near.OrderBy(c => c.Name), script.Showcase.Scared.Where(near.Contains).OrderBy(c => c.Name));
    }

    [Fact]
    public void The_scared_run_and_then_stand_shaking_five_to_ten_seconds_after_the_shot()
    {
        var shotTime = script.ShotFrame!.Time;
        foreach (var c in script.Showcase.Scared)
        {
            var after = script.StatesOf(c, shotTime);
            Assert.Contains(after, a => a.State.WalkSpeed == 1f);
            // The samples stop at 4.9 s, just before the earliest moment at which shaking is
            // accepted below.
            var run = after.Where(a => a.Time < shotTime + 4.9f).Select(a => a.State.Position).ToList();
            // Adds up the steps between neighbouring samples, so a path with turns counts in full.
            // At speed 3 for 4.9 s that would be about 14.7, which leaves room above the 10
            // demanded.
            var ran = run.Zip(run.Skip(1), (a, b) => Flat(b - a)).Sum();
            Assert.True(ran > 10f, $"{c.Name} ran only {ran:0.0} in its first 5 s");
            // If nobody shakes, `FirstOrDefault` gives a default tuple whose State is null, which
            // the next assertion turns into a readable failure.
            var shaking = after.FirstOrDefault(a => a.State.Shaking);
            Assert.True(shaking.State is not null, $"{c.Name} never shakes");
            Assert.InRange(shaking.Time - shotTime, 4.95f, 10.05f);
            // Standing still while it shakes.
            var still = after.Where(a => a.Time >= shaking.Time && a.Time < shaking.Time + 2.5f).Select(a => a.State.Position).ToList();
            Assert.True(Flat(still[^1] - still[0]) < 0.2f, $"{c.Name} moves while shaking");
        }
    }

    [Fact]
    public void At_the_death_time_one_character_dies_once_grey_on_the_default_layer()
    {
        var victim = script.Showcase.Victim;
        Assert.NotNull(victim);
        // A list of exactly one entry rules out both a second death of the victim and the death of
        // anyone else.
        Assert.Equal([victim], script.Deaths);
        Assert.False(victim.IsAlive);
        // The 0.05 s on either side of the death time is left out, as the change lands on a frame
        // and not on the exact time.
        Assert.All(script.StatesOf(victim, 0f, ShowcaseScript.DeathAt - 0.05f), s => Assert.True(s.State.IsAlive));
        Assert.All(script.StatesOf(victim, ShowcaseScript.DeathAt + 0.05f), s => Assert.False(s.State.IsAlive));
        Assert.Same(victim.m_colorLessMat, victim.m_fullbodyMesh!.SharedMaterials[0]);
        Assert.Equal(MaterialKind.PlainGrey, victim.m_fullbodyMesh.SharedMaterials[0].Kind);
        Assert.Equal(Layers.Default, victim.m_fullbodyMesh.GameObject.Layer);
        Assert.Equal(Layers.Default, victim.m_topClothMat!.GameObject.Layer);
        Assert.Equal(Layers.Default, victim.m_bottomClothMat!.GameObject.Layer);
        // With the agent off, navigation can no longer move the body.
        Assert.False(victim.m_agent!.Enabled);
        // The body stays where it fell.
        var lying = script.StatesOf(victim, ShowcaseScript.DeathAt + 0.05f).Select(s => s.State.Position).ToList();
        Assert.True(Flat(lying[^1] - lying[0]) < 0.01f);
    }

    [Fact]
    public void The_item_camera_follows_the_main_camera_into_a_screen_sized_texture_shown_in_the_scope_circle()
    {
        var showcase = script.Showcase;
        var main = showcase.MainCamera!;
        var vision = showcase.VisionCamera!;
        Assert.Equal(RigBuilder.ItemScopeName, vision.Name);
        Assert.True(vision.IsActiveAndEnabled);
        Assert.True(Vector3.Distance(vision.Transform.Position, main.Transform.Position) < 1e-4f);
        // The dot product is the cosine of half the angle between the rotations, so this allows
        // about half a degree.
        Assert.True(Quaternion.Dot(vision.Transform.Rotation, main.Transform.Rotation) > 0.99999f);
        Assert.Equal(main.FieldOfView, vision.FieldOfView);
        var loop = script.Run.Loop;
        Assert.Equal((loop.Screen.Width, loop.Screen.Height), (showcase.ScopeTexture!.Width, showcase.ScopeTexture.Height));

        // `Single` throws if no image, or more than one, shows the scope texture.
        var raw = script.Run.Scene.FindComponents<UiRawImage>().Single(r => r.RenderTexture == showcase.ScopeTexture);
        Assert.Equal(MaskShape.Circle, raw.GetComponentInParent<UiMask>()!.Shape);
        var screen = raw.GetComponent<UiRect>()!.ComputeScreenRect();
        // The image covers the whole screen and its texture has the screen's size, so the picture
        // is not scaled; the round shape comes from the mask alone.
        Assert.Equal(new RectF(0f, 0f, loop.Screen.Width, loop.Screen.Height), screen);
    }

    /// <summary>
    /// Length on the ground plane, with height ignored: (3, 5, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
