using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// One vision button of the scopes menu, drawn as locked, unlocked or selected. The state does
/// not disable the button: a locked one still takes clicks, and the menu decides what they do.
/// </summary>
public sealed class ScopeUi : Component
{
    internal UiImage? m_bg;

    internal Sprite? m_bgLockedSprite;

    internal Sprite? m_bgUnlockedSprite;

    internal Sprite? m_bgSelectedSprite;

    internal UiImage? m_icon;

    internal Sprite? m_iconLockedSprite;

    internal Sprite? m_iconUnlockedSprite;

    internal UiText? m_title;

    internal string m_titleLockedName = string.Empty;

    internal string m_titleUnlockedName = string.Empty;

    internal string m_titleSelectedName = string.Empty;

    internal UiButton? m_btn;

    [NonSerialized]
    internal STATUS m_status = STATUS.Locked;

    public enum STATUS
    {
        Locked = 1,
        Unlocked = 2,
        Selected = 3,
    }

    public UiButton? Btn => m_btn;

    /// <summary>The scope's own picture, also shown on the prize panel.</summary>
    public Sprite? Icon => m_iconUnlockedSprite;

    public STATUS Status => m_status;

    /// <summary>A locked card says how many more wins unlock it; 0 or less leaves the plain locked caption.</summary>
    public void ShowWinsToUnlock(int wins)
    {
        if (m_status != STATUS.Locked || m_title is null)
            return;
        m_title.Text = wins <= 0 ? m_titleLockedName
            : m_titleLockedName + "\n" + wins.ToString(System.Globalization.CultureInfo.InvariantCulture) + (wins == 1 ? " more win" : " more wins");
    }

    /// <summary>Background first, then icon, then caption; a value outside the three changes nothing but the stored state.</summary>
    public void SetStatus(STATUS status)
    {
        m_status = status;
        if (status is not (STATUS.Locked or STATUS.Unlocked or STATUS.Selected))
            return;
        if (m_bg is not null)
            m_bg.Sprite = status switch { STATUS.Locked => m_bgLockedSprite, STATUS.Unlocked => m_bgUnlockedSprite, _ => m_bgSelectedSprite };
        if (m_icon is not null)
            m_icon.Sprite = status == STATUS.Locked ? m_iconLockedSprite : m_iconUnlockedSprite;
        if (m_title is not null)
            m_title.Text = status switch { STATUS.Locked => m_titleLockedName, STATUS.Unlocked => m_titleUnlockedName, _ => m_titleSelectedName };
    }
}
