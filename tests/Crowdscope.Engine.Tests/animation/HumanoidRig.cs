using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>A body of rigid parts laid out as the motions expect, head top at about 1.55 above the root.</summary>
internal static class HumanoidRig
{
    public static AnimatorController FullController() => new AnimatorController("humanoid")
        .AddFloat("WalkSpeed")
        .AddBool("Shaking")
        .AddTrigger("Shock")
        .AddTrigger("Reload")
        .AddMotion(new LocomotionMotion())
        .AddMotion(new ShiverMotion())
        .AddMotion(new ReloadMotion())
        .AddMotion(new FallMotion());

    /// <summary>Builds the body under a new root; bones listed in skip are left out.</summary>
    public static GameObject Build(string name, params string[] skip)
    {
        var root = new GameObject(name);
        var hips = Part(root.Transform, HumanBones.Hips, new Vector3(0f, 0.95f, 0f), skip);
        var spine = Part(hips, HumanBones.Spine, new Vector3(0f, 0.1f, 0f), skip);
        var chest = Part(spine, HumanBones.Chest, new Vector3(0f, 0.2f, 0f), skip);
        Part(chest, HumanBones.Head, new Vector3(0f, 0.3f, 0f), skip);
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Part(chest, side + "UpperArm", new Vector3(0.2f * x, 0.15f, 0f), skip);
            Part(upperArm, side + "LowerArm", new Vector3(0f, -0.3f, 0f), skip);
            var upperLeg = Part(hips, side + "UpperLeg", new Vector3(0.1f * x, 0f, 0f), skip);
            Part(upperLeg, side + "LowerLeg", new Vector3(0f, -0.45f, 0f), skip);
        }

        return root;
    }

    public static Animator Spawn(Scene scene, AnimatorController controller, string name = "body", params string[] skip)
    {
        var root = Build(name, skip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        scene.Add(root);
        return animator;
    }

    /// <summary>Angle in degrees between a bone's local rotation and identity (its rest here).</summary>
    public static float AngleFromRest(Transform bone)
    {
        var w = Math.Clamp(MathF.Abs(bone.LocalRotation.W), 0f, 1f);
        return 2f * MathF.Acos(w) * 180f / MathF.PI;
    }

    public static Transform Bone(Animator animator, string name) =>
        animator.Transform.FindDeep(name) ?? throw new InvalidOperationException($"no bone {name}");

    // A skipped bone is not made; its children hang from its parent instead.
    private static Transform Part(Transform parent, string name, Vector3 position, string[] skip)
    {
        if (skip.Contains(name))
            return parent;
        var part = new GameObject(name);
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = position;
        return part.Transform;
    }
}
