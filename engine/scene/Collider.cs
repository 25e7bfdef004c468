namespace Forecourt.Engine;

/// <summary>Base of the physics colliders; shapes and the trigger step live in the physics service.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger senses overlaps and reports them; it does not block.</summary>
    public bool IsTrigger { get; set; }
}
