namespace Forecourt.Engine;

/// <summary>A stretch of shown characters of one colour: <see cref="Start"/> and <see cref="Length"/> index the source string.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);
