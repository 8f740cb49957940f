/*
 * Compares two hierarchies built alike: one is read before a change, so its world values are
 * cached, and the other is changed without having been read. After the same change both must give
 * equal world values. Build makes the chain, Read fills the caches as the chosen ReadKind asks,
 * Apply carries out a change by its name, and AssertSameWorld compares the results. The theory
 * runs each name in ChangeNames with each kind of read, 10 times 3 or 30 cases.
 */
using System.Numerics;

namespace Crowdscope.Engine.Tests;

/// <summary>
/// World values are kept between reads: after any change to a transform or one of its ancestors,
/// a descendant read before the change must read what a fresh hierarchy with the same change gives.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Other is a root of its own outside the chain, used as the new parent when the middle is
    /// moved.
    /// </summary>
    private sealed record Chain(GameObject Root, GameObject Middle, GameObject Leaf, GameObject Other);

    /// <summary>
    /// Each name must have a case in Apply, which throws for a name it does not know.
    /// </summary>
    private static readonly string[] ChangeNames =
    {
        "root turned", "root moved", "root scaled", "root placed in the world", "root turned by euler angles",
        "middle posed", "middle moved under another", "middle moved under another keeping its place",
        "leaf detached", "leaf turned",
    };

    /// <summary>What a read asks for: each caches only what it needs (and its ancestors' part of it).</summary>
    public enum ReadKind
    {
        Everything,
        RotationOnly,
        PositionOnly,
    }

    /// <summary>Every change, after each kind of read.</summary>
    public static TheoryData<string, ReadKind> Changes
    {
        get
        {
            var data = new TheoryData<string, ReadKind>();
            foreach (var change in ChangeNames)
            {
                // Taken from the enum itself, so a new ReadKind joins the cases by itself; Read
                // treats one without its own case as Everything.
                foreach (var kind in Enum.GetValues<ReadKind>())
                    data.Add(change, kind);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_descendant_read_before_a_change_reads_the_changed_pose_afterwards(string change, ReadKind read)
    {
        var cached = Build();
        // The leaf goes first, so its read has to work through ancestors that nobody has read yet;
        // the middle is then read in its own right.
        Read(cached.Leaf.Transform, read);
        Read(cached.Middle.Transform, read);
        Apply(change, cached);

        var fresh = Build();
        Apply(change, fresh);
        AssertSameWorld(cached, fresh);

        // Read again and change again: what the first change dropped is cached anew and must be dropped anew.
        Read(cached.Leaf.Transform, read);
        // The root may no longer be an ancestor, as after the middle moves under another object.
        // The move must then leave the middle and leaf as they are, just as it does in the other
        // chain.
        Apply("root moved", cached);
        Apply("root moved", fresh);
        AssertSameWorld(cached, fresh);
    }

    /// <summary>
    /// Compares exactly, without a tolerance, so both chains have to reach their values by
    /// arithmetic that gives identical floats. Position, rotation and both matrices are checked
    /// because a change might drop one cached value and miss another.
    /// </summary>
    private static void AssertSameWorld(Chain cached, Chain fresh)
    {
        foreach (var (a, b) in new[] { (cached.Leaf, fresh.Leaf), (cached.Middle, fresh.Middle) })
        {
            Assert.Equal(b.Transform.Position, a.Transform.Position);
            Assert.Equal(b.Transform.Rotation, a.Transform.Rotation);
            Assert.Equal(b.Transform.LocalToWorld, a.Transform.LocalToWorld);
            Assert.Equal(b.Transform.WorldToLocal, a.Transform.WorldToLocal);
        }
    }

    /// <summary>
    /// Gives each level its own position and rotation, so a stale ancestor alters what the leaf
    /// reads. The scales multiply down the chain too: 1.5 for the root, 1 for the middle and 2 for
    /// the leaf make 3.
    /// </summary>
    private static Chain Build()
    {
        var root = new GameObject("root");
        root.Transform.SetLocalPose(new Vector3(1, 2, 3), EulerMath.FromEuler(10, 20, 30), new Vector3(1.5f));
        var middle = new GameObject("middle");
        middle.Transform.SetParent(root.Transform, false);
        middle.Transform.SetLocalPose(new Vector3(0, 1, 0), EulerMath.FromEuler(0, 45, 0), Vector3.One);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(middle.Transform, false);
        leaf.Transform.SetLocalPose(new Vector3(0.5f, 0, 2), EulerMath.FromEuler(-30, 0, 5), new Vector3(2f));
        var other = new GameObject("other");
        other.Transform.SetLocalPose(new Vector3(-4, 0, 7), EulerMath.FromEuler(0, -90, 0), Vector3.One);
        return new Chain(root, middle, leaf, other);
    }

    /// <summary>
    /// The values are thrown away; the getters are called for their side effect of filling the
    /// cache.
    /// </summary>
    private static void Read(Transform t, ReadKind kind)
    {
        switch (kind)
        {
            case ReadKind.RotationOnly:
                _ = t.Rotation;
                break;
            case ReadKind.PositionOnly:
                _ = t.Position;
                break;
            default:
                _ = t.Rotation;
                _ = t.Position;
                _ = t.LocalToWorld;
                _ = t.WorldToLocal;
                break;
        }
    }

    private static void Apply(string change, Chain c)
    {
        switch (change)
        {
            case "root turned":
                c.Root.Transform.LocalRotation = EulerMath.FromEuler(0, 120, 0);
                break;
            case "root moved":
                c.Root.Transform.LocalPosition = new Vector3(9, 0, -3);
                break;
            // An uneven scale above rotated children skews them, which the matrices must show.
            case "root scaled":
                c.Root.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
                break;
            // Sets world values rather than local ones, and the second setter runs on a transform
            // the first has just changed.
            case "root placed in the world":
                c.Root.Transform.Position = new Vector3(-2, 5, 1);
                c.Root.Transform.Rotation = EulerMath.FromEuler(5, 5, 5);
                break;
            case "root turned by euler angles":
                c.Root.Transform.EulerAngles = new Vector3(0, 270, 0);
                break;
            case "middle posed":
                c.Middle.Transform.SetLocalPose(new Vector3(3, 0, 0), EulerMath.FromEuler(90, 0, 0), new Vector3(3f));
                break;
            case "middle moved under another":
                c.Middle.Transform.SetParent(c.Other.Transform, false);
                break;
            // Keeping its place means a new local pose has to be worked out from world values, so
            // a stale cache would spoil the change itself and not just later reads.
            case "middle moved under another keeping its place":
                c.Middle.Transform.SetParent(c.Other.Transform, true);
                break;
            // With no parent and its local pose kept, the leaf's world position becomes its local
            // one, (0.5, 0, 2).
            case "leaf detached":
                c.Leaf.Transform.SetParent(null, false);
                break;
            case "leaf turned":
                c.Leaf.Transform.Rotate(new Vector3(0, 33, 0));
                break;
            // Stops a misspelt name from passing as a change that does nothing to either chain.
            default:
                throw new ArgumentException(change);
        }
    }
}
