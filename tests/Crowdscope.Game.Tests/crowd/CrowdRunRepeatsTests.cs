using System.Globalization;
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>
/// A crowd run is fixed by its seed: the showcase's walk, panic, shaking and death end with every
/// character where it ended when these figures were taken, standing or lying in the same pose. A
/// change in the order of the frame's work, in the random draws or in the animation shows here.
/// </summary>
public class CrowdRunRepeatsTests
{
    public static TheoryData<int, int, ScopeType, float, float, float, string> Runs => new()
    {
        // post, seed, scope, shot at, death at, end; then per slot: x, z, yaw, pose
        {
            2, 7, ScopeType.Item, 6f, 17f, 22f,
            "11.4864 -5.9021 77.6760 304.7734 | " +
            "-11.3235 21.3265 120.9475 306.0225 | " +
            "26.1680 23.0608 115.9961 305.9906 | " +
            "8.6154 23.5329 298.8000 295.1949 | " +
            "28.5659 -6.6177 188.8636 306.0252 | " +
            "0.2502 -4.7503 341.5999 304.8280 | " +
            "17.8143 12.3072 219.6650 276.2108 | " +
            "-13.3402 28.4787 54.5748 303.9736"
        },
        {
            4, 3, ScopeType.Alien, 4f, 12f, 20f,
            "6.1179 22.3098 335.7552 2635.6530 | " +
            "-26.9334 -22.4969 34.5561 1181.1880 | " +
            "-25.3943 16.4371 115.6325 1183.4690 | " +
            "5.1238 -22.4622 288.6563 1178.7050 | " +
            "-5.0589 -10.5880 128.5478 1186.0850 | " +
            "-11.3376 15.7583 36.7928 305.7888 | " +
            "14.1160 -6.0385 86.8413 1189.0940 | " +
            "-8.0914 -29.1537 237.1501 1181.2910 | " +
            "-29.7429 -8.1767 351.0440 1075.9310 | " +
            "-27.6071 -11.5445 325.8310 1116.0300 | " +
            "11.3258 -6.2622 14.2911 2646.9240 | " +
            "11.5480 9.9951 99.9113 2644.9130"
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_same_seed_ends_the_crowd_in_the_same_places_and_poses(int post, int seed, ScopeType scope, float shotAt, float deathAt, float end, string expected)
    {
        using var run = new ShowcaseRun(new CrowdShowcaseSettings { PostIndex = post, Scope = scope, ShotAt = shotAt, DeathAt = deathAt }, seed);
        run.Loop.Step();
        run.RunTo(end);
        var actual = run.Showcase.Slots.Select(s => Fingerprint(s.CurrentCharacter)).ToList();
        var wanted = expected.Split('|').Select(row => row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.Equal(wanted.Count, actual.Count);
        for (var i = 0; i < actual.Count; i++)
        {
            Assert.Equal(wanted[i].Length, actual[i].Length);
            for (var j = 0; j < actual[i].Length; j++)
                Assert.True(MathF.Abs(wanted[i][j] - actual[i][j]) <= 2e-3f, $"slot {i}, figure {j}: {actual[i][j]}, was {wanted[i][j]}");
        }
    }

    /// <summary>Where the character stands, which way it faces and a weighted sum of its bones' local poses (the disguise's rig too).</summary>
    private static float[] Fingerprint(Character? c)
    {
        if (c is null)
            return Array.Empty<float>();
        var t = c.Transform;
        var pose = 0.0;
        var k = 0;
        foreach (var bone in c.GameObject.SelfAndDescendants().Where(o => HumanBones.All.Contains(o.Name)))
        {
            k++;
            var q = bone.Transform.LocalRotation;
            var p = bone.Transform.LocalPosition;
            pose += k * (q.X + 2 * q.Y + 3 * q.Z + 4 * q.W + p.X + p.Y + p.Z);
        }

        return new[] { t.Position.X, t.Position.Z, t.EulerAngles.Y, (float)pose };
    }
}
