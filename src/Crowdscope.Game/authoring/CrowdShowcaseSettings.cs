namespace Crowdscope.Game;

/// <summary>What a showcase shows: which post, which scope, and when the shot and the death come.</summary>
public sealed record CrowdShowcaseSettings
{
    public int PostIndex { get; init; }

    public ScopeType Scope { get; init; } = ScopeType.Item;

    public float ShotAt { get; init; } = 6f;

    public float DeathAt { get; init; } = 9f;

    /// <summary>0 frames the post's slots (or, following, is the post's zoom).</summary>
    public float FieldOfView { get; init; }

    /// <summary>Slot whose character the aim follows; -1 looks at the middle of the slots.</summary>
    public int FollowSlot { get; init; } = -1;

    /// <summary>The player aims, zooms and shoots with the rig's rifle; nothing is scripted.</summary>
    public bool Play { get; init; }
}
