using System.Numerics;

namespace Forecourt.Engine;

/// <summary>The topmost UI object under a screen point: the canvas pass it was found in, the world point and the distance along the ray.</summary>
public readonly record struct UiRaycastHit(RectTransform Target, Canvas Canvas, Vector3 WorldPoint, float Distance);
