using Crowdscope.Engine;

namespace Crowdscope.Game;

// The scopes menu: the scopes button and its level-6 pulse, the four vision buttons, the mission texts.
public sealed partial class LevelUI
{
    private const float PulseScale = 1.05f;
    private const float PulseSeconds = 0.5f;

    /// <summary>Shows the mission text of the scope's index; every text stays hidden for a scope that is none of the four.</summary>
    public void SetMissionsText(ScopeType m_scope)
    {
        foreach (var text in m_missionTexts)
            SetActive(text, false);
        var index = ScopeIndex.Of(m_scope);
        if (index >= 0)
            SetActive(m_missionTexts[index], true);
    }

    public void ShowScopeBtn(bool status) => SetActive(m_scopesBtn, status);

    /// <summary>Pulses the scopes button without end, unless the player has closed the scopes menu before.</summary>
    public void ShowScopeBtnHighlight()
    {
        if (Stores.ScopeBtnHighlight != 1 || m_scopesBtn is null)
            return;
        m_scopeBtnSeq = Tween.Sequence(Scene);
        m_scopeBtnSeq.Append(m_scopesBtn.Transform.TweenScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>The four vision buttons from the stored unlocked and selected indexes.</summary>
    private void SetScopesBtn()
    {
        var unlocked = Stores.UnlockedScopesIndex;
        if (unlocked is >= 0 and <= 3)
        {
            var buttons = VisionButtons();
            for (var i = 0; i < buttons.Length; i++)
            {
                buttons[i]?.SetStatus(i <= unlocked ? ScopeUi.STATUS.Unlocked : ScopeUi.STATUS.Locked);
                buttons[i]?.ShowWinsToUnlock(WinsToUnlock(i, unlocked, Stores.UnlockedScopesPercent));
            }
        }

        var selected = Stores.SelectedScopesIndex;
        if (ScopeIndex.IsValid(selected))
            VisionButtons()[selected]?.SetStatus(ScopeUi.STATUS.Selected);
    }

    /// <summary>
    /// Wins still needed before the scope of this index unlocks: the rest of the gauge towards the
    /// next one, then a full gauge for each after it. 0 for a scope already unlocked.
    /// </summary>
    internal static int WinsToUnlock(int index, int unlocked, int percent)
    {
        if (index <= unlocked)
            return 0;
        var rest = GaugeFull - Math.Clamp(percent, 0, GaugeFull - 1);
        var toNext = (rest + GaugeStep - 1) / GaugeStep;
        return toNext + (index - unlocked - 1) * (GaugeFull / GaugeStep);
    }

    /// <summary>The vision buttons by scope index.</summary>
    internal ScopeUi?[] VisionButtons() => [m_itemVisionBtn, m_alienVisionBtn, m_colorVisionBtn, m_tattooVisionBtn];

    private void AddVisionClick(ScopeUi? button, int index) => button?.Btn?.OnClick.AddListener(() => ChooseScope(index));

    /// <summary>Opens the menu, unless the level has ended and its result is on its way.</summary>
    private void OpenScopesMenu()
    {
        if (m_resultPending)
            return;
        SetActive(m_scopesBtn, false);
        SetActive(m_scopesPanel, true);
        m_isScopeChanged = false;
    }

    private void CloseScopesMenu()
    {
        Stores.ScopeBtnHighlight = 0;
        m_scopeBtnSeq?.Kill();
        SetActive(m_scopesBtn, true);
        SetActive(m_scopesPanel, false);
        OnCloseScopesMenu?.Invoke(m_isScopeChanged);
    }

    /// <summary>Chooses an unlocked scope other than the selected one; anything else changes nothing.</summary>
    private void ChooseScope(int index)
    {
        if (Stores.SelectedScopesIndex == index || Stores.UnlockedScopesIndex < index)
            return;
        Stores.SelectedScopesIndex = index;
        SetScopesBtn();
        m_isScopeChanged = true;
        OnVisionBtnClick?.Invoke(ScopeIndex.ToScope(index));
    }
}
