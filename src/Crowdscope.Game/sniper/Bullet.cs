using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>A projectile that flies straight along its own forward direction; it hits nothing and lives until destroyed.</summary>
public sealed class Bullet : Component
{
    /// <summary>World units per second.</summary>
    public float m_speed = 20f;

    protected override void Update() =>
        Transform.Position += Transform.Forward * (m_speed * Loop.Time.DeltaTime);
}
