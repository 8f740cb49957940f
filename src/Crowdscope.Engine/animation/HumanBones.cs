namespace Crowdscope.Engine;

/// <summary>
/// Names of the rigid body parts that the procedural motions move. A rig is a hierarchy of child
/// objects below the animator's object, found by these names (depth first; the subtree of another
/// animator, such as a disguise with its own rig, is not searched). Every bone is optional: a
/// motion skips the bones a rig lacks.
/// <para>
/// Expected layout, each bone's origin at its joint, at rest with an identity local rotation:
/// Hips (at hip height above the root) holds Spine → Chest → Head and the two legs; Chest holds the
/// two arms; UpperArm/UpperLeg hold LowerArm/LowerLeg. Limbs hang along −y from their joint, so a
/// positive pitch (x) swings a hanging limb backward and leans an upright part forward.
/// </para>
/// </summary>
public static class HumanBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";

    /// <summary>Every bone name, parents before children.</summary>
    public static IReadOnlyList<string> All { get; } = new[]
    {
        Hips, Spine, Chest, Head,
        LeftUpperArm, LeftLowerArm, RightUpperArm, RightLowerArm,
        LeftUpperLeg, LeftLowerLeg, RightUpperLeg, RightLowerLeg,
    };
}
