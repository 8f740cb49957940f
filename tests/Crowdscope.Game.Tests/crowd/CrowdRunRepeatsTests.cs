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
        // post, seed, scope, shot at, death at, end; then per slot: x, z, yaw, pose. The poses move
        // when the plaza scene gains objects (its interface did), the places and headings do not.
        {
            2, 7, ScopeType.Item, 6f, 17f, 22f,
            "11.4864 -5.9021 77.6760 303.9890 | " +
            "-11.3235 21.3265 120.9475 305.7732 | " +
            "26.1680 23.0608 115.9961 302.9080 | " +
            "8.6154 23.5329 298.8000 295.1949 | " +
            "28.5659 -6.6177 188.8636 307.7134 | " +
            "0.2502 -4.7502 341.5999 305.5665 | " +
            "17.8143 12.3072 219.6650 276.5206 | " +
            "-13.3402 28.4787 54.5748 304.7959"
        },
        {
            4, 3, ScopeType.Alien, 4f, 12f, 20f,
            "6.1179 22.3098 335.7552 2642.4702 | " +
            "-26.9334 -22.4969 34.5561 1185.1396 | " +
            "-25.3942 16.4371 115.6325 1180.0758 | " +
            "5.1238 -22.4622 288.6563 1186.2279 | " +
            "-5.0589 -10.5880 128.5478 1189.2816 | " +
            "-11.3376 15.7583 36.7928 302.3768 | " +
            "14.1160 -6.0385 86.8413 1186.7220 | " +
            "-8.0914 -29.1537 237.1501 1186.0980 | " +
            "-29.7429 -8.1767 351.0440 1083.8916 | " +
            "-27.6071 -11.5445 325.8310 1116.0298 | " +
            "11.3257 -6.2622 14.2911 2636.0154 | " +
            "11.5480 9.9951 99.9113 2634.3467"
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
        // The whole run as the table writes it, so figures that moved for a known reason can be retaken.
        var taken = string.Join(" | ", actual.Select(row => string.Join(' ', row.Select(v => v.ToString("F4", CultureInfo.InvariantCulture)))));
        for (var i = 0; i < actual.Count; i++)
        {
            Assert.Equal(wanted[i].Length, actual[i].Length);
            for (var j = 0; j < actual[i].Length; j++)
                Assert.True(MathF.Abs(wanted[i][j] - actual[i][j]) <= 2e-3f, $"slot {i}, figure {j}: {actual[i][j]}, was {wanted[i][j]}; the run now: {taken}");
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
