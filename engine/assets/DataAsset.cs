namespace Forecourt.Engine;

/// <summary>
/// Base of designer data loaded by name (<see cref="Assets.Load{T}"/>). A loaded asset's <see cref="EngineObject.Name"/>
/// is the name it was loaded by. Scene copies share data assets rather than copying them.
/// </summary>
public abstract class DataAsset : EngineObject
{
}
