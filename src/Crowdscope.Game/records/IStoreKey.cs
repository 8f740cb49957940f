namespace Crowdscope.Game;

public enum StoreKind
{
    /// <summary>The PreferenceStore: progress and settings.</summary>
    Preferences,

    /// <summary>The SaveStore: the make-up of the level being played and the retry flag.</summary>
    Save,
}

/// <summary>A stored value's key with its store, type and default on read.</summary>
public interface IStoreKey
{
    string Name { get; }

    StoreKind Store { get; }

    Type ValueType { get; }

    /// <summary>The value a key never written reads as (a new empty map for the maps).</summary>
    object DefaultValue { get; }
}
