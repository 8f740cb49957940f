namespace Crowdscope.Game;

/// <summary>A map of spawn-slot IDs to values in the SaveStore; reads as an empty map when never written.</summary>
public sealed record SaveMapKey<TValue>(string Name) : IStoreKey
{
    public StoreKind Store => StoreKind.Save;

    public Type ValueType => typeof(Dictionary<int, TValue>);

    public object DefaultValue => new Dictionary<int, TValue>();
}
