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
            "10.9774 -15.3714 89.4253 303.6440 | " +
            "-12.2443 27.6765 168.2972 305.4322 | " +
            "30.4998 24.1168 132.2449 305.2528 | " +
            "-14.6309 -2.0714 109.4297 305.8733 | " +
            "-0.1477 27.6688 4.7671 294.8210 | " +
            "29.5064 -13.2710 216.0757 305.5782 | " +
            "6.4116 -30.5000 109.0090 305.4588 | " +
            "24.4367 -20.6922 88.1835 302.8152"
        },
        {
            4, 3, ScopeType.Alien, 4f, 12f, 20f,
            "12.8913 7.7276 31.3371 2628.2330 | " +
            "-27.0855 -15.2070 11.0019 1183.8340 | " +
            "-26.2968 24.9520 194.4529 1181.8250 | " +
            "10.6961 -30.5000 254.3267 1186.3780 | " +
            "-14.9621 -2.5704 16.1205 1115.7290 | " +
            "-1.9688 -28.4558 63.4151 305.9211 | " +
            "-4.4184 20.1896 316.4757 1182.7030 | " +
            "23.0237 -0.6551 203.4768 1182.9920 | " +
            "29.2026 30.2654 165.7633 1185.4470 | " +
            "24.5516 0.8902 87.9529 1176.8680 | " +
            "-26.2928 9.2079 96.4760 2637.5930 | " +
            "-30.5000 -7.6814 338.6586 2649.9290"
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
