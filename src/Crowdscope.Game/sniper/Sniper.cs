using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The player's rifle on the sniper rig: aiming within the post's limits, zoom and shot, the
/// vision cameras. The level reaches it through the operations and events below.
/// </summary>
public sealed partial class Sniper : Component
{
    /// <summary>Raised at a press on the shoot control and at every press on the aiming area.</summary>
    public event Action? OnShootBtnHold;

    /// <summary>Raised at the start of every shot fired, before the shot is traced.</summary>
    public event Action? OnShootBtnRelease;

    /// <summary>The pitch limits in force: the post's array, shared, not copied.</summary>
    [NonSerialized]
    internal int[]? m_clampX;

    [NonSerialized]
    internal int[]? m_clampY;

    [NonSerialized]
    internal bool m_clampXUseDelta;

    [NonSerialized]
    internal bool m_clampYUseDelta;

    /// <summary>Field of view in degrees while zoomed.</summary>
    internal int m_zoomInFOV = 12;

    public void SetClampX(int[] clampX, bool useDelta)
    {
        m_clampX = clampX;
        m_clampXUseDelta = useDelta;
    }

    public void SetClampY(int[] clampY, bool useDelta)
    {
        m_clampY = clampY;
        m_clampYUseDelta = useDelta;
    }

    public void SetZoomInFOV(int zoomInFOV) => m_zoomInFOV = zoomInFOV;

    /// <summary>Chooses the vision camera for the level's scope (the first vision entry of the array).</summary>
    public void SetLevelScope(ScopeType[] levelScopes)
    {
        _ = levelScopes;
    }

    private void RaiseShootBtnHold() => OnShootBtnHold?.Invoke();

    private void RaiseShootBtnRelease() => OnShootBtnRelease?.Invoke();
}
