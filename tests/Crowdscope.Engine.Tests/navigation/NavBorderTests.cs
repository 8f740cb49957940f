using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>
/// Agents at the borders of the walkable area, its outer edges and the sides of props: a walk that
/// ends on a border must leave the agent on the area, also when it is the child of a scaled and turned object (its world
/// position then passes through that object's matrix and reads back a little off).
/// </summary>
public class NavBorderTests
{
    // The plaza's paving: 62 x 62 just above y = 0 with an agent radius of 0.4, so the walkable cells end at +-30.5.
    private const float GroundSize = 62f;
    private const float Border = 30.5f;

    /// <summary>
    /// An agent under a spawn slot of a rooftop post, as the crowd stands: the post high up and
    /// turned round, the slot far below it and turned, the character scaled.
    /// </summary>
    private static (NavTestScene Scene, NavAgent Agent) HeldAgent(Vector3 start)
    {
        var n = new NavTestScene();
        n.Ground(GroundSize, GroundSize, height: 0.01f);
        var post = n.Scene.CreateObject("post");
        post.Transform.LocalPosition = new Vector3(-1f, 16.3f, 39.5f);
        post.Transform.LocalRotation = new Quaternion(0f, 1f, 0f, -4.371139E-08f);
        var slot = n.Scene.CreateObject("slot", post.Transform);
        slot.Transform.LocalPosition = new Vector3(28f, -16.3f, 68.5f);
        slot.Transform.LocalRotation = new Quaternion(0f, 0.37460658f, 0f, 0.92718387f);
        var character = n.Scene.CreateObject("character", slot.Transform);
        character.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity, new Vector3(1.4f));
        character.Transform.Position = start;
        var agent = character.AddComponent<NavAgent>();
        agent.Speed = 3f;
        return (n, agent);
    }

    /// <summary>Border name, a start inside, the way out across it and the way along it.</summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Borders => new()
    {
        { "low x", new Vector3(-27.3f, 0, -12.1f), -Vector3.UnitX, Vector3.UnitZ },
        { "low z", new Vector3(-12.9f, 0, -27.7f), -Vector3.UnitZ, Vector3.UnitX },
        { "high x", new Vector3(27.3f, 0, -12.1f), Vector3.UnitX, Vector3.UnitZ },
        { "high z", new Vector3(-12.9f, 0, 27.7f), Vector3.UnitZ, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void Walks_out_to_the_border_end_on_the_area_and_the_agent_walks_on_from_there(string border, Vector3 start, Vector3 outward, Vector3 along)
    {
        var (n, agent) = HeldAgent(start);
        for (var k = 0; k < 24; k++)
        {
            // Out past the border at a new place each time, then part of the way back in.
            var beyond = start + outward * 12f + along * (k * 1.07f);
            Assert.True(agent.SetDestination(beyond), $"{border}, walk {k}: refused");
            Assert.True(n.WalkUntilArrived(agent, everyFrame: () =>
                Assert.True(n.Area.IsWalkable(agent.Transform.Position), $"{border}, walk {k}: off the area at {agent.Transform.Position:R}")));
            var end = agent.Transform.Position;
            Assert.True(Vector3.Dot(end, outward) > Border - 0.01f, $"{border}, walk {k}: stopped at {end} short of the border");

            var back = end - outward * 2f + along * 0.5f;
            Assert.True(agent.SetDestination(back), $"{border}, walk {k}: refused back");
            Assert.True(n.WalkUntilArrived(agent), $"{border}, walk {k}: never back");
            Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
            Assert.True(Vector3.Distance(back, agent.Transform.Position) < 0.01f, $"{border}, walk {k}: at {agent.Transform.Position}, not {back}");
        }
    }

    [Fact]
    public void Walks_into_a_prop_end_beside_it_on_the_area_and_the_agent_walks_on_from_there()
    {
        var (n, agent) = HeldAgent(new Vector3(-12f, 0, -3f));
        // Its side at z = -8 keeps the walkable cells from z = -7.5: the low edge of a cell, facing the prop.
        n.Building(new Vector3(-10f, 1f, -10f), new Vector3(8f, 2f, 4f));
        for (var k = 0; k < 24; k++)
        {
            var inside = new Vector3(-13.5f + k * 0.29f, 0, -8.5f);
            Assert.True(agent.SetDestination(inside), $"walk {k}: refused");
            Assert.True(n.WalkUntilArrived(agent, everyFrame: () =>
                Assert.True(n.Area.IsWalkable(agent.Transform.Position), $"walk {k}: off the area at {agent.Transform.Position:R}")));
            Assert.True(agent.Transform.Position.Z < -7.49f, $"walk {k}: stopped at {agent.Transform.Position} short of the prop");

            var back = new Vector3(agent.Transform.Position.X, 0.01f, -4f);
            Assert.True(agent.SetDestination(back), $"walk {k}: refused back");
            Assert.True(n.WalkUntilArrived(agent), $"walk {k}: never back");
            Assert.True(Vector3.Distance(back, agent.Transform.Position) < 0.01f, $"walk {k}: at {agent.Transform.Position}, not {back}");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 2e-6f)]
    [InlineData(0f, 1e-3f)]
    [InlineData(0f, 0.3f)]
    [InlineData(90f, 2e-6f)]
    [InlineData(90f, 0.3f)]
    public void An_agent_that_finds_itself_on_or_just_off_the_low_border_is_put_back_on_it(float turn, float outside)
    {
        var inside = new Vector3(-12.9f, 0, -20f);
        var (n, agent) = HeldAgent(inside);
        n.Loop.Step();
        var border = new Vector3(-12.9f, 0, -Border - outside);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        agent.Transform.Position = Vector3.Transform(border, rotation);
        n.Loop.Step();

        Assert.True(agent.IsOnNavMesh);
        Assert.True(n.Area.IsWalkable(agent.Transform.Position), $"left at {agent.Transform.Position:R}");
        var back = Vector3.Transform(inside, rotation) with { Y = 0.01f };
        Assert.True(agent.SetDestination(back));
        Assert.True(n.WalkUntilArrived(agent));
        Assert.True(Vector3.Distance(back, agent.Transform.Position) < 0.01f, $"at {agent.Transform.Position}, not {back}");
    }
}
