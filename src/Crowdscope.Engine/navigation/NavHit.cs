using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>A point of the walkable area found by sampling, and its distance from the point asked about.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance);
