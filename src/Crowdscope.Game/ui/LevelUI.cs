using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The level's interface: heads-up labels, main menu and settings, the scopes menu, the target
/// checklist and the result screens. The level flow calls the operations below and listens to the
/// two events; the interface never calls the level flow.
/// </summary>
public sealed partial class LevelUI : Component
{
    /// <summary>Raised when the player chooses another unlocked scope.</summary>
    public event Action<ScopeType>? OnVisionBtnClick;

    /// <summary>Raised when the player closes the scopes menu; true when a scope was chosen while it was open.</summary>
    public event Action<bool>? OnCloseScopesMenu;

    public void SetMissionsText(ScopeType m_scope) => _ = m_scope;

    public void ShowScopeBtn(bool status) => _ = status;

    public void ShowScopeBtnHighlight()
    {
    }

    public void ActiveLoadingSceneImg(bool status) => _ = status;

    public void ShowCoins(bool status) => _ = status;

    public void HideMainMenu(bool status) => _ = status;

    public void ResetTarget()
    {
    }

    public void AddTarget(Item item) => _ = item;

    public void SetTargetDone(Item item) => _ = item;

    public void ShowResult(bool isWin) => _ = isWin;

    private void RaiseVisionBtnClick(ScopeType scope) => OnVisionBtnClick?.Invoke(scope);

    private void RaiseCloseScopesMenu(bool isScopeChanged) => OnCloseScopesMenu?.Invoke(isScopeChanged);
}
