namespace Forecourt.Engine;

/// <summary>
/// A piece of one line to draw in one colour: <see cref="Start"/>/<see cref="Length"/> index the source
/// string; <see cref="X"/> is measured from the box's left edge and <see cref="Top"/> downward from its top edge.
/// </summary>
public readonly record struct TextSegment(int Start, int Length, Color Color, float X, float Top, float Width, int Line);
