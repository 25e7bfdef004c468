namespace Forecourt.Engine;

/// <summary>Part of a transition: the bool parameter must have this value.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value)
{
    internal int Index { get; init; }
}
