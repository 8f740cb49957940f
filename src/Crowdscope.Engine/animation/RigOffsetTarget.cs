using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// An object moved by an offset (a slide). Others may move the object too (a navigation agent,
/// the layout), so only the change of the offset is applied, never a stored position.
/// </summary>
internal sealed class RigOffsetTarget(Transform transform)
{
    private Vector3 _applied;

    public Transform Transform { get; } = transform;

    public Vector3 Desired { get; set; }

    public bool IsGone => Transform.GameObject.IsDestroyed;

    public void Write()
    {
        var change = Desired - _applied;
        if (change != Vector3.Zero)
            Transform.LocalPosition += change;
        _applied = Desired;
        Desired = Vector3.Zero;
    }

    public void Restore()
    {
        Desired = Vector3.Zero;
        Write();
    }
}
