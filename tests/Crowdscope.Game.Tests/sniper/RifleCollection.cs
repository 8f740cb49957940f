namespace Crowdscope.Game.Tests;

/// <summary>
/// Rifle tests raise the input relay's events, which every live rifle hears (they are shared by
/// the class): these tests run alone, so that no other test's rifle is moving at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RifleCollection
{
    public const string Name = "rifle";
}
