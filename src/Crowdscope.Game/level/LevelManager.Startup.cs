using Crowdscope.Engine;

namespace Crowdscope.Game;

// Start-up: the SDK hook-up, onboarding, the level's scope, the event wiring.
public sealed partial class LevelManager
{
    /// <summary>The synthesised sounds, made once per run (the same arguments give the same samples).</summary>
    private static readonly Lazy<AudioClip> ShotSound = new(() => ClipSynth.Gunshot());
    private static readonly Lazy<AudioClip> WinSound = new(() => ClipSynth.WinJingle());
    private static readonly Lazy<AudioClip> LoseSound = new(() => ClipSynth.LossTone());

    /// <summary>Hooks up the SDK and starts the level at once when it is already ready, else on its ready notice.</summary>
    protected override void Awake()
    {
        m_shotClip ??= ShotSound.Value;
        m_winClip ??= WinSound.Value;
        m_loseClip ??= LoseSound.Value;
        var sdk = Loop.Services.TryGet<PublishingSdk>();
        if (sdk is null)
        {
            Loop.Log.Warning("LevelManager: no publishing SDK is registered; the level does not start.");
            return;
        }

        sdk.AddReadyListener(OnTessalyReady);
        sdk.Initialize();
        if (sdk.IsReady)
            StartInit();
    }

    /// <summary>The SDK's ready notice.</summary>
    private void OnTessalyReady()
    {
        // A level taken away before the SDK was ready does not start.
        if (IsDestroyed || GameObject.IsDestroyPending)
            return;
        StartInit();
    }

    /// <summary>Starts the level, once per scene load whichever way readiness was learnt.</summary>
    private void StartInit()
    {
        if (m_isStarted)
            return;
        m_isStarted = true;
        var stores = Stores;
        stores.InitializeSave();
        Loop.Services.TryGet<Haptics>()?.Initialize();
        SetOnboardingData();
        m_currentWrongTarget = 0;
        m_BWVol?.SetActive(false);
        if (m_rewriteScopeIndex != -1)
            stores.SelectedScopesIndex = m_rewriteScopeIndex;
        m_levelScopes = [ScopeIndex.ToScope(ReadScopeIndex(stores))];
        if (m_levelScopes[0] == ScopeType.Color)
            m_BWVol?.SetActive(true);
        m_ui?.SetMissionsText(m_levelScopes[0]);
        m_charTargets = new Dictionary<int, SavableItem>();
        m_charHolderIndexes = new Dictionary<int, string>();
        ShowLoadingImage(true);
        var isRetry = stores.LoadLastScene;
        if (isRetry && !SavedLevelIsComplete(stores))
        {
            stores.LoadLastScene = false;
            isRetry = false;
        }

        m_isRetry = isRetry;
        SetSniperPos(isRetry);
        SetSniperScope();
        LoadSceneCharacters(isRetry);
        SettleTargetCount(stores, isRetry);
        Loop.Services.TryGet<PublishingSdk>()?.LevelStarted(LevelType.Regular, stores.Level, () => { }, null);
    }

    /// <summary>Overrides the level's numbers for the first levels, and the interface they show.</summary>
    private void SetOnboardingData()
    {
        switch (Stores.Level)
        {
            case 1:
                SetLevelNumbers(0, 1, 4, 0, 4);
                m_ui?.ShowScopeBtn(false);
                m_ui?.ShowCoins(false);
                break;
            case 2:
                SetLevelNumbers(0, 2, 6, 1, 4);
                m_ui?.ShowScopeBtn(false);
                break;
            case 3:
                SetLevelNumbers(0, 2, 8, 2, 4);
                break;
            case 6:
                m_ui?.ShowScopeBtnHighlight();
                break;
        }
    }

    private void SetLevelNumbers(int rewriteScopeIndex, int maxTargetItems, int maxHolders, int rewriteSniperPosIndex, int maxWrongTarget)
    {
        m_rewriteScopeIndex = rewriteScopeIndex;
        m_maxTargetItems = maxTargetItems;
        m_maxHolders = maxHolders;
        m_rewriteSniperPosIndex = rewriteSniperPosIndex;
        m_maxWrongTarget = maxWrongTarget;
    }

    /// <summary>
    /// The stored scope index. One outside 0 to 3 (a hand-edited or foreign file) would give the
    /// level no scope at all, and no character a clue to find, so it is read as 0 and written back.
    /// </summary>
    private int ReadScopeIndex(GameStores stores)
    {
        var index = stores.SelectedScopesIndex;
        if (ScopeIndex.IsValid(index))
            return index;
        Loop.Log.Warning($"LevelManager: the stored scope index {index} is none of the {ScopeIndex.Count} scopes; the Item scope is used.");
        stores.SelectedScopesIndex = 0;
        return 0;
    }

