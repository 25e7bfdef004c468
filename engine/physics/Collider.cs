namespace Forecourt.Engine;

/// <summary>
/// Base of the physics colliders (box, sphere, capsule). A collider takes part in triggers and queries while
/// it is live, enabled and its object is active in the hierarchy. Its world shape follows the object's
/// position, rotation and lossy scale.
/// </summary>
public abstract class Collider : Component
{
    // Bookkeeping of the physics world; a copy of a collider starts with its own.
    [NonSerialized] internal int _physicsSlot = -1;
    [NonSerialized] internal int _physicsId;
    [NonSerialized] WorldShape _shape;
    [NonSerialized] long _shapeTransformVersion = -1;
    [NonSerialized] int _shapeVersion = -1;
    [NonSerialized] int _version;

    /// <summary>A trigger senses overlaps and reports them; it does not block.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around the collider's shape.</summary>
    public Bounds Bounds => WorldShape.Bounds;

    /// <summary>The shape in world space, rebuilt only after the transform or a shape setting changed.</summary>
    internal ref readonly WorldShape WorldShape
    {
        get
        {
            var t = Transform;
            long v = t.Version;
            if (v != _shapeTransformVersion || _version != _shapeVersion)
            {
                _shape = BuildWorldShape(t);
                _shapeTransformVersion = v;
                _shapeVersion = _version;
            }
            return ref _shape;
        }
    }

    private protected abstract WorldShape BuildWorldShape(Transform t);

    private protected void ShapeChanged()
    {
        _version++;
        PhysicsWorld.Changed();
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Add(this);
    protected internal sealed override void OnDisable() => PhysicsWorld.Remove(this);
}
