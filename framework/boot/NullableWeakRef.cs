using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A weak reference that may hold nothing; the reference object is made on the first write. A target the
/// collector took, or an engine object that has been destroyed, reads as nothing.
/// </summary>
public struct NullableWeakRef<T> where T : class
{
    public const string LOG_TAG = "[NullableWeakRef] ";

    WeakReference? _ref;

    public T? _pTarget
    {
        readonly get
        {
            var target = _ref?.Target as T;
            return target is EngineObject engineObject && !EngineObject.Alive(engineObject) ? null : target;
        }
        set
        {
            if (_ref is null) _ref = new WeakReference(value);
            else _ref.Target = value;
        }
    }
}
