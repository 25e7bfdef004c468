namespace Forecourt.Engine;

/// <summary>
/// A call keyed into a clip: when playback passes <see cref="Time"/> (seconds), the parameterless method
/// named <see cref="FunctionName"/> runs on every component of the playing object that has one.
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
