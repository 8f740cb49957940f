using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>A point of a filled image's outline: on screen (pixels) and in the sprite (fractions, 0, 0 lower-left).</summary>
public readonly record struct FillVertex(Vector2 Position, Vector2 Uv);
