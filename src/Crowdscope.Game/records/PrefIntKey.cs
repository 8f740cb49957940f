namespace Crowdscope.Game;

/// <summary>An integer of the PreferenceStore; a stored value outside <paramref name="Min"/> to <paramref name="Max"/> reads as the default.</summary>
public sealed record PrefIntKey(string Name, int Default, int Min = int.MinValue, int Max = int.MaxValue) : IStoreKey
{
    public StoreKind Store => StoreKind.Preferences;

    public Type ValueType => typeof(int);

    public object DefaultValue => Default;
}
