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
            "10.9774 -15.3714 89.4253 304.7734 | " +
            "-12.2443 27.6765 168.2972 305.5325 | " +
            "30.4998 24.1168 132.2449 306.3253 | " +
            "-14.6309 -2.0714 109.4297 305.4173 | " +
            "-0.1477 27.6688 4.7671 294.8210 | " +
            "29.5152 -13.2607 216.0757 304.7626 | " +
            "6.4116 -30.5000 109.0090 307.2540 | " +
            "24.4367 -20.6922 88.1835 303.9736"
        },
        {
            4, 3, ScopeType.Alien, 4f, 12f, 20f,
            "-6.3975 17.6842 1.1746 2481.8390 | " +
            "-30.5000 -19.1646 319.1614 1184.2090 | " +
            "-26.6060 30.4997 270.0000 1183.4690 | " +
            "24.7926 -26.1019 356.3409 1179.2100 | " +
            "-11.2790 -3.3676 46.6358 1115.7290 | " +
            "-5.2911 -29.5660 152.3586 305.7751 | " +
            "-13.1203 17.5720 311.8503 1182.9140 | " +
            "29.0630 6.3524 305.3826 1181.2930 | " +
            "11.5197 30.5001 269.9935 1185.6160 | " +
            "-3.7944 -15.8750 270.0000 1177.3960 | " +
            "19.2102 17.1844 271.7838 2646.9210 | " +
            "-22.1838 4.4877 177.5338 2644.9130"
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
