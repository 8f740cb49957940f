using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// One line of an input recording after the header: at the start of <see cref="Frame"/>, either an
/// input event, a new screen size (<see cref="Screen"/>), or the end of the run (<see cref="IsEnd"/>).
/// </summary>
public readonly record struct RecordedEntry(long Frame, InputEvent? Event, ScreenSize? Screen, bool IsEnd = false);
