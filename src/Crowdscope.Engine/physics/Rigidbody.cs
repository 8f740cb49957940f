namespace Crowdscope.Engine;

/// <summary>
/// Marks a body that owns the colliders on its object and below it: a query hit on any of them
/// reports this body and its transform. Bodies are not simulated; kinematic is kept for scene data.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
}