    /// <summary>
    /// The number of targets: the stored one on a retry; else the drawn or set one, within the
    /// slots in use, and stored. A count below 1 would make the level unwinnable, so it counts as 1.
    /// </summary>
    private void SettleTargetCount(GameStores stores, bool isRetry)
    {
        if (isRetry)
        {
            m_maxTargetItems = Math.Max(1, stores.MaxTargetItems);
            return;
        }

        if (m_maxTargetItems == -1)
            m_maxTargetItems = Random.Range(1, 5);
        if (m_charHolders.Length < m_maxTargetItems)
            m_maxTargetItems = m_charHolders.Length;
        m_maxTargetItems = Math.Max(1, m_maxTargetItems);
        stores.MaxTargetItems = m_maxTargetItems;
    }

    /// <summary>
    /// A retry rebuilds the saved level only when the save describes it whole: a post of this
    /// scene, a character and a garment entry for every slot of that post (the garments are saved
    /// last, so they mark a finished save) and at least one target among those slots. Anything
    /// less (a game stopped mid-save, a hand-edited file) starts a fresh level instead.
    /// </summary>
    private bool SavedLevelIsComplete(GameStores stores)
    {
        var index = stores.SniperPosIndex;
        string? problem = null;
        if (index < 0 || index >= m_sniperPoses.Length)
        {
            problem = $"the saved post {index} is none of the scene's {m_sniperPoses.Length} posts";
        }
        else
        {
            var slots = HoldersOf(m_sniperPoses[index]).Select(h => h.ID).ToList();
            var names = stores.CharHolderIndexes;
            var cloths = stores.CharCloths;
            var targets = stores.CharTargets;
            var unnamed = slots.Where(id => !names.ContainsKey(id)).ToList();
            var undressed = slots.Where(id => !cloths.ContainsKey(id)).ToList();
            if (unnamed.Count > 0)
                problem = $"no character is saved for slot {string.Join(", ", unnamed)}";
            else if (undressed.Count > 0)
                problem = $"no garments are saved for slot {string.Join(", ", undressed)}";
            else if (!slots.Any(targets.ContainsKey))
                problem = "no target is saved for the post's slots";
        }

        if (problem is null)
            return true;
        Loop.Log.Warning($"LevelManager: the saved level cannot be restored ({problem}); a fresh level starts.");
        return false;
    }

    /// <summary>Subscribes to the six events, once per enable.</summary>
    protected override void OnEnable()
    {
        var events = SceneEvents.Of(Scene);
        events.OnLoadCharater += CharacterHolder_OnLoadCharater;
        events.OnCharacterDie += Character_OnCharacterDie;
        if (m_sniper is not null)
        {
            m_sniper.OnShootBtnHold += Sniper_OnShootBtnHold;
            m_sniper.OnShootBtnRelease += Sniper_OnShootBtnRelease;
        }

        if (m_ui is not null)
        {
            m_ui.OnCloseScopesMenu += UI_OnCloseScopesMenu;
            m_ui.OnVisionBtnClick += UI_OnVisionBtnClick;
        }
    }

    /// <summary>Removes the same six handlers in the same order.</summary>
    protected override void OnDisable()
    {
        var events = SceneEvents.Of(Scene);
        events.OnLoadCharater -= CharacterHolder_OnLoadCharater;
        events.OnCharacterDie -= Character_OnCharacterDie;
        if (m_sniper is not null)
        {
            m_sniper.OnShootBtnHold -= Sniper_OnShootBtnHold;
            m_sniper.OnShootBtnRelease -= Sniper_OnShootBtnRelease;
        }

        if (m_ui is not null)
        {
            m_ui.OnCloseScopesMenu -= UI_OnCloseScopesMenu;
            m_ui.OnVisionBtnClick -= UI_OnVisionBtnClick;
        }
    }

    /// <summary>Shows or lifts the loading image; the level is loading while it is up.</summary>
    private void ShowLoadingImage(bool status)
    {
        m_isLoading = status;
        if (!status)
        {
            m_playableAt = Loop.Time.GameTime;
            Loop.Log.Info($"level playable at {m_playableAt:0.###} s");
        }
        m_ui?.ActiveLoadingSceneImg(status);
    }
}
