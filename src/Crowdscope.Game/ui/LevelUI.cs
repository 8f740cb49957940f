using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The level's interface: heads-up labels, main menu and settings, the scopes menu, the target
/// checklist and the result screens. The level flow calls the operations below and listens to the
/// two events; the interface never calls the level flow. Every field but the two events,
/// <see cref="m_targetItems"/>, <see cref="m_isScopeChanged"/> and <see cref="m_scopeBtnSeq"/> is
/// set by the scene data.
/// </summary>
public sealed partial class LevelUI : Component
{
    /// <summary>Raised when the player chooses another unlocked scope.</summary>
    public event Action<ScopeType>? OnVisionBtnClick;

    /// <summary>Raised when the player closes the scopes menu; true when a scope was chosen while it was open.</summary>
    public event Action<bool>? OnCloseScopesMenu;

    [NonSerialized]
    internal List<TargetUI> m_targetItems = new();

    internal int m_scopeCounts = 4;

    internal GameObject? m_targetUiPrefab;

    internal GameObject? m_targetUiParent;

    internal GameObject[] m_missionTexts = [];

    internal GameObject? m_mainMenu;

    internal UiText? m_levelText;

    internal GameObject? m_coinPanel;

    internal UiText? m_coinText;

    internal UiButton? m_settingBtn;

    internal GameObject? m_settingPanel;

    internal UiButton? m_settingSoundBtn;

    internal UiImage? m_settingSoundIcon;

    internal Sprite[] m_settingSoundSprites = [];

    internal UiButton? m_settingHapticBtn;

    internal UiImage? m_settingHapticIcon;

    internal Sprite[] m_settingHapticSprites = [];

    internal UiButton? m_reloadBtn;

    internal UiImage? m_loadingSceneImg;

    internal GameObject? m_winPanel;

    internal GameObject? m_prizePanel;

    internal UiText? m_prizePercent;

    internal UiImage? m_prizeImgTrans;

    internal UiImage? m_prizeImg;

    internal UiText? m_winCoinText;

    internal UiButton? m_winNextBtn;

    internal UiButton? m_winGetBtn;

    internal GameObject? m_losePanel;

    internal UiButton? m_loseTryAgainBtn;

    internal GameObject? m_scopesPanel;

    internal UiButton? m_scopesBtn;

    internal UiButton? m_scopesBackBtn;

    internal ScopeUi? m_itemVisionBtn;

    internal ScopeUi? m_alienVisionBtn;

    internal ScopeUi? m_colorVisionBtn;

    internal ScopeUi? m_tattooVisionBtn;

    [NonSerialized]
    internal bool m_isScopeChanged;

    [NonSerialized]
    internal Sequence? m_scopeBtnSeq;

    /// <summary>True once a result is on its way: the level has ended and only the result screen moves on.</summary>
    [NonSerialized]
    private bool m_resultPending;

    [NonSerialized]
    private GameStores? _stores;

    /// <summary>The checklist entries, in the order they were made.</summary>
    public IReadOnlyList<TargetUI> TargetItems => m_targetItems;

    private GameStores Stores => _stores ??= GameStores.From(Loop.Services);

    /// <summary>Icons and audio from the stored settings, every click handler, the scope buttons and the prize panel.</summary>
    protected override void Start()
    {
        SetToggleIcon(m_settingHapticIcon, m_settingHapticSprites, Stores.Haptic);
        SetToggleIcon(m_settingSoundIcon, m_settingSoundSprites, Stores.Sound);
        ApplyAudioPause();
        m_settingBtn?.OnClick.AddListener(ToggleSettingPanel);
        m_settingHapticBtn?.OnClick.AddListener(ToggleHaptic);
        m_settingSoundBtn?.OnClick.AddListener(ToggleSound);
        m_reloadBtn?.OnClick.AddListener(ReloadLevel);
        m_scopesBtn?.OnClick.AddListener(OpenScopesMenu);
        m_scopesBackBtn?.OnClick.AddListener(CloseScopesMenu);
        AddVisionClick(m_itemVisionBtn, 0);
        AddVisionClick(m_alienVisionBtn, 1);
        AddVisionClick(m_colorVisionBtn, 2);
        AddVisionClick(m_tattooVisionBtn, 3);
        SetScopesBtn();
        SetPrizePanel();
        m_loseTryAgainBtn?.OnClick.AddListener(ReloadScene);
        m_winNextBtn?.OnClick.AddListener(ReloadScene);
        m_winGetBtn?.OnClick.AddListener(ReloadScene);
        StartExtraSettings();
        ShowControlsHint(true);
    }

    /// <summary>The labels follow the stored level and coins every frame.</summary>
    protected override void Update()
    {
        if (m_levelText is not null)
            m_levelText.Text = "Mission " + Stores.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_coinText is not null)
            m_coinText.Text = Stores.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateFeedback();
    }

    /// <summary>Loads the level scene afresh; the retry flag decides whether that start repeats the level.</summary>
    private void ReloadScene() => Loop.ReloadScene();

    private static void SetActive(GameObject? obj, bool active) => obj?.SetActive(active);

    private static void SetActive(Component? component, bool active) => component?.GameObject.SetActive(active);
}
