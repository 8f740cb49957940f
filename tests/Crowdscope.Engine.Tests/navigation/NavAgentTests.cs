/*
 * Checks how an agent plans and walks over a baked area: arrival, clearance, speed, stopping, and
 * what happens when the ground, the obstacles or the agent itself change. Each test builds a small
 * world with NavTestScene, sets a destination and steps the loop, either for a fixed number of
 * frames or through WalkUntilArrived, whose callback checks the state after each frame. A
 * destination is first pending, then a path, and arrival shows as neither. Expected positions
 * follow from 60 frames per second and the default agent radius of 0.4.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class NavAgentTests
{
    /// <summary>
    /// The box covers x -3..3 and z -1..1, so the straight line along x = 0 is blocked and an agent
    /// of radius 0.4 must go out to about x = 3.4.
    /// </summary>
    private static readonly Vector3 BoxCenter = new(0, 0, 0);
    private static readonly Vector3 BoxSize = new(6, 3, 2);

    /// <summary>Open ground with a wide box between the agent at z = -6 and its destination at z = 6.</summary>
    private static (NavTestScene Scene, NavAgent Agent) AgentBehindBox()
    {
        var n = new NavTestScene();
        n.Ground(30, 30);
        n.Building(BoxCenter, BoxSize);
        var agent = n.Agent(new Vector3(0, 0, -6));
        return (n, agent);
    }

    [Fact]
    public void An_agent_walks_round_a_box_to_its_destination_and_never_enters_it()
    {
        var (n, agent) = AgentBehindBox();
        var destination = new Vector3(0, 0, 6);
        Assert.True(agent.SetDestination(destination));
        // Adds up the steps between frames, which tells a real detour from a walk straight
        // through; the end position alone could not.
        var travelled = 0f;
        var last = agent.Transform.Position;
        var closest = float.PositiveInfinity;

        Assert.True(n.WalkUntilArrived(agent, everyFrame: () =>
        {
            var p = agent.Transform.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            closest = MathF.Min(closest, NavTestScene.FlatDistanceToBox(p, BoxCenter, BoxSize));
            Assert.True(n.Area.IsWalkable(p), $"off the area at {p}");
        }));

        Assert.True(Vector3.Distance(agent.Transform.Position, destination) < 0.01f);
        // The distance is taken from the agent's centre, so it must stay at least the agent
        // radius; the 1e-3 only absorbs rounding.
        Assert.True(closest >= 0.4f - 1e-3f, $"came within {closest} of the box");
        // Straight through would be 12; round the box's side it is at least 2 * sqrt(3.4^2 + 6^2).
        Assert.True(travelled > 13.5f, $"travelled {travelled}");
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void The_path_is_ready_on_a_later_frame_and_the_remaining_distance_shrinks()
    {
        var (n, agent) = AgentBehindBox();
        n.Loop.Step();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 6)));
        Assert.True(agent.PathPending);
        // While the path is pending there is no route to measure, so the value is the straight
        // distance from z = -6 to z = 6.
        Assert.Equal(12f, agent.RemainingDistance, 0.01f);

        n.Loop.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var previous = agent.RemainingDistance;
        // Once planned, the value follows the route round the box, so it jumps up from 12 before
        // it starts to shrink.
        Assert.True(previous > 13.5f, $"the planned path round the box is {previous}");

        var frames = 0;
        // The frame limit keeps an agent that never arrives from hanging the test. The decrease is
        // strict, so a single frame of standing still fails.
        while (agent.HasPath && frames++ < 1000)
        {
            n.Loop.Step();
            Assert.True(agent.RemainingDistance < previous, $"frame {frames}: {agent.RemainingDistance} after {previous}");
            previous = agent.RemainingDistance;
        }

        Assert.Equal(0f, agent.RemainingDistance);
    }

    /// <summary>
    /// Start runs inside the first frame and leaves the path pending when that frame ends. A
    /// destination set between frames is instead planned by the very next step.
    /// </summary>
    [Fact]
    public void A_destination_set_inside_a_frame_is_planned_on_the_next_frame()
    {
        var (n, agent) = AgentBehindBox();
        var pendingSeenAfterFrame = new List<bool>();
        var setter = agent.GameObject.AddComponent<DestinationSetter>();
        setter.Agent = agent;
        n.Loop.Step();
        pendingSeenAfterFrame.Add(agent.PathPending);
        n.Loop.Step();
        pendingSeenAfterFrame.Add(agent.PathPending);
        Assert.Equal(new[] { true, false }, pendingSeenAfterFrame);
    }

    private sealed class DestinationSetter : Component
    {
        public NavAgent? Agent;

        protected internal override void Start() => Agent!.SetDestination(new Vector3(5, 0, 5));
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_goes_on_when_resumed()
    {
        var n = new NavTestScene();
        n.Ground(30, 30);
        // An acceleration of 0 means full speed at once, not no movement, which makes the distance
        // walked simply speed times time.
        var agent = n.Agent(new Vector3(-10, 0, 0), speed: 2f, acceleration: 0f);
        agent.SetDestination(new Vector3(10, 0, 0));
        // The path is planned on the first frame, which already walks: 30 frames at 2 units per second.
        n.Loop.Run(30);
        Assert.Equal(-9f, agent.Transform.Position.X, 0.01f);

        agent.IsStopped = true;
        var stoppedAt = agent.Transform.Position;
        n.Loop.Run(30);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // From x = -9 to the destination at 10 are 19 units: stopping keeps the rest of the route.
        Assert.Equal(19f, agent.RemainingDistance, 0.01f);

        agent.IsStopped = false;
        // One frame is enough to be back at 2 units per second, as no ramp applies.
        n.Loop.Step();
        Assert.Equal(2f, agent.Velocity.Length(), 0.01f);
        Assert.True(n.WalkUntilArrived(agent));
        Assert.Equal(10f, agent.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Speed_changes_apply_on_the_way_and_acceleration_ramps_up_and_brakes()
    {
        var n = new NavTestScene();
        n.Ground(60, 10);
        var agent = n.Agent(new Vector3(-25, 0, 0), speed: 1f, acceleration: 4f);
        agent.SetDestination(new Vector3(25, 0, 0));
        n.Loop.Step();
        // One frame at 4 units per second squared adds 4/60, about 0.067 units per second.
        Assert.Equal(4f / 60f, agent.Velocity.Length(), 1e-4f);
        n.Loop.Run(60);
        Assert.Equal(1f, agent.Velocity.Length(), 0.01f);
        agent.Speed = 3f;
        // Going from 1 to 3 takes 2/4 = 0.5 s, or 30 frames, so 60 leave time to settle at the new
        // speed.
        n.Loop.Run(60);
        Assert.Equal(3f, agent.Velocity.Length(), 0.01f);
        var speeds = new List<float>();
        Assert.True(n.WalkUntilArrived(agent, everyFrame: () => speeds.Add(agent.Velocity.Length())));
        // The last entry belongs to the frame of arrival, where the agent already stands; the one
        // before it shows whether it slowed down on the way in.
        Assert.True(speeds[^2] < 0.5f, "brakes before the end: " + string.Join(", ", speeds.TakeLast(8)));
        Assert.Equal(25f, agent.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void An_agent_stands_on_the_ground_of_every_cell_it_walks_over_and_on_ground_moved_under_it()
    {
        var n = new NavTestScene();
        // The two pieces meet at x = 0, the left one at height 0 and the right one at 0.3, so the
        // walk crosses a step.
        n.Ground(10, 4, x: -5f);
        var upper = n.Ground(10, 4, x: 5f, height: 0.3f);
        var agent = n.Agent(new Vector3(-8f, 0f, 0f), speed: 2f);
        agent.SetDestination(new Vector3(8f, 0.3f, 0f));
        var heights = new HashSet<float>();
        var raised = false;
        Assert.True(n.WalkUntilArrived(agent, everyFrame: () =>
        {
            var p = agent.Transform.Position;
            // Read before the ground is moved further down, so agent and grid are compared in the
            // same state. The raised height is checked from the next frame on.
            var ground = n.Area.Grid.HeightAt(new Vector2(p.X, p.Z));
            Assert.Equal(ground, p.Y);
            heights.Add(p.Y);
            // At x = 6 there are still 2 units to go, which leaves frames in which the agent must
            // follow the ground up to 0.3 + 0.2 = 0.5.
            if (!raised && p.X > 6f)
            {
                // Moved under a walking agent: the area is baked again and the agent stays on it.
                raised = true;
                upper.Transform.Position += new Vector3(0f, 0.2f, 0f);
            }
        }));

        Assert.True(raised);
        Assert.Contains(0f, heights);
        Assert.Contains(0.3f, heights);
        Assert.Contains(0.5f, heights);
    }

    [Fact]
    public void An_agent_faces_the_way_it_walks()
    {
        var n = new NavTestScene();
        n.Ground(30, 30);
        var agent = n.Agent(Vector3.Zero, acceleration: 0f);
        agent.SetDestination(new Vector3(10, 0, 0));
        n.Loop.Run(40);
        // Both vectors have length 1, so a distance of 1e-3 allows about 0.06 degrees of error.
        // After 40 frames the agent is still on its way to x = 10.
        Assert.True(Vector3.Distance(agent.Transform.Forward, Vector3.UnitX) < 1e-3f, $"forward {agent.Transform.Forward}");
    }

    [Fact]
    public void Stopping_distance_halts_the_agent_short_of_its_destination()
    {
        var n = new NavTestScene();
        n.Ground(30, 30);
        var agent = n.Agent(new Vector3(-5, 0, 0));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(5, 0, 0));
        // A fixed run of 5 s is ample for the 8 units to x = 3. The remaining distance then stays
        // at 2 rather than dropping to 0.
        n.Loop.Run(300);
        Assert.Equal(3f, agent.Transform.Position.X, 0.01f);
        Assert.Equal(2f, agent.RemainingDistance, 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_destination_off_the_area_takes_the_agent_to_the_nearest_walkable_point()
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        var agent = n.Agent(Vector3.Zero);
        Assert.True(agent.SetDestination(new Vector3(50, 7, 0)));
        // The ground ends at x = 10 and the radius takes off 0.4. Destination holds this corrected
        // point, not the one asked for, and is accurate to one grid cell.
        Assert.Equal(9.6f, agent.Destination.X, n.Area.CellSize);
        Assert.True(n.WalkUntilArrived(agent, everyFrame: () => Assert.True(n.Area.IsWalkable(agent.Transform.Position))));
        Assert.Equal(agent.Destination, agent.Transform.Position);
    }

    [Fact]
    public void An_agent_placed_off_the_area_is_not_on_it_and_refuses_destinations()
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        // This is 30 units past the edge, too far to be put onto the area, so the agent stays
        // exactly where it was placed.
        var agent = n.Agent(new Vector3(40, 0, 0));
        n.Loop.Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.PathPending);
        n.Loop.Run(10);
        Assert.Equal(new Vector3(40, 0, 0), agent.Transform.Position);

        // Warp is the way back: it puts the agent on the ground below the given point, dropping y
        // from 0.5 to 0, and destinations are accepted again.
        Assert.True(agent.Warp(new Vector3(1, 0.5f, 1)));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void Near_the_area_an_agent_is_put_onto_it()
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        // Only 0.6 beyond the walkable limit of 9.6 and 0.3 above the ground. No frame is stepped,
        // so the correction has to show as soon as the agent is made.
        var agent = n.Agent(new Vector3(10.2f, 0.3f, 0));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(9.6f, agent.Transform.Position.X, n.Area.CellSize);
        Assert.Equal(0f, agent.Transform.Position.Y);
    }

    [Fact]
    public void An_agent_carried_off_the_area_stops_and_is_off_it()
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        var agent = n.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        n.Loop.Run(20);
        Assert.True(agent.HasPath);

        // Written straight to the transform, unlike a warp. The agent notices while stepping,
        // gives up its path and is not pulled back to the ground.
        agent.Transform.Position = new Vector3(0, 30, 0);
        n.Loop.Run(5);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(new Vector3(0, 30, 0), agent.Transform.Position);
    }

    [Fact]
    public void A_disabled_agent_does_nothing_and_an_enabled_one_plans_again()
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        var agent = n.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        n.Loop.Run(20);
        var at = agent.Transform.Position;

        // Disabling takes the agent off the area and drops its velocity, so it refuses
        // destinations even though it stands on walkable ground.
        agent.Enabled = false;
        n.Loop.Run(20);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.PathPending);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        // True without a step in between: enabling puts the agent back on the area at once, and a
        // new destination can follow directly.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(n.WalkUntilArrived(agent));
    }

    [Fact]
    public void Reset_path_stands_the_agent_still()
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        var agent = n.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        n.Loop.Run(20);
        agent.ResetPath();
        // Taken after the reset with no frame between, so the equality below also rules out
        // coasting on leftover speed.
        var at = agent.Transform.Position;
        n.Loop.Run(10);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void An_obstacle_placed_across_the_path_makes_the_agent_walk_round_it()
    {
        var n = new NavTestScene();
        n.Ground(30, 30);
        var agent = n.Agent(new Vector3(0, 0, -8));
        agent.SetDestination(new Vector3(0, 0, 8));
        // After half a second the agent has covered about one unit and is near z = -7, well short
        // of the box that now lands on its straight path.
        n.Loop.Run(30);

        n.Building(BoxCenter, BoxSize);
        var closest = float.PositiveInfinity;
        Assert.True(n.WalkUntilArrived(agent, everyFrame: () =>
            closest = MathF.Min(closest, NavTestScene.FlatDistanceToBox(agent.Transform.Position, BoxCenter, BoxSize))));
        Assert.True(closest >= 0.4f - 1e-3f, $"came within {closest} of the box");
        Assert.Equal(8f, agent.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void A_copy_of_a_walking_agent_starts_without_its_path()
    {
        var n = new NavTestScene();
        n.Ground(30, 30);
        var agent = n.Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        n.Loop.Run(30);

        var copy = n.Scene.Instantiate(agent.GameObject).GetComponent<NavAgent>()!;
        // Moved away from the original, so that a copied path would show as a walk from here; the
        // position is compared exactly after 30 frames.
        copy.Transform.Position = new Vector3(0, 0, 5);
        n.Loop.Run(30);

        Assert.Equal(agent.Speed, copy.Speed);
        Assert.False(copy.HasPath);
        Assert.Equal(new Vector3(0, 0, 5), copy.Transform.Position);
        Assert.True(copy.SetDestination(new Vector3(0, 0, 10)));
        Assert.True(n.WalkUntilArrived(copy));
        Assert.Equal(10f, copy.Transform.Position.Z, 0.01f);
        // The original has walked roughly half of its 20 units by now, so its path must have
        // survived the copying and the copy's own walk.
        Assert.True(agent.HasPath);
    }
}
