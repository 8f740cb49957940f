using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A laid-out rectangle on screen, with the pixels per interface unit its children use (the
/// canvas scale times the local scales above them) and the canvas it lies in.
/// </summary>
internal readonly record struct UiFrame(RectF Rect, Vector2 UnitScale, RectF CanvasRect, float CanvasScale);
