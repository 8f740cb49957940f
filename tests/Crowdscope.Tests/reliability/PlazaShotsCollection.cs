namespace Crowdscope.Tests;

/// <summary>
/// Tests that fire many shots on the plaza in this process run alone: a character's death is
/// announced through a static event, which the levels of tests running beside them would hear.
/// </summary>
[CollectionDefinition("plaza shots", DisableParallelization = true)]
public sealed class PlazaShotsCollection
{
}
