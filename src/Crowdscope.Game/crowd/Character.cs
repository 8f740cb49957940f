using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The component on the root of every crowd character: its look (garment colours, tattoo,
/// x-ray view, render layers), its clues, and its walking, panic and death. One component over
/// several files: appearance, clue generation, restoring a saved clue, movement.
/// <para>
/// Every field of the component is declared here, in its stored order. Editor fields are set on
/// the character template; fields marked [NonSerialized] are run-time state that every copy
/// starts afresh from the construction defaults (template copies never share them).
/// </para>
/// </summary>
public sealed partial class Character : Component
{
    /// <summary>The full body; changed only at death.</summary>
    internal SkinnedMeshRenderer? m_fullbodyMesh;

    /// <summary>The upper garment; its object carries the upper garment's Item.</summary>
    internal SkinnedMeshRenderer? m_topClothMat;

    /// <summary>Colourless copy of the upper garment; changed only at death.</summary>
    internal SkinnedMeshRenderer? m_topClothColorlessMat;

    internal Sprite? m_topClothImgIcon;

    /// <summary>The lower garment; its object carries the lower garment's Item.</summary>
    internal SkinnedMeshRenderer? m_bottomClothMat;

    /// <summary>Colourless copy of the lower garment; changed only at death.</summary>
    internal SkinnedMeshRenderer? m_bottomClothColorlessMat;

    internal Sprite? m_bottomClothImgIcon;

    /// <summary>The garment palette that the colour indexes index; shared template data.</summary>
    internal Color32[] m_clothsColors = Array.Empty<Color32>();

    /// <summary>Boy or girl model: picks the hair label and whether beards and hats are given.</summary>
    internal bool m_isBoy = true;

    internal int m_headLayer;

    internal GameObject? m_hairPos;

    internal GameObject? m_beardPos;

    internal GameObject? m_hatPos;

    internal GameObject? m_glassesPos;

    internal string m_hairsRef = string.Empty;

    internal string m_beardsRef = string.Empty;

    internal string m_hatsRef = string.Empty;

    internal string m_glassesRef = string.Empty;

    /// <summary>The item (x-ray) vision layer.</summary>
    internal int m_itemLayer;

    /// <summary>Skeleton meshes shown in the x-ray view.</summary>
    internal SkinnedMeshRenderer[] m_skeletonMeshes = Array.Empty<SkinnedMeshRenderer>();

    internal GameObject? m_bagPos;

    internal GameObject? m_backpackPos;

    internal GameObject? m_necklessPos;

    internal GameObject? m_pocketRightPos;

    internal GameObject? m_pocketLeftPos;

    internal GameObject? m_pocketHandLeftPos;

    internal GameObject? m_pocketBackPos;

    internal GameObject? m_stomachPos;

    internal string m_bagsRef = string.Empty;

    internal string m_backpacksRef = string.Empty;

    internal string m_necklessesRef = string.Empty;

    internal string m_pocketItemsRef = string.Empty;

    internal string m_handItemsRef = string.Empty;

    /// <summary>X-ray material of the body.</summary>
    internal Material? m_xrayMat;

    internal int m_alienLayer;

    internal string m_aliensRef = string.Empty;

    /// <summary>Controller of the attached alien disguise; empty without one.</summary>
    [NonSerialized]
    internal Animator? m_alienAnimator;

    /// <summary>The body mesh that shows the tattoo and the x-ray material; its object carries the tattoo's Item.</summary>
    internal SkinnedMeshRenderer? m_bodyTattooMesh;

    internal Material? m_noTattooMat;

    internal Material[] m_tattoMaterials = Array.Empty<Material>();

    /// <summary>Checklist icon of each tattoo, same index as the materials.</summary>
    internal Sprite[] m_tattoImgIcons = Array.Empty<Sprite>();

    internal int m_colorLessLayer;

    /// <summary>The colour vision layer.</summary>
    internal int m_colorLayer;

    /// <summary>The grey material a dead character's body takes.</summary>
    internal Material? m_colorLessMat;

    internal GameObject? m_colorhairPos;

    internal GameObject? m_colorbeardPos;

    internal GameObject? m_colorhatPos;

    internal GameObject? m_colorglassesPos;

    internal GameObject? m_colorbagPos;

    internal GameObject? m_colorbackpackPos;

    internal GameObject? m_colornecklessPos;

    /// <summary>Colour hair pieces of boys, and the glasses pieces.</summary>
    internal string m_colorhairsRef = string.Empty;

    internal string m_colorGirlhairsRef = string.Empty;

    internal string m_colorbeardsRef = string.Empty;

    internal string m_colorhatsRef = string.Empty;

    internal string m_colorbagsRef = string.Empty;

    internal string m_colorbackpacksRef = string.Empty;

    internal string m_colornecklessesRef = string.Empty;

    internal string m_colorglassesRef = string.Empty;

    /// <summary>Never filled; the colour re-skin destroys its members.</summary>
    [NonSerialized]
    internal List<GameObject> m_colorLessObjs = new();

    /// <summary>Identity of the character template.</summary>
    public string UniqueCharName = string.Empty;

    /// <summary>The character's clue items: accessories, garments and tattoo made clues, the alien disguise.</summary>
    [NonSerialized]
    public List<Item> Items = new();

    [NonSerialized]
    internal bool m_isAlive = true;

    /// <summary>Whether the character wanders.</summary>
    internal bool m_canMove = true;

    [NonSerialized]
    internal bool m_isRunAway;

    /// <summary>Walking speed given to the navigation agent.</summary>
    internal float m_moveSpeed = 1f;

    /// <summary>The level's scope, handed over by the spawn slot (the same array object).</summary>
    [NonSerialized]
    internal ScopeType[]? m_levelScopes;

    [NonSerialized]
    internal Animator? m_animator;

    [NonSerialized]
    internal NavAgent? m_agent;

    [NonSerialized]
    internal int m_tattoMatIndex = -1;

    /// <summary>Alien disguise number: 1-based position in the alien label's templates; -1 = none.</summary>
    [NonSerialized]
    public int m_alienIndex = -1;

    [NonSerialized]
    internal int m_topColorIndex = -1;

    [NonSerialized]
    internal int m_bottomColorIndex = -1;

    [NonSerialized]
    internal CharacterHolder? m_myHolder;

    /// <summary>A wait at the reached destination is pending.</summary>
    [NonSerialized]
    internal bool isReachedEndPath;

    /// <summary>The running wait routine, or none.</summary>
    [NonSerialized]
    internal RoutineHandle? WaitTillCoroutine;

    /// <summary>The slot whose load made this character; none for a character made otherwise.</summary>
    [NonSerialized]
    private CharacterHolder? m_loadedBy;

    [NonSerialized]
    private int m_loadGeneration = -1;

    [NonSerialized]
    private SavedClueState m_savedClue;

    /// <summary>The target record being rebuilt, and how many of its loads are still running.</summary>
    [NonSerialized]
    private SavableItem? m_savedRecord;

    [NonSerialized]
    private int m_savedClueLoads;

    /// <summary>Index of the applied tattoo; -1 = none.</summary>
    public int TattooIndex => m_tattoMatIndex;

    /// <summary>1-based alien disguise number; -1 = none.</summary>
    public int AlienIndex => m_alienIndex;

    /// <summary>Palette index of the upper garment's colour; -1 until chosen.</summary>
    public int TopColorIndex => m_topColorIndex;

    /// <summary>Palette index of the lower garment's colour; -1 until chosen.</summary>
    public int BottomColorIndex => m_bottomColorIndex;

    /// <summary>The spawn slot the character stands on.</summary>
    public CharacterHolder? Holder => m_myHolder;

    public bool IsAlive => m_isAlive;

    /// <summary>The slot whose load made this character (set when it is made, before <see cref="Holder"/>); none otherwise.</summary>
    public CharacterHolder? LoadedBy => m_loadedBy;

    /// <summary>The slot's <see cref="CharacterHolder.LoadGeneration"/> under which this character's load started; -1 when no slot made it.</summary>
    public int LoadGeneration => m_loadGeneration;

    /// <summary>
    /// Whether the saved target clue given to <see cref="GenerateSpecificItem"/> came back:
    /// <see cref="SavedClueState.Restored"/> once an item with the record's unique name is in
    /// <see cref="Items"/>, <see cref="SavedClueState.Missing"/> once the rebuild is over without it.
    /// </summary>
    public SavedClueState SavedClue => m_savedClue;

    /// <summary>Stamps the slot and crowd generation of the load that made this character.</summary>
    internal void MarkLoaded(CharacterHolder slot, int generation)
    {
        m_loadedBy = slot;
        m_loadGeneration = generation;
    }

    /// <summary>Tells the listeners that this character died.</summary>
    private void RaiseCharacterDie() => SceneEvents.Of(Scene).RaiseCharacterDie(this);

    public void SetHolder(CharacterHolder? holder) => m_myHolder = holder;

    /// <summary>Keeps the caller's array (no copy), as the spawn slot does.</summary>
    public void SetLevelScope(ScopeType[]? levelScopes) => m_levelScopes = levelScopes;

    /// <summary>Authoring command "Generate Unique Name": gives the template a new <see cref="UniqueCharName"/>.</summary>
    public void GenerateUniqueName(RandomService random) => UniqueCharName = UniqueNames.CharacterUniqueName(random);
}
