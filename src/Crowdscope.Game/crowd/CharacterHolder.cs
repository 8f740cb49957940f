using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A spawn slot where one crowd character stands. On the level's request it loads the
/// character templates of its label, makes one character (a random one, or a named one on a
/// retry), dresses it with clues or rebuilds its saved clue, and reports it through
/// <see cref="SceneEvents.OnLoadCharater"/>. The slot's object is expected to have no children of its own:
/// the loaded character becomes its first child.
/// </summary>
public sealed partial class CharacterHolder : Component
{
    /// <summary>The label under which every character template is found.</summary>
    internal string m_charRef = string.Empty;

    /// <summary>The level's scope; the same array object is handed to the loaded character.</summary>
    [NonSerialized]
    internal ScopeType[]? m_levelScopes;

    /// <summary>Identity of the slot; key of the level's saved maps.</summary>
    public int ID;

    /// <summary>The character made by the last successful load of the slot's current crowd; empty before.</summary>
    public Character? CurrentCharacter;

    /// <summary>
    /// The slot's crowd generation: 0 at first, advanced by every <see cref="RemoveCharacters"/>.
    /// A load belongs to the generation under which it was started; one that finishes after a
    /// removal is late: it still reports, but it no longer belongs to the slot's crowd.
    /// </summary>
    [NonSerialized]
    private int m_loadGeneration;

    [NonSerialized]
    private int m_reportedGeneration = -1;

    /// <summary>The slot's crowd generation (see <see cref="RemoveCharacters"/>).</summary>
    public int LoadGeneration => m_loadGeneration;

    /// <summary>
    /// The generation under which the load now being reported through <see cref="SceneEvents.OnLoadCharater"/>
    /// (or the last one reported) was started; -1 before any report.
    /// </summary>
    public int ReportedGeneration => m_reportedGeneration;

    /// <summary>
    /// Read inside an <see cref="SceneEvents.OnLoadCharater"/> handler: whether the report belongs to the
    /// slot's current crowd. False for a load that was started before the last removal, also when
    /// it reports no character (its templates failed to load).
    /// </summary>
    public bool IsReportCurrent => m_reportedGeneration == m_loadGeneration;

    /// <summary>
    /// Whether the character was loaded by this slot for its current crowd and still stands there:
    /// false for none, for a character of another slot, for one a late load brought after a
    /// removal, and for one that was destroyed.
    /// </summary>
    public bool IsCurrentLoad(Character? character) =>
        character is not null
        && character.LoadedBy == this
        && character.LoadGeneration == m_loadGeneration
        && !character.IsDestroyed
        && !character.GameObject.IsDestroyed
        && !character.GameObject.IsDestroyPending;

    /// <summary>
    /// Removes the slot's crowd: destroys every character under the slot (none, one, or a second
    /// one a load brought late; they go at the end of the frame) and advances
    /// <see cref="LoadGeneration"/>, so loads still in flight report late and take their character
    /// away again. <see cref="CurrentCharacter"/> keeps its value until the next load reports.
    /// </summary>
    public void RemoveCharacters()
    {
        foreach (var child in Transform.Children.ToList())
            child.GameObject.Destroy();
        m_loadGeneration++;
    }

    /// <summary>Keeps the caller's array (no copy).</summary>
    public void SetLevelScope(ScopeType[]? levelScopes) => m_levelScopes = levelScopes;

    /// <summary>Completion of a load: reports this slot and its character (whether or not it succeeded).</summary>
    private void OnLoadCharacter(bool loadSuccess, Character? loadedCharacter) => SceneEvents.Of(Scene).RaiseLoadCharater(this, loadedCharacter);

    /// <summary>Reports a load started under <paramref name="generation"/>, so listeners can tell a late report.</summary>
    private void ReportLoad(int generation, bool loadSuccess, Character? loadedCharacter)
    {
        m_reportedGeneration = generation;
        OnLoadCharacter(loadSuccess, loadedCharacter);
    }

    /// <summary>Authoring command "Generate Unique Name": gives the slot a new <see cref="ID"/>.</summary>
    public void GenerateUniqueName(RandomService random) => ID = UniqueNames.HolderId(random);
}
