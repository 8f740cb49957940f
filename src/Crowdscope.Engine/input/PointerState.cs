using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>What game code can ask of one pointer: where it is, whether it is pressed, where the press began.</summary>
public readonly record struct PointerState(int PointerId, Vector2 Position, bool IsPressed, Vector2 PressPosition);
