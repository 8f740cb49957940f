using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A spawn slot where one crowd character stands. On the level's request it loads the
/// character templates of its label, makes one character (a random one, or a named one on a
/// retry), dresses it with clues or rebuilds its saved clue, and reports it through
/// <see cref="OnLoadCharater"/>. The slot's object is expected to have no children of its own:
/// the loaded character becomes its first child.
/// </summary>
public sealed partial class CharacterHolder : Component
{
    /// <summary>Raised once per finished load with the slot and its character (none when the templates failed to load).</summary>
    public static event Action<CharacterHolder, Character?>? OnLoadCharater;

    /// <summary>The label under which every character template is found.</summary>
    internal string m_charRef = string.Empty;

    /// <summary>The level's scope; the same array object is handed to the loaded character.</summary>
    [NonSerialized]
    internal ScopeType[]? m_levelScopes;

    /// <summary>Identity of the slot; key of the level's saved maps.</summary>
    public int ID;

    /// <summary>The character made by the last successful load; empty before.</summary>
    public Character? CurrentCharacter;

    /// <summary>Keeps the caller's array (no copy).</summary>
    public void SetLevelScope(ScopeType[]? levelScopes) => m_levelScopes = levelScopes;

    /// <summary>Completion of a load: reports this slot and its character (whether or not it succeeded).</summary>
    private void OnLoadCharacter(bool loadSuccess, Character? loadedCharacter) => OnLoadCharater?.Invoke(this, loadedCharacter);

    /// <summary>Authoring command "Generate Unique Name": gives the slot a new <see cref="ID"/>.</summary>
    public void GenerateUniqueName(RandomService random) => ID = UniqueNames.HolderId(random);
}
