namespace Crowdscope.Engine;

/// <summary>
/// Marks a widget whose presses the world sees too: a press on it (or on a widget under it)
/// goes to its handlers as usual and is then also a tap on the 3D colliders under the pointer,
/// as a press on no widget is. For an area behind the controls that takes drags but should not
/// hide what stands in the scene.
/// </summary>
public sealed class UiTapThrough : Component
{
}
