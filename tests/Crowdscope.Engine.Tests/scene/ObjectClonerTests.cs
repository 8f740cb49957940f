/*
 * Checks what Scene.Instantiate makes of a template: which references are redirected into the
 * copy, which are kept, which state is carried over, and whether copies share anything with the
 * template or each other. MakeTemplate builds a root, child and grandchild, with a Holder on the
 * root whose fields hold references in many shapes: plain, in arrays, lists, dictionaries, structs
 * and a nested class. Each test creates its own loop and template, instantiates it, then compares
 * the copy's fields with objects found by walking the copy's own hierarchy.
 */
using System.Numerics;

namespace Crowdscope.Engine.Tests;

public class ObjectClonerTests
{
    /// <summary>
    /// Has no CopiedByValue mark, so the copy is expected to hold the very same instance as the
    /// template.
    /// </summary>
    private sealed class Shared
    {
    }

    /// <summary>
    /// The mark makes each copy get its own instance, and a component reference inside it has to be
    /// redirected as if it stood directly in the Holder.
    /// </summary>
    [CopiedByValue]
    private sealed class Settings
    {
        public ClonePart? Inner;
        public int Number;
    }

    /// <summary>
    /// A struct is copied with its array or field, but the Bone inside would still point into the
    /// template unless the cloner also looks within the struct.
    /// </summary>
    private struct Slot
    {
        public Transform? Bone;
        public int Index;
    }

    /// <summary>
    /// Owner points back up to the Holder, which itself refers to the part, so the object graph
    /// being cloned contains cycles.
    /// </summary>
    private sealed class ClonePart : Component
    {
        public Holder? Owner;
        public int Value;
    }

    private sealed class Holder : Component
    {
        public GameObject? Self;
        public Transform? ChildTransform;
        public ClonePart? ChildPart;
        public ClonePart[] Parts = Array.Empty<ClonePart>();
        public List<GameObject> Objects = new();
        public GameObject? Outside;
        public Dictionary<string, ClonePart> ByName = new();
        public Settings Settings = new();
        public Shared? SharedThing;
        public Action? Callback;
        public Slot Slot;
        public Slot[] Slots = Array.Empty<Slot>();
        public float[] Weights = Array.Empty<float>();
        /// <summary>
        /// Left out of the copy: the template holds 99 and the copy starts at the default 0.
        /// </summary>
        [NonSerialized]
        public int Cache;
        /// <summary>
        /// Counts Awake calls, which tells a live copy (1) from a template that has not been woken
        /// (0).
        /// </summary>
        public int Awakes;

        protected internal override void Awake() => Awakes++;
    }

    /// <summary>
    /// Builds the template with plain constructors rather than through a scene, so its objects
    /// belong to no scene and the Holder's Awake does not run. The outside object and the shared
    /// instance come from the caller, which needs them to check that they are kept by reference.
    /// </summary>
    private static (GameObject Template, Holder Holder, ClonePart ChildPart, ClonePart GrandPart) MakeTemplate(GameObject outside, Shared shared)
    {
        var root = new GameObject("root") { Layer = 9 };
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var grand = new GameObject("grand");
        grand.Transform.SetParent(child.Transform);
        // The inactive object and the disabled part below differ from the state of the other
        // objects, so a copy that lost these flags would be noticed.
        grand.SetActive(false);
        var holder = root.AddComponent<Holder>();
        var childPart = child.AddComponent<ClonePart>();
        var grandPart = grand.AddComponent<ClonePart>();
        grandPart.Enabled = false;
        childPart.Owner = holder;
        grandPart.Owner = holder;
        holder.Self = root;
        holder.ChildTransform = child.Transform;
        holder.ChildPart = childPart;
        holder.Parts = new[] { childPart, grandPart };
        // Mixes two objects of the template with one outside it, so the cloner must decide for
        // each element and not for the list as a whole.
        holder.Objects = new List<GameObject> { child, grand, outside };
        holder.Outside = outside;
        holder.ByName = new Dictionary<string, ClonePart> { ["child"] = childPart };
        holder.Settings = new Settings { Inner = grandPart, Number = 7 };
        holder.SharedThing = shared;
        holder.Callback = () => { };
        holder.Slot = new Slot { Bone = grand.Transform, Index = 3 };
        holder.Slots = new[] { new Slot { Bone = child.Transform, Index = 1 }, new Slot { Bone = outside.Transform, Index = 2 } };
        holder.Weights = new[] { 0.5f, 0.25f };
        // Differs from 0, so a value wrongly carried over cannot pass for the default.
        holder.Cache = 99;
        return (root, holder, childPart, grandPart);
    }

