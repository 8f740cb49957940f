namespace Crowdscope.Game;

/// <summary>A step of the game met a scene reference that the scene data leaves empty.</summary>
public sealed class MissingReferenceException(string message) : InvalidOperationException(message);
