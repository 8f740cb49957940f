using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A bound body part: its rest pose and the pose the motions build for it this frame. Its
/// transform's local pose is kept in the rig's pose store, which the bone writes.
/// </summary>
internal sealed class RigBone
{
    private readonly PoseStore _poses;
    private readonly int _slot;
    private bool _atRest = true;

    public RigBone(PoseStore poses, Transform transform)
    {
        RestPosition = transform.LocalPosition;
        RestRotation = transform.LocalRotation;
        _poses = poses;
        _slot = poses.Add(transform);
    }

    public Vector3 RestPosition { get; }

    public Quaternion RestRotation { get; }

    /// <summary>Rotation relative to the rest rotation, in the bone's own axes.</summary>
    public Quaternion Delta { get; set; } = Quaternion.Identity;

    /// <summary>Offset from the rest position, in the parent's axes.</summary>
    public Vector3 Offset { get; set; }

    public bool IsGone => _poses.IsGone(_slot);

    public void BeginFrame()
    {
        Delta = Quaternion.Identity;
        Offset = Vector3.Zero;
    }

    /// <summary>
    /// Writes the pose, unless the part is destroyed; a bone that stays at rest is not written
    /// again (a standing body leaves half of its bones at rest). The shares are cleared for the
    /// next frame on the way.
    /// </summary>
    public void Write()
    {
        var (delta, offset) = (Delta, Offset);
        BeginFrame();
        var atRest = delta == Quaternion.Identity && offset == Vector3.Zero;
        if ((atRest && _atRest) || IsGone)
            return;
        _atRest = atRest;
        _poses.Write(_slot, RestPosition + offset, RestRotation * delta);
    }

    public void Restore()
    {
        BeginFrame();
        _atRest = false;
        Write();
    }
}
