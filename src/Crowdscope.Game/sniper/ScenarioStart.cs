namespace Crowdscope.Game;

/// <summary>
/// Starts the rifle of a scene that runs without the level flow (the suspects' scene): before
/// the first frame it hands the rifle its post's limits and zoom and the scene's vision, as the
/// level does when it starts, so that the scenario's frame and routine begin. It judges nothing.
/// </summary>
public sealed class ScenarioStart : Engine.Component
{
    public Sniper? m_sniper;

    public SniperPos? m_post;

    public ScopeType m_levelScope = ScopeType.Item;

    protected override void Start()
    {
        var sniper = m_sniper ?? throw new MissingReferenceException($"{GameObject.Path}: ScenarioStart.m_sniper is not set in the scene.");
        if (m_post is { } post)
        {
            sniper.SetClampX(post.ClampX, post.UseXDelta);
            sniper.SetClampY(post.ClampY, post.UseYDelta);
            sniper.SetZoomInFOV(post.ZoomInFOV);
        }

        sniper.SetLevelScope([m_levelScope]);
    }
}
