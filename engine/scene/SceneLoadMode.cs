namespace Forecourt.Engine;

public enum SceneLoadMode
{
    /// <summary>Replaces every loaded scene except the one holding objects that survive scene changes.</summary>
    Single,
    /// <summary>Adds the scene beside those already loaded.</summary>
    Additive,
}
