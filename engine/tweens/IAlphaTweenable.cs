namespace Forecourt.Engine;

/// <summary>Something with an opacity that tweens and animation clips can drive (a UI canvas group).</summary>
public interface IAlphaTweenable
{
    float Alpha { get; set; }
}
