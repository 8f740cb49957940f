namespace Crowdscope.Game;

/// <summary>A combine command that cannot run on its component's settings; the target is left as it was.</summary>
public sealed class CombineMeshesException(string message) : Exception(message);
