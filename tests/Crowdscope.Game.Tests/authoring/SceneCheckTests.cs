/*
 * Checks the faults that `SceneCheck.Check` reports for a post's spawn slots, and the aim test
 * `PostAim.IsWithinLimits`. The slot tests build a small scene whose positions are chosen so that
 * each slot breaks a known rule or none, then compare the fault texts. The aim test works
 * backwards: it places a camera at a given pitch and yaw, finds the ground point it looks at, and
 * expects that point to be allowed exactly when the angles are.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class SceneCheckTests
{
    private static readonly int[] Pitch = [0, 30];
    private static readonly int[] Yaw = [-30, 30];

    /// <summary>
    /// A post 10 up at the south edge of 40 x 40 ground, looking north within the limits above, with
    /// slots: one well inside the view, one off the ground, one behind the post's back, and one
    /// inside the view but near its edge, so that its first walk can leave it.
    /// </summary>
    private static Scene PostOverGround(Action<Scene>? more = null)
    {
        var loop = new GameLoop(new LoopOptions { Seed = 1, FixedStep = 1f / 60f });
        loop.LoadScene(new DelegateSceneSource("check", scene =>
        {
            Build(scene);
            // `more` runs after the standard objects exist and before the first step, so it can
            // find a slot and change it while the scene is still being loaded.
            more?.Invoke(scene);
        }));
        loop.Step();
        return loop.ActiveScene;
    }

    private static void Build(Scene scene)
    {
        var ground = scene.CreateObject("ground");
        ground.Layer = Layers.Ground;
        // The ground reaches from -20 to 20 on both axes, so z = 30 is off it while (-19, -19) is
        // still on it.
        ground.AddComponent<NavSurface>().Size = new Vector2(40, 40);
        var post = scene.CreateObject("Post");
        post.Transform.Position = new Vector3(0, 10, -25);
        var pos = post.AddComponent<SniperPos>();
        pos.ClampX = Pitch;
        pos.ClampY = Yaw;
        Slot(post, "Inside", new Vector3(0, 0, 8));
        Slot(post, "OffGround", new Vector3(0, 0, 30));
        // Seen from the post at (0, -25), this slot is 19 to the west and 6 to the north, a yaw of
        // about -72 degrees, far outside -30.
        Slot(post, "Behind", new Vector3(-19, 0, -19));
        // 10 east and 25 north of the post is a yaw of about 22 degrees, inside the limit; a walk
        // of 5 further east gives about 31 and leaves the view.
        Slot(post, "NearTheEdge", new Vector3(10, 0, 0));
    }

    private static void Slot(GameObject post, string name, Vector3 at)
    {
        var slot = post.Scene!.CreateObject(name, post.Transform);
        // Set in world space, so the post's own position is not added and the faults quote these
        // same numbers.
        slot.Transform.Position = at;
        slot.AddComponent<CharacterHolder>();
    }

    [Fact]
    public void Each_slot_off_the_area_out_of_aim_or_whose_first_walk_leaves_the_view_is_one_fault()
    {
        var result = SceneCheck.Check("test", PostOverGround());

        Assert.False(result.Passed);
        Assert.Equal((1, 4), (result.Posts, result.Slots));
        // The order counts, and so does the number: `Behind` gives two faults, `OffGround` one and
        // `Inside` none.
        Assert.Collection(
            result.Faults,
            f => Assert.Equal("Post/OffGround: spawn point (0, 30) is off the walkable area", f),
            f => Assert.Equal("Post/Behind: spawn point (-19, -19) is outside the aim limits of Post", f),
            f => Assert.StartsWith("Post/Behind: ", f),
            f => Assert.Matches(@"^Post/NearTheEdge: \d+ of \d+ sampled points of walkable ground within a first walk \(10 m\) are outside the aim limits of Post, the nearest at \(", f));
        Assert.StartsWith("test: 4 faults in 1 posts, 4 spawn slots", result.Summary);
    }

    [Fact]
    public void A_slot_whose_character_stands_still_is_not_walked()
    {
        var scene = PostOverGround(s =>
        {
            var edge = s.AllObjects().Single(o => o.Name == "NearTheEdge").GetComponent<CharacterHolder>()!;
            var still = s.CreateObject("character", edge.Transform).AddComponent<Character>();
            still.m_canMove = false;
            edge.CurrentCharacter = still;
        });

        // The other slots keep their faults, so only this one is judged; without the still
        // character it has the walk fault expected in the test above.
        Assert.DoesNotContain(SceneCheck.Check("test", scene).Faults, f => f.StartsWith("Post/NearTheEdge"));
    }

    /// <summary>
    /// Pairs of pitch and yaw. Some lie exactly on a limit, such as pitch 0 or yaw -30, so the
    /// limits themselves must count as allowed.
    /// </summary>
    public static TheoryData<float, float> Aims => new()
    {
        { 0f, 0f }, { 30f, 0f }, { 15f, -30f }, { 0.5f, 29.5f }, { 29.5f, -12f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_ground_under_the_view_centre_is_within_the_limits_exactly_when_its_aim_is(float pitch, float yaw)
    {
        var post = new Vector3(0, 10, -25);
        bool Within(float p, float y) => PostAim.IsWithinLimits(post, Pitch, Yaw, true, ViewCentre(post, p, y));

        Assert.True(Within(pitch, yaw));
        // Moves one angle at a time to one degree past a limit: yaw -12 becomes -31, and below,
        // pitch 0.5 becomes -1 while 15 becomes 31.
        Assert.False(Within(pitch, yaw >= 0 ? 31f : -31f));
        Assert.False(Within(pitch < 15 ? -1f : 31f, yaw));
    }

    /// <summary>Where the view's centre meets the ground with the rig at the post taking the aim.</summary>
    private static Vector3 ViewCentre(Vector3 post, float pitch, float yaw)
    {
        var rig = new GameObject("rig");
        rig.Transform.Position = post;
        rig.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        var camera = new GameObject("camera");
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = PostAim.CameraOffset;
        camera.Transform.LocalEulerAngles = PostAim.CameraTilt;
        // The result is nullable, so an aim whose view centre never meets the ground would throw
        // here instead of giving a point.
        return PostAim.GroundHit(camera.Transform)!.Value;
    }
}
