namespace Crowdscope;

/// <summary>An input recording that cannot be replayed: the message names the file, the line and what is wrong.</summary>
public sealed class InputRecordingException(string message) : Exception(message);
