namespace Forecourt.Engine;

/// <summary>Something with a colour that tweens and animation clips can drive (a UI image).</summary>
public interface IColorTweenable
{
    Color Color { get; set; }
}
