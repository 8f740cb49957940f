/*
 * Checks the walkable area that is baked from ground pieces and obstacles, and the queries on it:
 * point tests, nearest-point sampling, line of sight, paths and the outline. Each test builds a
 * NavTestScene, places ground, buildings or pillars, and queries its Area. X and Z span the ground
 * and Y is height. The area is made of cells, so positions are compared with about a cell of
 * slack, and its edges are pulled in by the agent radius.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class NavAreaTests
{
    /// <summary>
    /// Each row gives the point, the distance limit, whether a hit is expected, then the hit's x
    /// and z and its distance. Distance counts in height too: 4 up is within 5, 6 up is not. From x
    /// = 12 the edge at 9.6 is 2.4 away. Inside the building, z = -0.8 moves to -1 - 0.4 = -1.4, a
    /// distance of 0.6.
    /// </summary>
    [Theory]
    // On the ground: the point itself.
    [InlineData(2f, 0f, 3f, 1f, true, 2f, 3f, 0f)]
    // Above the ground: straight down.
    [InlineData(2f, 4f, 3f, 5f, true, 2f, 3f, 4f)]
    [InlineData(2f, 6f, 3f, 5f, false, 0f, 0f, 0f)]
    // Beyond the edge (x = 10, walkable to 9.6 with radius 0.4): the nearest walkable point.
    [InlineData(12f, 0f, 0f, 5f, true, 9.6f, 0f, 2.4f)]
    [InlineData(40f, 0f, 0f, 5f, false, 0f, 0f, 0f)]
    // Inside the building (x 3..5, z -1..1): pushed out to the side nearest, clear by the radius.
    [InlineData(4f, 0f, -0.8f, 5f, true, 4f, -1.4f, 0.6f)]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance(float x, float y, float z, float maxDistance, bool found, float hx, float hz, float distance)
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        n.Building(new Vector3(4, 0, 0), new Vector3(2, 3, 2));

        Assert.Equal(found, n.Area.SamplePosition(new Vector3(x, y, z), maxDistance, out var hit));
        if (!found)
            return;
        // A hit may sit up to one cell off the exact answer; its height has no such slack.
        var tolerance = n.Area.CellSize;
        Assert.True(MathF.Abs(hit.Position.X - hx) <= tolerance && MathF.Abs(hit.Position.Z - hz) <= tolerance, $"hit at {hit.Position}");
        Assert.Equal(0f, hit.Position.Y);
        Assert.Equal(distance, hit.Distance, tolerance);
        Assert.True(n.Area.IsWalkable(hit.Position));
    }

    [Fact]
    public void Without_ground_nothing_is_walkable_and_sampling_fails()
    {
        var n = new NavTestScene();
        Assert.False(n.Area.HasWalkableArea);
        // Even a wide search limit must report failure when there is no ground at all.
        Assert.False(n.Area.SamplePosition(Vector3.Zero, 100f, out _));
    }

    [Fact]
    public void Touching_pieces_join_and_each_keeps_its_height()
    {
        var n = new NavTestScene();
        n.Ground(10, 10, x: -5f);
        n.Ground(10, 10, x: 5f, height: 0.5f);
        // The shared edge at x = 0 is not an outer edge: no gap is cut there.
        Assert.True(n.Area.IsWalkable(new Vector3(0.05f, 0, 0)));
        // Both points are 0.05 from the seam, well within the agent radius, so they would be
        // blocked if the seam counted as an edge.
        Assert.True(n.Area.IsWalkable(new Vector3(-0.05f, 0, 0)));
        // The limit of 0.1 rules out a hit at height 0, which would be 0.5 away.
        Assert.True(n.Area.SamplePosition(new Vector3(3, 0.5f, 0), 0.1f, out var hit));
        Assert.Equal(0.5f, hit.Position.Y);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, n.Area.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0.5f, 0), corners));
        // Only start and end: the step in height at the seam adds no corner.
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void A_polygon_piece_is_walkable_inside_its_outline_only()
    {
        var n = new NavTestScene();
        var obj = n.Scene.CreateObject("plaza");
        // The outline's points are relative to the object, so (102, 8) in the world is (2, 8) in
        // the L, and (108, 8) falls in the missing corner.
        obj.Transform.Position = new Vector3(100, 2, 0);
        var s = obj.AddComponent<NavSurface>();
        s.Shape = NavSurfaceShape.Polygon;
        // An L: the square (0..10, 0..10) without its corner (5..10, 5..10).
        s.Points = new List<Vector2> { new(0, 0), new(10, 0), new(10, 5), new(5, 5), new(5, 10), new(0, 10) };

        Assert.True(n.Area.IsWalkable(new Vector3(102, 2, 8)));
        Assert.True(n.Area.IsWalkable(new Vector3(108, 2, 2)));
        Assert.False(n.Area.IsWalkable(new Vector3(108, 2, 8)));

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, n.Area.CalculatePath(new Vector3(102, 2, 8), new Vector3(108, 2, 2), corners));
        // The straight line from (2, 8) to (8, 2) runs right through the inner corner (5, 5), so
        // at least one turn is needed between start and end.
        Assert.True(corners.Count >= 3, "the path turns round the inner corner");
        for (var i = 1; i < corners.Count; i++)
            Assert.True(n.Area.HasLineOfSight(corners[i - 1], corners[i]));
    }

    [Fact]
    public void Moving_or_removing_an_obstacle_re_bakes_the_area()
    {
        var n = new NavTestScene();
        n.Ground(20, 20);
        var building = n.Building(new Vector3(4, 0, 0), new Vector3(2, 3, 2));
        Assert.False(n.Area.IsWalkable(new Vector3(4, 0, 0)));
        var version = n.Area.Version;

        building.Transform.Position = new Vector3(-4, 0, 0);
        // The move is picked up with a frame. Switching the building off below shows in the next
        // query without one.
        n.Loop.Step();
        Assert.True(n.Area.IsWalkable(new Vector3(4, 0, 0)));
        Assert.False(n.Area.IsWalkable(new Vector3(-4, 0, 0)));

        building.GameObject.SetActive(false);
        Assert.True(n.Area.IsWalkable(new Vector3(-4, 0, 0)));
        Assert.True(n.Area.Version > version);
    }

    [Fact]
    public void A_turned_box_and_a_circle_cut_their_own_footprints()
    {
        var n = new NavTestScene();
        // With a radius of 0 the footprints are tested as they are, without a margin.
        n.Ground(40, 40, agentRadius: 0f);
        n.Building(new Vector3(0, 0, 0), new Vector3(8, 2, 1), yaw: 90f);
        n.Pillar(new Vector3(10, 0, 0), 2f);

        // Turned by 90 degrees, the 8 by 1 box reaches 4 along z but only 0.5 along x.
        Assert.False(n.Area.IsWalkable(new Vector3(0, 0, 3.5f)));
        Assert.True(n.Area.IsWalkable(new Vector3(3.5f, 0, 0)));
        // Offsets of 1.2 on both axes are 1.7 from the pillar's centre, inside its radius of 2.
        // Offsets of 1.7 are 2.4 away: free, though still within the circle's bounding square.
        Assert.False(n.Area.IsWalkable(new Vector3(11.2f, 0, 1.2f)));
        Assert.True(n.Area.IsWalkable(new Vector3(11.7f, 0, 1.7f)));
    }

    [Fact]
    public void A_destination_that_cannot_be_reached_gives_a_partial_path_to_the_nearest_point()
    {
        var n = new NavTestScene();
        n.Ground(30, 30);
        // A closed ring of walls round (10, 10).
        n.Building(new Vector3(10, 0, 7), new Vector3(8, 2, 1));
        n.Building(new Vector3(10, 0, 13), new Vector3(8, 2, 1));
        n.Building(new Vector3(7, 0, 10), new Vector3(1, 2, 8));
        n.Building(new Vector3(13, 0, 10), new Vector3(1, 2, 8));

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Partial, n.Area.CalculatePath(new Vector3(-10, 0, 10), new Vector3(10, 0, 10), corners));
        var end = corners[^1];
        // The goal is open ground but sealed off. The ring's near wall has its face at x = 6.5,
        // and less the radius of 0.4 the path should end at about x = 6.1, level with the goal.
        Assert.InRange(end.X, 5.5f, 6.2f);
        Assert.InRange(end.Z, 9f, 11f);
    }

    [Fact]
    public void Planned_paths_among_many_buildings_stay_on_the_area_from_end_to_end()
    {
        var n = new NavTestScene();
        n.Ground(60, 60);
        // Six by six buildings at varied angles. Their half diagonal is about 2.24, so centres 8
        // apart leave lanes of at least 3.5, and every pair of points can be connected.
        for (var x = -20; x <= 20; x += 8)
        {
            for (var z = -20; z <= 20; z += 8)
                n.Building(new Vector3(x, 0, z), new Vector3(4, 3, 2), yaw: (x * 7 + z * 3) % 90);
        }

        // The fixed seed gives the same 60 pairs on every run, so a failing path number can be
        // repeated.
        var random = new RandomService(5);
        var corners = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            // A random point may fall inside a building; sampling moves it to walkable ground
            // first.
            Assert.True(n.Area.SamplePosition(new Vector3(random.Range(-29f, 29f), 0, random.Range(-29f, 29f)), 5f, out var from));
            Assert.True(n.Area.SamplePosition(new Vector3(random.Range(-29f, 29f), 0, random.Range(-29f, 29f)), 5f, out var to));
            Assert.Equal(NavPathStatus.Complete, n.Area.CalculatePath(from.Position, to.Position, corners));
            // The list is reused for all paths, so this also shows that each call starts it
            // afresh.
            Assert.Equal(from.Position, corners[0]);
            Assert.Equal(to.Position, corners[^1]);
            for (var c = 1; c < corners.Count; c++)
                Assert.True(n.Area.HasLineOfSight(corners[c - 1], corners[c]), $"path {i}: corner {c - 1} to {c} leaves the area");
            var length = corners.Zip(corners.Skip(1), Vector3.Distance).Sum();
            // A loose bound against senseless detours; the constant 8 leaves room for short trips
            // round a building. Points 10 apart may take up to 24.
            Assert.True(length <= Vector3.Distance(from.Position, to.Position) * 1.6f + 8f, $"path {i} is {length} long");
        }
    }

    [Fact]
    public void The_walkable_outline_runs_between_walkable_and_blocked_ground_round_the_edge_and_round_an_obstacle()
    {
        var nav = new NavTestScene();
        nav.Ground(20f, 10f, height: 1.5f);
        nav.Building(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 2f));
        nav.Loop.Step();

        var outline = nav.Area.WalkableOutline();
        var cell = nav.Area.CellSize;

        Assert.NotEmpty(outline);
        foreach (var (a, b) in outline)
        {
            Assert.Equal(cell, Vector3.Distance(a, b), 3);
            Assert.Equal(1.5f, a.Y, 3);
            // Half a cell to one side of the edge is walkable, half a cell to the other is not.
            var middle = (a + b) / 2f;
            // The cross product with the up axis gives the level direction across the edge. Which
            // side is walkable is left open, so the order of A and B does not matter.
            var across = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY)) * (cell / 2f);
            Assert.NotEqual(nav.Area.IsWalkable(middle + across), nav.Area.IsWalkable(middle - across));
        }

        // Edges round the obstacle as well as round the ground's border.
        Assert.Contains(outline, e => MathF.Abs(e.A.X) < 4f && MathF.Abs(e.A.Z) < 3f);
        // The border lies near x = 9.6, beyond anything the obstacle's outline reaches (about
        // 2.4), so the two checks cannot be met by the same edge.
        Assert.Contains(outline, e => MathF.Abs(e.A.X) > 9f);
    }
}
