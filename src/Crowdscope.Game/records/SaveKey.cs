namespace Crowdscope.Game;

/// <summary>A single value (bool, int) of the SaveStore.</summary>
public sealed record SaveKey<T>(string Name, T Default) : IStoreKey
    where T : struct
{
    public StoreKind Store => StoreKind.Save;

    public Type ValueType => typeof(T);

    public object DefaultValue => Default;
}
