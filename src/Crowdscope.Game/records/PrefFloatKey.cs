/*
 * Names a stored float and carries the fallback that GameStores passes along on each read.
 */
namespace Crowdscope.Game;

/// <summary>A float of the PreferenceStore.</summary>
public sealed record PrefFloatKey(string Name, float Default) : IStoreKey
{
    public StoreKind Store => StoreKind.Preferences;

    public Type ValueType => typeof(float);

    public object DefaultValue => Default;
}
