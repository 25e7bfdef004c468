using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>What one camera sees: engine-convention view and projection matrices (row vectors, as System.Numerics).</summary>
public readonly record struct RenderView(Matrix4x4 View, Matrix4x4 Projection, Vector3 EyePosition, Color Background);
