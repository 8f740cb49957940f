using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>A bound body part: its rest pose and the pose the motions build for it this frame.</summary>
internal sealed class RigBone
{
    private bool _atRest = true;

    public RigBone(Transform transform)
    {
        Transform = transform;
        RestPosition = transform.LocalPosition;
        RestRotation = transform.LocalRotation;
    }

    public Transform Transform { get; }

    public Vector3 RestPosition { get; }

    public Quaternion RestRotation { get; }

    /// <summary>Rotation relative to the rest rotation, in the bone's own axes.</summary>
    public Quaternion Delta { get; set; } = Quaternion.Identity;

    /// <summary>Offset from the rest position, in the parent's axes.</summary>
    public Vector3 Offset { get; set; }

    public bool IsGone => Transform.IsOwnerDestroyed;

    public void BeginFrame()
    {
        Delta = Quaternion.Identity;
        Offset = Vector3.Zero;
    }

    /// <summary>
    /// Writes the pose, unless the part is destroyed; a bone that stays at rest is not touched
    /// again, and that is found without reaching for its transform (a standing body leaves half
    /// of its bones at rest, and a crowd's transforms lie all over the heap).
    /// </summary>
    public void Write()
    {
        var atRest = Delta == Quaternion.Identity && Offset == Vector3.Zero;
        if ((atRest && _atRest) || IsGone)
            return;
        _atRest = atRest;
        Transform.SetLocalPose(RestPosition + Offset, RestRotation * Delta, Transform.LocalScale);
    }

    public void Restore()
    {
        BeginFrame();
        _atRest = false;
        Write();
    }
}
