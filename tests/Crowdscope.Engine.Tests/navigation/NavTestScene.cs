using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>Ground, obstacles and agents in a headless scene for navigation tests.</summary>
internal sealed class NavTestScene
{
    public NavTestScene(int seed = 1234) => Loop = TestLoop.Create(seed: seed);

    public GameLoop Loop { get; }

    public Scene Scene => Loop.ActiveScene;

    public NavArea Area => NavArea.Of(Scene);

    /// <summary>A rectangle of ground centred at (x, height, z).</summary>
    public NavSurface Ground(float width, float depth, float x = 0f, float z = 0f, float height = 0f, float agentRadius = 0.4f)
    {
        var obj = Scene.CreateObject("ground");
        obj.Layer = 20;
        obj.Transform.Position = new Vector3(x, height, z);
        var s = obj.AddComponent<NavSurface>();
        s.Size = new Vector2(width, depth);
        s.AgentRadius = agentRadius;
        return s;
    }

    public NavObstacle Building(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var obj = Scene.CreateObject("building");
        obj.Transform.Position = center;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var o = obj.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    public NavObstacle Pillar(Vector3 center, float radius)
    {
        var obj = Scene.CreateObject("pillar");
        obj.Transform.Position = center;
        var o = obj.AddComponent<NavObstacle>();
        o.Shape = NavObstacleShape.Circle;
        o.Radius = radius;
        return o;
    }

    public NavAgent Agent(Vector3 position, float speed = 3.5f, float acceleration = 8f)
    {
        var obj = Scene.CreateObject("agent");
        obj.Transform.Position = position;
        var a = obj.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Acceleration = acceleration;
        return a;
    }

    /// <summary>Steps until the agent has arrived (a path was planned and is used up), checking every frame.</summary>
    public bool WalkUntilArrived(NavAgent agent, int maxFrames = 3000, Action? everyFrame = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Loop.Step();
            everyFrame?.Invoke();
            if (!agent.PathPending && !agent.HasPath)
                return true;
        }

        return false;
    }

    /// <summary>Distance on the ground plane from a point to an axis-aligned box footprint.</summary>
    public static float FlatDistanceToBox(Vector3 p, Vector3 center, Vector3 size)
    {
        var dx = MathF.Max(0f, MathF.Abs(p.X - center.X) - size.X / 2f);
        var dz = MathF.Max(0f, MathF.Abs(p.Z - center.Z) - size.Z / 2f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
