using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Tweens;

/// <summary>Stand-ins for the UI image and canvas group.</summary>
public sealed class FakeImage : Component, IColorTweenable
{
    public Color Color { get; set; }
}

public sealed class FakeGroup : Component, IAlphaTweenable
{
    public float Alpha { get; set; }
}
