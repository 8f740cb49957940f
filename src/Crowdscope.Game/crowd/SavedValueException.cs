namespace Crowdscope.Game;

/// <summary>
/// A value from the save (a garment colour, a tattoo) that the character has no entry for: a
/// damaged or foreign save, told as a warning, and the character keeps what it was given.
/// </summary>
public sealed class SavedValueException(string message) : Exception(message);
