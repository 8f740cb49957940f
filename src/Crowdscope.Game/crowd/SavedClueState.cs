namespace Crowdscope.Game;

/// <summary>How far a character's saved target clue has come back (see <see cref="Character.SavedClue"/>).</summary>
public enum SavedClueState
{
    /// <summary>The character was not asked to rebuild a saved clue.</summary>
    NotAsked,

    /// <summary>The rebuild has started loads that have not all finished yet.</summary>
    Loading,

    /// <summary>The clue is back: an item with the record's unique name is in the character's Items.</summary>
    Restored,

    /// <summary>The rebuild is over and the clue did not come back (template gone, bad index, no name, a load that failed).</summary>
    Missing,
}
