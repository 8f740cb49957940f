namespace Crowdscope.Engine;

/// <summary>A component told when the player taps the collider on its object (or a collider its rigid body owns).</summary>
public interface IColliderTapHandler
{
    void OnTapped();
}