    [Fact]
    public void References_inside_the_template_point_into_the_copy_and_outside_ones_stay()
    {
        var loop = TestLoop.Create();
        var outside = loop.ActiveScene.CreateObject("outside");
        var shared = new Shared();
        var (template, _, _, _) = MakeTemplate(outside, shared);

        var copy = loop.ActiveScene.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        // The expected targets are found by name in the copy's own hierarchy, independently of the
        // Holder fields they are compared with.
        var child = copy.Transform.Find("child")!;
        var grand = child.Find("grand")!;
        var childPart = child.GameObject.GetComponent<ClonePart>()!;
        var grandPart = grand.GameObject.GetComponent<ClonePart>()!;

        Assert.Same(copy, h.Self);
        Assert.Same(child, h.ChildTransform);
        Assert.Same(childPart, h.ChildPart);
        Assert.Equal(new[] { childPart, grandPart }, h.Parts);
        Assert.Equal(new[] { child.GameObject, grand.GameObject, outside }, h.Objects);
        Assert.Same(outside, h.Outside);
        Assert.Same(childPart, h.ByName["child"]);
        Assert.Same(grandPart, h.Settings.Inner);
        Assert.Equal(7, h.Settings.Number);
        Assert.Same(shared, h.SharedThing);
        Assert.Same(h, childPart.Owner);
        Assert.Same(h, grandPart.Owner);
        // A delegate is not carried over, although the template has one set.
        Assert.Null(h.Callback);
        Assert.Equal(0, h.Cache);
        Assert.Same(grand, h.Slot.Bone);
        Assert.Equal(3, h.Slot.Index);
        Assert.Same(child, h.Slots[0].Bone);
        Assert.Same(outside.Transform, h.Slots[1].Bone);
        Assert.Equal(2, h.Slots[1].Index);
        Assert.Equal(new[] { 0.5f, 0.25f }, h.Weights);
    }

    [Fact]
    public void A_copy_keeps_names_layers_poses_active_and_enabled_flags_and_comes_to_life()
    {
        var loop = TestLoop.Create();
        var (template, holder, _, _) = MakeTemplate(loop.ActiveScene.CreateObject("outside"), new Shared());
        var parent = loop.ActiveScene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var copy = loop.ActiveScene.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(9, copy.Layer);
        var child = copy.Transform.Find("child")!;
        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        // The parent stands at x = 10 and the child is offset by (1, 2, 3) from the copy's root,
        // which gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), child.Position);
        var grand = child.Find("grand")!.GameObject;
        Assert.False(grand.ActiveSelf);
        Assert.False(grand.GetComponent<ClonePart>()!.Enabled);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Awakes);
        // Instantiating wakes the copy and leaves the template asleep, with no object of it
        // entering the scene.
        Assert.Equal(0, holder.Awakes);
        Assert.True(template.IsTemplate);
        Assert.All(template.SelfAndDescendants(), o => Assert.Null(o.Scene));
    }

    [Fact]
    public void The_template_is_untouched_and_copies_are_independent_of_it_and_of_each_other()
    {
        var loop = TestLoop.Create();
        var outside = loop.ActiveScene.CreateObject("outside");
        var (template, holder, childPart, grandPart) = MakeTemplate(outside, new Shared());
        // Both copies exist before anything is written, so a container shared between them would
        // show the writes below in b, and one shared with the template would show them in holder.
        var a = loop.ActiveScene.Instantiate(template).GetComponent<Holder>()!;
        var b = loop.ActiveScene.Instantiate(template).GetComponent<Holder>()!;

        // Each write goes through a different kind of storage: list, component, float array,
        // struct array, nested object, dictionary and transform. For example, a.Objects grows to 4
        // while b and the template must stay at 3.
        a.Objects.Add(a.Self!);
        a.Parts[0].Value = 5;
        a.Weights[0] = 9f;
        a.Slots[0].Index = 42;
        a.Settings.Number = 1;
        a.ByName.Clear();
        a.Transform.Find("child")!.LocalPosition = Vector3.Zero;

        Assert.Equal(3, b.Objects.Count);
        Assert.Equal(0, b.Parts[0].Value);
        Assert.Equal(7, b.Settings.Number);
        Assert.Single(b.ByName);
        Assert.Equal(0.5f, b.Weights[0]);
        Assert.Equal(1, b.Slots[0].Index);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Find("child")!.LocalPosition);

        Assert.Same(template, holder.Self);
        Assert.Equal(new[] { childPart, grandPart }, holder.Parts);
        Assert.Equal(3, holder.Objects.Count);
        Assert.Same(grandPart, holder.Settings.Inner);
        Assert.Equal(7, holder.Settings.Number);
        Assert.Equal(0, childPart.Value);
        Assert.Equal(99, holder.Cache);
        Assert.Equal(0.5f, holder.Weights[0]);
        Assert.Equal(template.Transform.Find("child"), holder.Slots[0].Bone);
        Assert.Equal(1, holder.Slots[0].Index);
        Assert.NotNull(holder.Callback);
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.Find("child")!.LocalPosition);
        // Still one child: neither copy was attached beneath the template.
        Assert.Single(template.Transform.Children);
    }
}
