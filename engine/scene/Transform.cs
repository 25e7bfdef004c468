using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, and the
/// ordered children. The world matrix is cached and rebuilt only after a change here or above.
/// Children order is the sibling order, which also decides UI drawing order.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    // A change stamps this transform with the next tick of one clock; a cache is stale when the newest stamp on
    // the way up to the root is newer than the cache. So a change costs the same however many objects hang below.
    static long _clock;
    long _stamp = ++_clock;
    long _matrixVersion = -1;
    long _inverseVersion = -1;
    // The world rotation and scale, kept like the matrix: movers read them several times a step.
    Matrix4x4 _local = Matrix4x4.Identity;
    long _localVersion = -1;
    Quaternion _rotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    long _rotationVersion = -1, _scaleVersion = -1;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;

    // The last version found, and the clock it was found at: while the clock stands, no transform has changed, so
    // it holds, and the walk up is made once between changes however many caches ask.
    long _version, _versionClock = -1;

    /// <summary>Rises on every change of this transform or one above it, so caches can tell they are stale.</summary>
    public long Version
    {
        get
        {
            long clock = _clock;
            if (Volatile.Read(ref _versionClock) == clock) return _version;
            long v = _stamp;
            for (var p = _parent; p is not null; p = p._parent)
                if (p._stamp > v) v = p._stamp;
            _version = v;
            Volatile.Write(ref _versionClock, clock);
            return v;
        }
    }

    /// <summary>Rises on every change of any transform: a cache over many (the physics query index) is fresh while it holds.</summary>
    internal static long ChangeCount => _clock;

    // Set by the object's RectTransform: a change here moves UI, which the layout must see; other moves can't.
    internal bool _isRect;
    static long _rectClock;

    /// <summary>Rises on every move of a transform with a <see cref="RectTransform"/> (parenting counts in the world's structure): the UI layout is fresh while it holds.</summary>
    internal static long RectChangeCount => _rectClock;

    public Transform? Parent => _parent;
    public ReadOnlyListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Only a UI object's place moves the layout (not its turn or scale), and only when it changed.
            if (_isRect && value != _localPosition) _rectClock++;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            long version = Version;
            if (version != _matrixVersion)
            {
                // The local part holds while this transform's own values do: a child carried by a moving parent only multiplies.
                if (_localVersion != _stamp)
                {
                    _local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                             Matrix4x4.CreateTranslation(_localPosition);
                    _localVersion = _stamp;
                }
                _localToWorld = _parent is null ? _local : _local * _parent.LocalToWorldMatrix;
                _matrixVersion = version;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            if (_inverseVersion != _matrixVersion)
            {
                Matrix4x4.Invert(m, out _worldToLocal);
                _inverseVersion = _matrixVersion;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            long version = Version;
            if (version != _rotationVersion)
            {
                _rotation = Concat(_parent.Rotation, _localRotation);
                _rotationVersion = version;
            }
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Concat(Quaternion.Inverse(_parent.Rotation), value);
    }

    /// <summary>The child rotation followed by the parent rotation.</summary>
    static Quaternion Concat(Quaternion parent, Quaternion child) => Quaternion.Normalize(Quaternion.Concatenate(child, parent));

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            long version = Version;
            if (version != _scaleVersion)
            {
                _lossyScale = _parent.LossyScale * _localScale;
                _scaleVersion = version;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A vector through rotation and scale, as a direction with length.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Quat.Euler(eulerDegrees), _localRotation);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (last child), or to the scene root for null.
    /// With <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' can't become a child of its own descendant '{parent!.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is not null) _parent._children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (SceneObject.Scene != parent.SceneObject.Scene) World.MoveToScene(SceneObject, parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent is null ? worldRot : Concat(Quaternion.Inverse(parent.Rotation), worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        World.RefreshActivation(SceneObject);
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => _parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null)
            {
                SceneObject.Scene.MoveRoot(SceneObject, value);
                return;
            }
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds by a '/'-separated path of child names, for example "Panel/Button".</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    /// <summary>First descendant (depth-first, children in order) with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>This transform and all its descendants, depth-first pre-order, children in sibling order.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Descendants only (not this transform), depth-first pre-order.</summary>
    public IEnumerable<Transform> Descendants() => SelfAndDescendants().Skip(1);

    /// <summary>Allocation-free depth-first pre-order walk into a caller's list.</summary>
    public void CollectDescendants(List<Transform> results, bool includeSelf = false)
    {
        if (includeSelf) results.Add(this);
        foreach (var c in _children)
            c.CollectDescendants(results, true);
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);
    internal void ClearParentForDestroy()
    {
        _parent = null;
        MarkDirty();
    }

    void MarkDirty() => _stamp = ++_clock;

    public override string ToString() => $"{Name} (Transform)";
}
