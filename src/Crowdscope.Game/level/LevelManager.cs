using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Runs one attempt at one level, from scene load to win or loss: start-up and onboarding, the
/// sniper post and the scope, the crowd request, target selection and re-skinning, judging deaths
/// and ending the level. Every attempt is a fresh load of the scene; what outlives it is in the
/// stores. One component over several files: start-up, post and scope, crowd, targets, shots.
/// </summary>
public sealed partial class LevelManager : Component
{
    /// <summary>The level's vision scopes; rebuilt as a one-element array before use (the scene value is never read).</summary>
    internal ScopeType[] m_levelScopes = Array.Empty<ScopeType>();

    /// <summary>The sniper posts of the scene; each post's children are its spawn slots.</summary>
    internal SniperPos[] m_sniperPoses = Array.Empty<SniperPos>();

    /// <summary>The black-and-white view effect; active only when start-up chose the Color scope.</summary>
    internal GameObject? m_BWVol;

    /// <summary>Scope index forced into the store at start-up; -1 keeps the player's choice.</summary>
    internal int m_rewriteScopeIndex = -1;

    /// <summary>Number of targets of the level; -1 draws it at random.</summary>
    internal int m_maxTargetItems = 2;

    /// <summary>Upper limit on the spawn slots used at the chosen post; -1 = all.</summary>
    internal int m_maxHolders = -1;

    /// <summary>Sniper post to use; -1 = a random post.</summary>
    internal int m_rewriteSniperPosIndex = -1;

    /// <summary>Wrong shots that lose the level.</summary>
    internal int m_maxWrongTarget = 2;

    /// <summary>Plays the level's sounds.</summary>
    internal AudioSource? m_audioSource;

    /// <summary>The win, loss and shot sounds; any the scene leaves empty is synthesised when the level is created.</summary>
    internal AudioClip? m_winClip;

    internal AudioClip? m_loseClip;

    internal AudioClip? m_shotClip;

    /// <summary>Wrong shots so far in this attempt.</summary>
    [NonSerialized]
    internal int m_currentWrongTarget;

    /// <summary>The target clues still to be shot.</summary>
    [NonSerialized]
    public List<Item> m_targetItems = new();

    /// <summary>The characters chosen as targets, in the order of their clues.</summary>
    [NonSerialized]
    public List<Character> m_targetCharacters = new();

    /// <summary>The spawn slots in use at the chosen post, in child order.</summary>
    [NonSerialized]
    internal CharacterHolder[] m_charHolders = Array.Empty<CharacterHolder>();

    /// <summary>Characters reported loaded, in report order.</summary>
    [NonSerialized]
    public List<Character> m_levelCharacters = new();

    /// <summary>The level interface.</summary>
    internal LevelUI? m_ui;

    /// <summary>The player's rifle and camera.</summary>
    internal Sniper? m_sniper;

    /// <summary>The running wait for a complete crowd, or none.</summary>
    [NonSerialized]
    internal RoutineHandle? CheckLastCharcterCoroutine;

    /// <summary>Slot ID to the target record of the clue that slot's character carries.</summary>
    [NonSerialized]
    internal Dictionary<int, SavableItem> m_charTargets = new();

    /// <summary>Slot ID to the garment record of that slot's character.</summary>
    [NonSerialized]
    internal Dictionary<int, SavableItem> m_charCloths = new();

    /// <summary>Slot ID to the UniqueCharName of the character standing there.</summary>
    [NonSerialized]
    internal Dictionary<int, string> m_charHolderIndexes = new();

    // Run-time state of this attempt beyond the fields above.
    [NonSerialized]
    private bool m_isStarted;

    [NonSerialized]
    private LevelResult m_result;

    [NonSerialized]
    private bool m_isLoading;

    [NonSerialized]
    private bool m_isRetry;

    [NonSerialized]
    private int m_crowdGeneration;

    [NonSerialized]
    private int m_sniperPosIndex = -1;

    [NonSerialized]
    private int m_shots;

    [NonSerialized]
    private double m_playableAt = -1;

    /// <summary>How long a retry waits for its crowd before it gives up and starts a fresh level.</summary>
    public const float RetryCrowdTimeout = 15f;

    /// <summary>True from start-up until the crowd is dressed and the checklist filled (the loading image is up).</summary>
    public bool IsLoading => m_isLoading;

    /// <summary>True once the level has started and play is possible: loaded, not ended.</summary>
    public bool IsPlaying => m_isStarted && !m_isLoading && m_result == LevelResult.None;

    /// <summary>The end of this attempt, none while it goes on.</summary>
    public LevelResult Result => m_result;

    /// <summary>This attempt restores the saved level.</summary>
    public bool IsRetry => m_isRetry;

    /// <summary>Index among the scene's posts of the post in use; -1 before start-up.</summary>
    public int SniperPosIndex => m_sniperPosIndex;

    /// <summary>The level's vision scope (none before start-up).</summary>
    public ScopeType LevelScope => m_levelScopes.Length > 0 ? m_levelScopes[0] : ScopeType.None;

    /// <summary>The settled number of targets.</summary>
    public int TargetCount => m_maxTargetItems;

    public int WrongShots => m_currentWrongTarget;

    /// <summary>Shots fired in this attempt.</summary>
    public int Shots => m_shots;

    /// <summary>Game time at which the loading image last lifted; -1 while it has not.</summary>
    public double PlayableAt => m_playableAt;

    /// <summary>The spawn slots in use, in child order.</summary>
    public IReadOnlyList<CharacterHolder> Holders => m_charHolders;

    /// <summary>The sniper posts of the scene.</summary>
    public IReadOnlyList<SniperPos> SniperPoses => m_sniperPoses;

    public Sniper? Sniper => m_sniper;

    public LevelUI? UI => m_ui;

    private GameStores Stores => GameStores.From(Loop.Services);

    private RandomService Random => Loop.Random;
}
