using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Gives touches their phases and movement by comparing the contacts held in this frame with those of
/// the last one, by finger id. Touches keep the order in which their fingers came down; a lifted finger
/// is reported once more as ended, at its last position. <see cref="HeldTouches"/> is the same frame as the later
/// steps of a long frame see it: the fingers still down, none beginning, moving or ending.
/// </summary>
internal sealed class TouchTracker
{
    // Up to MaxTouches fingers plus the two pinch fingers may be held, and as many may end in one frame.
    const int Capacity = InputState.MaxTouches + 2;

    readonly int[] _ids = new int[Capacity], _prevIds = new int[Capacity];
    readonly Vector2[] _positions = new Vector2[Capacity], _prevPositions = new Vector2[Capacity];
    readonly TouchKind[] _kinds = new TouchKind[Capacity], _prevKinds = new TouchKind[Capacity];
    readonly Touch[] _touches = new Touch[Capacity * 2];
    readonly Touch[] _held = new Touch[Capacity];
    int _count, _prevCount, _touchCount;

    public int Count => _touchCount;
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);
    public Touch this[int index] => _touches[index];

    /// <summary>The fingers held at the end of this frame, each stationary.</summary>
    public ReadOnlySpan<Touch> HeldTouches => _held.AsSpan(0, _prevCount);

    /// <summary>Starts a frame's contacts.</summary>
    public void Begin() => _count = 0;

    public void Add(int id, Vector2 position, TouchKind kind)
    {
        if (_count == Capacity) return;
        _ids[_count] = id;
        _positions[_count] = position;
        _kinds[_count] = kind;
        _count++;
    }

    /// <summary>Builds this frame's touches from the contacts added since <see cref="Begin"/>.</summary>
    public void End()
    {
        _touchCount = 0;
        Span<bool> matched = stackalloc bool[Capacity];
        for (int p = 0; p < _prevCount; p++)
        {
            int c = IndexOf(_prevIds[p]);
            if (c < 0)
            {
                _touches[_touchCount++] = new Touch(_prevIds[p], _prevPositions[p], Vector2.Zero, TouchPhase.Ended, 1, _prevKinds[p]);
                continue;
            }
            matched[c] = true;
            var delta = _positions[c] - _prevPositions[p];
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[_touchCount++] = new Touch(_ids[c], _positions[c], delta, phase, 1, _kinds[c]);
        }
        for (int c = 0; c < _count; c++)
            if (!matched[c])
                _touches[_touchCount++] = new Touch(_ids[c], _positions[c], Vector2.Zero, TouchPhase.Began, 1, _kinds[c]);

        // Next frame compares with the held touches, in the order they are reported now.
        _prevCount = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            ref readonly var t = ref _touches[i];
            if (t.Phase == TouchPhase.Ended) continue;
            _prevIds[_prevCount] = t.FingerId;
            _prevPositions[_prevCount] = t.Position;
            _prevKinds[_prevCount] = t.Kind;
            _held[_prevCount] = t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };
            _prevCount++;
        }
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_ids[i] == id) return i;
        return -1;
    }

    public void Clear() => _count = _prevCount = _touchCount = 0;
}
