/*
 * Names a stored integer and its fallback; GameStores also keeps switches such as InvertAimY this
 * way, as 1 or 0.
 */
namespace Crowdscope.Game;

/// <summary>An integer of the PreferenceStore.</summary>
public sealed record PrefIntKey(string Name, int Default) : IStoreKey
{
    public StoreKind Store => StoreKind.Preferences;

    public Type ValueType => typeof(int);

    public object DefaultValue => Default;
}
