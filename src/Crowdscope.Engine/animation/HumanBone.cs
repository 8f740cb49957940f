namespace Crowdscope.Engine;

/// <summary>The bones of <see cref="HumanBones"/> by number, in the order of <see cref="HumanBones.All"/>: the built-in motions find them without looking up names.</summary>
internal enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    RightUpperArm,
    RightLowerArm,
    LeftUpperLeg,
    LeftLowerLeg,
    RightUpperLeg,
    RightLowerLeg,
}
