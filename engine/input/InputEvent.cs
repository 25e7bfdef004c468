using System.Numerics;

namespace Forecourt.Engine;

/// <summary>The primary button went down or up at a point (screen pixels, origin bottom-left), between two polls.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Position);

/// <summary>A key went down or up between two polls.</summary>
public readonly record struct KeyEvent(Key Key, bool Down);
